/*
 * Checks the boss part of the JSON dump by running short scripts through ScriptRun. A battle is
 * reached either through the SessionStarted hook, which starts one as soon as the session is up,
 * or by clicking through the panels as a player would.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

[Collection(GameStatics.Name)]
public sealed class BattleDumpTests : IDisposable
{
    /// <summary>
    /// The hook is static and would start a battle in later sessions of other tests too; xUnit
    /// calls this after each test.
    /// </summary>
    public void Dispose() => HeadlessRunner.SessionStarted = null;

    [Fact]
    public void The_dump_shows_no_boss_before_a_battle_and_the_fought_boss_with_its_start_event_after()
    {
        using var dir = new TempDir();
        var first = ScriptRun.Of("wait 3.5\ndump\n", dir.Path);
        Assert.True(first.Exit == 0, first.Errors);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, first.Last.GetProperty("boss").ValueKind);

        // The stage end of a run raises the boss; here the battle starts at once.
        HeadlessRunner.SessionStarted = _ => Global.battleController.start_battle();
        var run = ScriptRun.Of("wait 1\ndump\n", dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        var boss = run.Last.GetProperty("boss");
        Assert.Equal(1, boss.GetProperty("index").GetInt32());
        // One second into the battle the boss is still unhurt, so hp equals maxHp.
        Assert.Equal(30, boss.GetProperty("hp").GetInt32());
        Assert.Equal(30, boss.GetProperty("maxHp").GetInt32());
        Assert.Equal(2, boss.GetProperty("def").GetInt32());
        Assert.Equal(3, boss.GetProperty("atk").GetInt32());
        Assert.Equal(1, boss.GetProperty("speed").GetInt32());
        Assert.False(boss.GetProperty("IsDie").GetBoolean());
        Assert.Equal(0, boss.GetProperty("skills").GetArrayLength());
        Assert.Single(run.Last.Events("battle"));
        Assert.Equal("start", run.Last.Events("battle")[0].GetProperty("battle").GetString());
    }

    [Fact]
    public void A_boss_killed_with_more_than_it_had_left_shows_0_hit_points()
    {
        using var dir = new TempDir();
        var run = ScriptRun.Of("until main\nclick btn_start\nuntil result\ndump\n", dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        var boss = run.Last.GetProperty("boss");
        // The raw value keeps the overshoot, while the text and the bar stop at zero: with -5 left
        // of 30 the dump shows "0/30" and a fill of 0.
        Assert.True(boss.GetProperty("hp").GetDouble() < 0);
        Assert.Equal("0/30", boss.GetProperty("hpText").GetString());
        Assert.Equal(0, boss.GetProperty("hpFill").GetDouble());
    }
}
