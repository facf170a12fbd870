/*
 * Plays text scripts against the game through ScriptRun, on a folder MenuData has prepared, and
 * checks the JSON state they dump. Each dump command adds one entry to run.Dumps in script order,
 * so an index in a check follows from the position of that command in the script. The exit code is
 * checked before any dump is read, so a failed script reports its own errors. A restart inside a
 * script keeps the stored data, which lets a test tell saved state from state held in memory.
 */
using System.Text.Json;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Menu;

/// <summary>The menu's tabs and shop as a player uses them: headless scripts of the real game.</summary>
public class ShopFlowTests
{
    static JsonElement Menu(JsonElement dump) => dump.GetProperty("menu");

    /// <summary>
    /// Compares the whole text, so an amount inside a tip, such as the 9500 in the gold tip, is
    /// checked along with it.
    /// </summary>
    static int Tips(JsonElement dump, string text) => dump.Events("tip").Count(e => e.GetProperty("tip").GetString() == text);

    [Fact]
    public void Tabs_show_their_roots_and_the_talent_tab_opens_at_level_one()
    {
        using var data = new MenuData();
        var run = ScriptRun.Of("""
            wait 3.5
            dump
            click btn_yx
            dump
            click btn_zb
            dump
            click btn_tf
            dump
            click btn_tf
            dump
            click btn_hd
            dump
            """, data.Path);

        Assert.True(run.Exit == 0, run.Errors);
        // Entry i belongs to dump i. The first is the menu before any click, and the talent tab
        // stands twice because the script clicks btn_tf twice: the second click must not leave the
        // tab.
        var expected = new (string Tab, bool Shop, bool Talents)[]
        {
            ("战斗", false, false), ("营销", true, false), ("装备", false, false), ("天赋", false, true), ("天赋", false, true), ("活动", false, false),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            var m = Menu(run.Dumps[i]);
            Assert.Equal(expected[i].Tab, m.GetProperty("tab").GetString());
            Assert.Equal(expected[i].Shop, m.GetProperty("shop").GetBoolean());
            Assert.Equal(expected[i].Talents, m.GetProperty("tfroot").GetBoolean());
        }
        // The shop shows the free amounts and the wheel painted with the lottery's awards.
        var shop = Menu(run.Dumps[1]);
        Assert.Equal("10000", shop.GetProperty("freeGold").GetString());
        Assert.Equal("100", shop.GetProperty("freeGem").GetString());
        Assert.Equal("UI/zhuanshi", shop.GetProperty("wheelIcons")[1].GetString()); // the second award of the shipped wheel
        // The bottom of the tree is in view: level 1, the last of the shipped tree's 15 rows, is the last visible row.
        var rows = Menu(run.Dumps[3]).GetProperty("talentRows");
        // Rows count from 0 at the top and levels from 1 at the bottom, so level is 15 less the
        // row: row 14 holds level 1.
        Assert.Equal(1, rows[rows.GetArrayLength() - 1].GetProperty("level").GetInt32());
        Assert.Equal(14, rows[rows.GetArrayLength() - 1].GetProperty("row").GetInt32());
    }

    [Fact]
    public void Free_currency_and_the_exchange_move_gold_and_gems()
    {
        // No edits are passed, so the script starts from the record of the first start-up. The
        // first balance, exactly 9500 gold and 0 gems, holds only if that record has no currency
        // of its own.
        using var data = new MenuData();
        var run = ScriptRun.Of("""
            wait 3.5
            click btn_yx
            click btn_freegem
            click btn_getgold
            dump
            click btn_getgold
            click btn_freegold
            click btn_getgem
            dump
            click btn_getgem
            dump
            """, data.Path);

        Assert.True(run.Exit == 0, run.Errors);
        // 100 free gems buy 9500 gold, leaving none; a second try has too few gems.
        Assert.Equal((9500, 0), (run.Dumps[0].SaveInt("Gold"), run.Dumps[0].SaveInt("Gem")));
        Assert.Equal(1, Tips(run.Dumps[0], "获得钻石100"));
        Assert.Equal(1, Tips(run.Dumps[0], "获得金币9500"));
        Assert.Equal(1, Tips(run.Dumps[1], "钻石不足"));
        // 10000 free gold on top, then 10000 gold buy 95 gems.
        Assert.Equal((9500, 95), (run.Dumps[1].SaveInt("Gold"), run.Dumps[1].SaveInt("Gem")));
        // After the free gold and the exchange, 9500 + 10000 - 10000 leaves 9500 gold, less than
        // the 10000 a second exchange takes. The click raises the tip and both balances stay as in
        // the dump before.
        Assert.Equal(1, Tips(run.Dumps[2], "金币不足"));
        Assert.Equal((9500, 95), (run.Dumps[2].SaveInt("Gold"), run.Dumps[2].SaveInt("Gem")));
    }

    [Fact]
    public void Three_videos_grant_a_day_of_unlimited_stamina_and_the_offer_stays_grey_after_a_restart()
    {
        using var data = new MenuData();
        var run = ScriptRun.Of("""
            wait 3.5
            click btn_yx
            click btn_gettili
            click btn_gettili
            dump
            click btn_gettili
            wait 0.5
            dump
            restart
            wait 4
            dump
            click btn_start
            dump
            """, data.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var two = run.Dumps[0];
        // Two videos only move the counter; the stamina is still the 3 of the record, so nothing
        // is granted in part.
        Assert.Equal("(2/3)", Menu(two).GetProperty("tiliinfo").GetString());
        Assert.Equal(3, two.SaveInt("Tili"));

        var three = run.Dumps[1];
        Assert.Equal("(3/3)", Menu(three).GetProperty("tiliinfo").GetString());
        // MaxTili marks the grant and MaxTiliTime its end. A day is 86400 s, and with some 3.6 s
        // since StartClock the end lies near 86403.6, so the range below admits rounding either
        // way.
        Assert.Equal(1, three.Pref("MaxTili"));
        // A day from the moment of the third video, some 3.6 seconds after the start.
        Assert.InRange(three.Pref("MaxTiliTime") - (int)GameBoot.StartClock, 86403, 86404);
        // The grant adds 9999999 to the 3 already there instead of replacing it, while the display
        // shows Max in place of the number.
        Assert.Equal(3 + 9999999, three.SaveInt("Tili"));
        Assert.Equal("Max", three.Text("tili_text"));
        Assert.Equal(1, Tips(three, "成功领取无限体力"));
        Assert.False(Menu(three).GetProperty("tiliOffer").GetBoolean());
        Assert.False(Menu(three).GetProperty("tiliButton").GetBoolean());
        Assert.True(Menu(three).GetProperty("tiliOfferGrey").GetBoolean());

        // The next start greys the offer again while the day lasts, and a run costs nothing.
        var again = run.Dumps[2];
        Assert.Equal("(3/3)", Menu(again).GetProperty("tiliinfo").GetString());
        // The counter is back at 0 although the label above reads (3/3), so after a restart the
        // label must follow the stored grant and not this counter.
        Assert.Equal(0, Menu(again).GetProperty("TiliMaxNumbe").GetInt32());
        Assert.True(Menu(again).GetProperty("tiliOfferGrey").GetBoolean());
        Assert.Equal("Max", again.Text("tili_text"));
        Assert.False(Menu(again).GetProperty("tiliButton").GetBoolean());
        // The sum is the same as before the run, so no stamina was taken; the closed main panel
        // shows that the run really began.
        Assert.Equal(3 + 9999999, run.Dumps[3].SaveInt("Tili"));
        Assert.False(run.Dumps[3].Panel("main"));
    }

    [Fact]
    public void The_count_toward_unlimited_stamina_starts_over_with_every_start()
    {
        using var data = new MenuData();
        var run = ScriptRun.Of("""
            wait 3.5
            click btn_yx
            click btn_gettili
            click btn_gettili
            restart
            wait 4
            click btn_yx
            click btn_gettili
            wait 0.5
            dump
            """, data.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var d = run.Last;
        // Two videos before the restart and one after it make 1, not 3, so the counter is not
        // stored and no grant follows.
        Assert.Equal("(1/3)", Menu(d).GetProperty("tiliinfo").GetString());
        // The preference may be missing or hold another value; only a stored 1 would mean that the
        // grant was made.
        Assert.False(d.GetProperty("prefs").TryGetProperty("MaxTili", out var maxTili) && maxTili.GetInt32() == 1);
        Assert.Equal(3, d.SaveInt("Tili"));
        Assert.True(Menu(d).GetProperty("tiliOffer").GetBoolean());
    }

    [Fact]
    public void A_gem_spin_still_pays_and_frees_the_wheel_when_a_run_starts_during_it()
    {
        // 100 gems pay for exactly one spin, which leaves 0 in the first dump, so any gems found
        // later are the prize.
        using var data = new MenuData(save: s => s.Gem = 100, prefs: p => p.SetInt("GiftNum", 1));
        // The clicks on btn_zd and btn_start leave the shop and begin a run while the wheel still
        // turns; the wait of 8 seconds gives the spin time to end with the menu hidden.
        var run = ScriptRun.Of("""
            wait 3.5
            click btn_yx
            click btn_gemGet
            dump
            click btn_zd
            click btn_start
            wait 8
            dump
            """, data.Path);

        Assert.True(run.Exit == 0, run.Errors);
        // The wheel's buttons are off during the spin. They must come back by the last dump, or
        // the player could not spin again.
        Assert.False(Menu(run.Dumps[0]).GetProperty("wheelButtons").GetBoolean());
        Assert.Equal(0, run.Dumps[0].SaveInt("Gem"));
        var after = run.Last;
        Assert.False(after.Panel("main"));
        // GiftNum 1 forces the big prize (300 gems in the shipped wheel) and starts the count again.
        Assert.Equal(300, after.SaveInt("Gem"));
        Assert.Equal(10, after.Pref("GiftNum"));
        // The menu is hidden by now, yet its buttons and its count must be right for when it is
        // shown again; the label has to agree with the stored 10.
        Assert.True(Menu(after).GetProperty("wheelButtons").GetBoolean());
        Assert.Equal("10", Menu(after).GetProperty("giftNum").GetString());
    }

    [Fact]
    public void The_stamina_display_offers_stamina_for_a_video()
    {
        using var data = new MenuData(save: s => s.Tili = 1);
        var run = ScriptRun.Of("""
            wait 3.5
            click btn_tili
            dump
            click btn_tili
            dump
            """, data.Path);

        Assert.True(run.Exit == 0, run.Errors);
        // One click takes the stamina from 1 to 3. At 3 the same button only raises the tip that
        // stamina is full.
        Assert.Equal(3, run.Dumps[0].SaveInt("Tili"));
        Assert.True(Menu(run.Dumps[0]).GetProperty("tiliButton").GetBoolean());
        Assert.Equal(1, Tips(run.Dumps[1], "当前体力已满哦"));
    }

    /// <summary>
    /// Both amounts lie below 3, so the countdown is running in the first dump and there is
    /// something to hide.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Unlimited_stamina_hides_the_countdown_for_good(int tili)
    {
        using var data = new MenuData(save: s => s.Tili = tili);
        var run = ScriptRun.Of("""
            until main
            click btn_yx
            dump
            click btn_gettili
            click btn_gettili
            click btn_gettili
            wait 1
            dump
            wait 200
            dump
            """, data.Path);
        Assert.True(run.Exit == 0, run.Errors);

        Assert.True(run.Dumps[0].GetProperty("texts").GetProperty("countDownActive").GetBoolean());
        // The first dump is the state before the grant and is skipped. The last comes 200 seconds
        // after the second, to catch a countdown that would switch itself on again later.
        foreach (var dump in run.Dumps.Skip(1))
        {
            Assert.Equal("Max", dump.Text("tili"));
            Assert.False(dump.GetProperty("texts").GetProperty("countDownActive").GetBoolean());
        }
    }
}
