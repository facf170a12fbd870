using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

[Collection(GameStatics.Name)]
public sealed class BattleDumpTests : IDisposable
{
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
}
