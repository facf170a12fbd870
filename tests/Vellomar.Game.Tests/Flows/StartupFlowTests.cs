/*
 * Plays scripts against a temporary data folder and checks the dumps they produce: the saved
 * record, stored values, texts, panels and events. The folder carries state from one run to the
 * next, so a relaunch test makes a first run, may edit the store on disk, and runs again with a
 * later clock. One test boots the game directly instead, because it has to compare single frames.
 */
using System.Text.Json;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Flows;

/// <summary>Start-ups and relaunches of the real game, driven by headless scripts.</summary>
public class StartupFlowTests
{
    const double Clock = GameBoot.StartClock;

    /// <summary>
    /// Compares only the start of each log text, whatever follows it.
    /// </summary>
    static bool HasLog(JsonElement dump, string prefix)
    {
        foreach (var e in dump.Events("log"))
            if (e.GetProperty("text").GetString()!.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Needs a record that an earlier run has stored: it reads that record, changes Tili alone and
    /// writes it back. Call it between runs, not before the first one.
    /// </summary>
    static void SetStamina(string dataDir, int tili) => GameBoot.SeedStore(dataDir, store =>
    {
        var save = Json.Deserialize(store.GetString("SaveData"), GameJson.Records.SaveData);
        save.Tili = tili;
        store.SetString("SaveData", Json.Serialize(save, GameJson.Records.SaveData));
    });

    [Fact]
    public void First_start_up_creates_the_record_and_stamps_the_login()
    {
        using var dir = new TempDir();
        var run = ScriptRun.Of("dump\n", dir.Path, Clock);

        Assert.True(run.Exit == 0, run.Errors);
        var d = run.Last;
        Assert.Equal(1, d.SaveInt("Level"));
        Assert.Equal(1, d.SaveInt("Currfloor"));
        Assert.Equal(3, d.SaveInt("Tili"));
        Assert.Equal(0, d.SaveInt("Gold"));
        var talents = d.GetProperty("save").GetProperty("AllTalentState");
        Assert.Equal(38, talents.GetArrayLength()); // the shipped tree's highest id
        Assert.Equal(new[] { 1, 1, 0 }, talents.EnumerateArray().Take(3).Select(e => e.GetInt32()));
        Assert.Equal(1, d.Pref("FirstGame_v3"));
        Assert.Equal((int)Clock, d.Pref("LoginTime"));
        Assert.Equal("3/3", d.Text("tili_text"));
        Assert.False(d.GetProperty("texts").GetProperty("countDownActive").GetBoolean());
        // There is no earlier login to count from, so a first start logs no offline credit.
        Assert.False(HasLog(d, "离线加的值"));
        // The stored record is indented JSON, members in the order stored files have.
        Assert.StartsWith("{\n  \"Level\": 1,\n  \"CurrempValue\": 0,\n  \"Currfloor\": 1,\n  \"Tili\": 3,\n  \"Gold\": 0,\n  \"Gem\": 0,\n  \"AllTalentState\": [\n    1,\n",
            d.GetProperty("prefs").GetProperty("SaveData").GetString()!.Replace("\r\n", "\n"));
    }

    /// <summary>
    /// Whole units only: 539 / 180 gives 2, so 1 + 2 = 3, which is full and stops the countdown.
    /// 100 / 180 gives 0 and leaves the countdown running.
    /// </summary>
    [Theory]
    [InlineData(1, 539, 3, false, "离线加的值2")]
    [InlineData(0, 100, 0, true, "离线加的值0")]
    [InlineData(2, -1000, 2, true, "离线加的值0")] // clock set back: nothing taken away
    public void Relaunch_credits_whole_180_second_units(int stamina, int later, int expected, bool countdown, string logLine)
    {
        using var dir = new TempDir();
        // This run creates the record and stamps the login time from which the second run measures
        // its absence.
        Assert.Equal(0, ScriptRun.Of("dump\n", dir.Path, Clock).Exit);
        SetStamina(dir.Path, stamina);

        var run = ScriptRun.Of("dump\n", dir.Path, Clock + later);
        Assert.True(run.Exit == 0, run.Errors);
        var d = run.Last;
        Assert.Equal(expected, d.SaveInt("Tili"));
        // The stamp takes the new clock even when that lies before the old one, so later absences
        // are measured from there.
        Assert.Equal((int)(Clock + later), d.Pref("LoginTime"));
        Assert.Equal(countdown, d.GetProperty("texts").GetProperty("countDownActive").GetBoolean());
        Assert.True(HasLog(d, logLine));
    }

    [Fact]
    public void Restart_is_a_relaunch_on_the_same_folder_and_clock()
    {
        using var dir = new TempDir();
        // The wait passes the three seconds of loading, so that the start button is on screen when
        // it is clicked.
        var run = ScriptRun.Of("wait 3.5\nclick btn_start\nclock +400\nrestart\ndump\n", dir.Path, Clock);

        Assert.True(run.Exit == 0, run.Errors);
        // One point spent, then 400 s (two whole units) credited at the relaunch, capped at 3.
        Assert.Equal(3, run.Last.SaveInt("Tili"));
        Assert.True(HasLog(run.Last, "离线加的值2"));
        // 3.5 s of play plus the jump of 400 s make 403.5 s, so either neighbouring whole second
        // is accepted.
        Assert.InRange(run.Last.Pref("LoginTime"), (int)Clock + 403, (int)Clock + 404);
    }

    [Fact]
    public void Loading_switches_to_the_menu_once_at_three_seconds()
    {
        using var dir = new TempDir();
        // The dumps fall at about 2.95 s, 3.05 s and 5.05 s: just before the switch, just after
        // it, and well past it.
        var run = ScriptRun.Of("wait 2.95\ndump\nwait 0.1\ndump\nwait 2\ndump\n", dir.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var (before, after, later) = (run.Dumps[0], run.Dumps[1], run.Dumps[2]);
        Assert.True(before.Panel("loading"));
        Assert.False(before.Panel("main"));
        Assert.Empty(before.Events("panel"));

        Assert.False(after.Panel("loading"));
        Assert.True(after.Panel("main"));
        Assert.True(after.Panel("gamerun"));
        var panels = after.Events("panel");
        Assert.Equal(2, panels.Count);
        Assert.Equal("change", panels[0].GetProperty("panel").GetString());
        Assert.Equal(new[] { "loading", "main" }, panels[0].GetProperty("names").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("show", panels[1].GetProperty("panel").GetString());

        // A dump lists the events since the one before it, so an empty list here means that no
        // second switch took place.
        Assert.Empty(later.Events("panel"));
    }

    [Fact]
    public void The_switch_to_the_menu_comes_on_the_frame_the_bar_is_full()
    {
        using var boot = new GameBoot();
        var loading = Global.uiManager.Loading;
        int full = -1, menu = -1;
        // Stops at the first frame that shows the menu, or after 240 frames (four seconds) if it
        // never comes.
        for (int frame = 1; frame <= 240 && menu < 0; frame++)
        {
            boot.Frames(1);
            // The bar is looked at before the menu in the same pass, so a frame that brings both
            // is recorded for both. If the menu came first, the loop would end with full still at
            // −1 and the range check would fail.
            if (full < 0 && loading.LoadingBar.Size >= 1f) full = frame;
            if (menu < 0 && Global.uiManager.Main.Object.ActiveSelf) menu = frame;
        }
        // Three seconds at 60 frames a second are 180 frames, with one frame either way for
        // rounding.
        Assert.InRange(full, 179, 181);
        Assert.Equal(full, menu);
        Assert.False(loading.Object.ActiveSelf);
    }

    [Fact]
    public void Start_spends_a_point_and_one_comes_back_181_seconds_later()
    {
        using var dir = new TempDir();
        var run = ScriptRun.Of("wait 3.5\nclick btn_start\ndump\nwait 180.5\ndump\nwait 1\ndump\n", dir.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var started = run.Dumps[0];
        Assert.Equal(2, started.SaveInt("Tili"));
        Assert.False(started.Panel("main"));
        Assert.Contains(started.Events("sound"), e => e.GetProperty("sound").GetString() == "click");
        Assert.Contains(started.Events("music"), e => e.GetProperty("music").GetInt32() == 1);
        Assert.True(started.GetProperty("texts").GetProperty("countDownActive").GetBoolean());

        // 180.5 s after the click the countdown already reads zero but the point has not arrived;
        // one second later it has, and with stamina full again the countdown is hidden.
        Assert.Equal(2, run.Dumps[1].SaveInt("Tili"));
        Assert.Equal("0s", run.Dumps[1].Text("countDown"));
        Assert.Equal(3, run.Dumps[2].SaveInt("Tili"));
        Assert.False(run.Dumps[2].GetProperty("texts").GetProperty("countDownActive").GetBoolean());
    }

    [Fact]
    public void Start_without_stamina_only_shows_the_tip()
    {
        using var dir = new TempDir();
        Assert.Equal(0, ScriptRun.Of("dump\n", dir.Path, Clock).Exit);
        SetStamina(dir.Path, 0);

        // Ten seconds are less than one unit of 180 s, so the relaunch credits nothing and stamina
        // is still 0 at the click.
        var run = ScriptRun.Of("wait 3.5\nclick btn_start\ndump\n", dir.Path, Clock + 10);
        Assert.True(run.Exit == 0, run.Errors);
        var tip = Assert.Single(run.Last.Events("tip"));
        Assert.Equal("体力不足，请观看广告获取体力", tip.GetProperty("tip").GetString());
        Assert.Equal("bad", tip.GetProperty("kind").GetString());
        Assert.Equal(0, run.Last.SaveInt("Tili"));
        Assert.True(run.Last.Panel("main"));
    }

    [Fact]
    public void Unlimited_stamina_shows_Max_and_costs_nothing_until_it_ends()
    {
        using var dir = new TempDir();
        Assert.Equal(0, ScriptRun.Of("dump\n", dir.Path, Clock).Exit);
        GameBoot.SeedStore(dir.Path, store =>
        {
            store.SetInt("MaxTili", 1);
            // The end lies one day after Clock: the run at Clock + 60 is inside the period, the
            // one at Clock + 86400 + 61 is 61 s past it.
            store.SetInt("MaxTiliTime", (int)Clock + 86400);
        });
        SetStamina(dir.Path, 9999999 + 3);

        var run = ScriptRun.Of("wait 3.5\nclick btn_start\ndump\n", dir.Path, Clock + 60);
        Assert.True(run.Exit == 0, run.Errors);
        Assert.Equal("Max", run.Last.Text("tili_text"));
        Assert.Equal("Max", run.Last.Text("tili"));
        // The click has started the game, yet the stored value is the one that was seeded, so no
        // point was taken.
        Assert.Equal(9999999 + 3, run.Last.SaveInt("Tili"));

        // A day later the marker is gone and stamina is back to its cap.
        var after = ScriptRun.Of("dump\n", dir.Path, Clock + 86400 + 61);
        Assert.Equal(0, after.Last.Pref("MaxTili"));
        Assert.Equal(3, after.Last.SaveInt("Tili"));
        Assert.Equal("3/3", after.Last.Text("tili_text"));
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_a_fresh_one_made()
    {
        using var dir = new TempDir();
        GameBoot.SeedStore(dir.Path, store =>
        {
            // The same mark a finished first start leaves, so the folder looks like that of a
            // returning player.
            store.SetInt("FirstGame_v3", 1);
            store.SetString("SaveData", "{ not json");
        });

        var run = ScriptRun.Of("dump\n", dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        // The broken text must survive unchanged under its own key, while the 3 points of stamina
        // below come from the new record.
        Assert.Equal("{ not json", run.Last.GetProperty("prefs").GetProperty(GameData.UnreadableKey).GetString());
        Assert.Equal(3, run.Last.SaveInt("Tili"));
        Assert.Contains(run.Last.Events("log"), e => e.GetProperty("log").GetString() == "error"
            && e.GetProperty("text").GetString()!.Contains(GameData.UnreadableKey));
    }

    [Fact]
    public void A_short_talent_list_is_extended_with_locked_entries()
    {
        using var dir = new TempDir();
        GameBoot.SeedStore(dir.Path, store =>
        {
            store.SetInt("FirstGame_v3", 1);
            // The braces add 2 and 1 to the list the new record already holds; they do not assign
            // a new list.
            store.SetString("SaveData", Json.Serialize(new SaveData { Level = 4, Currfloor = 2, Tili = 1, Gold = 500, AllTalentState = { 2, 1 } }, GameJson.Records.SaveData));
        });

        var run = ScriptRun.Of("dump\n", dir.Path);
        var states = run.Last.GetProperty("save").GetProperty("AllTalentState").EnumerateArray().Select(e => e.GetInt32()).ToList();
        // Checks only that entries were added. The two stored states must stay in front, and the
        // gold must be kept.
        Assert.True(states.Count > 2);
        Assert.Equal(new[] { 2, 1 }, states.Take(2));
        Assert.Equal(500, run.Last.SaveInt("Gold"));
        // The first three characters are "第2关", built from the stored Currfloor of 2; the rest of
        // the text is not checked.
        Assert.Equal("第2关", run.Last.Text("gq")![..3]);
    }
}
