/*
 * Checks the script command that steps the game until a panel or the boss battle appears. The
 * tests compare frame numbers between dumps, since a dump takes no frame itself and so shows
 * exactly where a wait ended. Failures come in two kinds: bad arguments are refused before
 * anything runs, while a wait that reaches its limit ends a script whose earlier dumps are already
 * out.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Hosting;

/// <summary>The runner's <c>until PANEL [S]</c> (and <c>until battle</c>): step until a panel shows, or fail naming it.</summary>
public sealed class RunnerUntilTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Stops_on_the_first_frame_the_panel_shows_and_takes_none_when_it_already_shows()
    {
        var run = ScriptRun.Of("until main\ndump\nuntil main\ndump\nframes 1\ndump\n", _dir.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var first = run.Dumps[0];
        Assert.True(first.Panel("main"));
        Assert.False(first.Panel("loading"));
        int frame = first.GetProperty("frame").GetInt32();
        // The panel must not show from the start, otherwise the test would not prove that the
        // command waits.
        Assert.True(frame > 0);
        // The second wait finds the panel already open and ends at once, so the frame number is
        // the same.
        Assert.Equal(frame, run.Dumps[1].GetProperty("frame").GetInt32());
        Assert.Equal(frame + 1, run.Dumps[2].GetProperty("frame").GetInt32());

        // One frame fewer and the menu is not there yet: the wait ended on the first frame it was.
        using var other = new TempDir();
        // Runs in its own folder so that it is a first launch like the run above. If the wait
        // ended on frame 200, this one stops on 199 and must not show the menu yet.
        var before = ScriptRun.Of("frames " + (frame - 1) + "\ndump\n", other.Path);
        Assert.False(before.Last.Panel("main"));
    }

    [Fact]
    public void A_panel_that_never_shows_ends_the_script_with_exit_2_naming_it_after_the_limit()
    {
        // Nothing is clicked in the menu, so no run starts that could end in a result panel, and
        // the wait uses up its 2.5 seconds.
        var run = ScriptRun.Of("until main\ndump\nuntil result 2.5\ndump\n", _dir.Path);

        Assert.Equal(HeadlessRunner.ExitScriptError, run.Exit);
        Assert.Contains("script line 3:", run.Errors);
        Assert.Contains("\"result\"", run.Errors);
        Assert.Single(run.Dumps); // the dump after the failed wait never ran
    }

    [Theory]
    [InlineData("until\n", "until takes")]
    [InlineData("until main 3 4\n", "until takes")]
    [InlineData("until menu\n", "unknown panel \"menu\"")]
    [InlineData("until main soon\n", "seconds")]
    [InlineData("until main -1\n", "seconds")]
    public void Bad_arguments_are_refused_before_the_run(string script, string why)
    {
        var run = ScriptRun.Of("dump\n" + script, _dir.Path);

        Assert.Equal(HeadlessRunner.ExitScriptError, run.Exit);
        Assert.Empty(run.Dumps);
        Assert.Contains("script line 2:", run.Errors);
        Assert.Contains(why, run.Errors);
    }

    [Fact]
    public void Until_battle_stops_on_the_frame_the_boss_battle_begins()
    {
        // The limit of 60 seconds leaves time to run the track up to the boss. The second wait is
        // given no limit and should end at once.
        var run = ScriptRun.Of("until main\nwait 0.5\nclick btn_start\nuntil battle 60\ndump\nuntil battle\ndump\n", _dir.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var begun = run.Dumps[0];
        // Compares the raw JSON text, so a change in spacing or an added member would fail here
        // too.
        Assert.Contains(begun.GetProperty("events").EnumerateArray(), e => e.GetRawText() == """{"battle":"start"}""");
        Assert.True(begun.GetProperty("track").GetProperty("IsBoosBattle").GetBoolean());
        // Full health shows that the wait stopped as the battle began, before the boss had taken
        // damage.
        Assert.Equal(begun.GetProperty("boss").GetProperty("maxHp").GetInt32(), begun.GetProperty("boss").GetProperty("hp").GetInt32());
        // Already under way: no frame taken.
        Assert.Equal(begun.GetProperty("frame").GetInt32(), run.Dumps[1].GetProperty("frame").GetInt32());
    }

    [Fact]
    public void No_battle_in_the_menu_ends_the_script_with_exit_2_saying_so()
    {
        // The game stays in the menu, where no battle can start, so the wait has to run out and
        // the message must repeat the limit of 3 seconds.
        var run = ScriptRun.Of("until main\nuntil battle 3\n", _dir.Path);

        Assert.Equal(HeadlessRunner.ExitScriptError, run.Exit);
        Assert.Contains("script line 2: no boss battle began within 3 s", run.Errors);
    }
}
