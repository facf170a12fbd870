using System.Text.Json;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

/// <summary>A battle lost by a fresh hero on the last floor, and what a tap on the result panel leaves behind.</summary>
[Collection(GameStatics.Name)]
public sealed class LostBattleTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    ScriptRun LoseThen(string script)
    {
        // A level-1 hero cannot beat the last floor's first boss.
        GameBoot.SeedStore(_dir.Path, store =>
        {
            var save = new SaveData { Level = 1, Currfloor = 30, Tili = 3, AllTalentState = new List<int> { 1, 1 } };
            store.SetString(GameData.SaveKey, Json.Serialize(save, GameJson.Records.SaveData));
            store.SetInt("FirstGame_v3", 1);
        });
        var run = ScriptRun.Of("until main\nclick btn_start\nuntil result\ndump\n" + script, _dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        Assert.Equal(2, run.Dumps[0].GetProperty("status").GetInt32());
        return run;
    }

    static List<string?> Sounds(JsonElement dump) => dump.Events("sound").Select(e => e.GetProperty("sound").GetString()).ToList();

    static JsonElement Hero(JsonElement dump) => dump.GetProperty("hero");

    static bool TrackMoving(JsonElement dump) => dump.GetProperty("track").GetProperty("m_IsMoving").GetBoolean();

    [Fact]
    public void The_fallen_hero_lies_dead_on_a_stopped_track_until_the_result_panel_is_left()
    {
        var run = LoseThen("wait 2\ndump\nclick bt_back\nframes 1\ndump\n");

        foreach (var dump in run.Dumps.Take(2))
        {
            Assert.Equal("dead", Hero(dump).GetProperty("state").GetString());
            Assert.False(TrackMoving(dump));
            // The killing shot took more than was left: the HUD shows 0, the value stays below.
            Assert.True(Hero(dump).GetProperty("hp").GetDouble() < 0);
            Assert.StartsWith("0/", Hero(dump).GetProperty("hpText").GetString());
            Assert.Equal(0, Hero(dump).GetProperty("hpFill").GetDouble());
        }
        Assert.True(run.Dumps[2].Panel("main"));
        Assert.Equal("idle", Hero(run.Dumps[2]).GetProperty("state").GetString());
    }

    [Theory]
    [InlineData("bt_back")]
    [InlineData("bt_contine")]
    public void A_tap_on_the_frame_the_result_shows_ends_the_attack_loop_and_the_track(string button)
    {
        var run = LoseThen("click " + button + "\nwait 0.2\ndump\nwait 3\ndump\n");

        if (button == "bt_back")
        {
            // Behind the menu nothing runs: no track, no shots, no rams, no boss.
            var menu = run.Dumps[2];
            Assert.True(menu.Panel("main"));
            Assert.False(TrackMoving(menu));
            Assert.All(Sounds(run.Dumps[1]).Concat(Sounds(menu)), s => Assert.Equal("click", s));
            Assert.Empty(menu.Events("contact"));
            Assert.Empty(menu.Events("battle"));
        }
        else
        {
            // The new run starts clean: no shot of the old battle's loop in its first 0.2 s.
            Assert.DoesNotContain("player_shoot", Sounds(run.Dumps[1]));
            Assert.True(run.Dumps[2].Panel("gamerun"));
        }
    }
}
