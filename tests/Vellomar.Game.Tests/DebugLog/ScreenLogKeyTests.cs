/*
 * Plays short key scripts through the headless game and compares the screen log's enabled state
 * with the expected one once the run is over. The constructor hooks session start to catch the
 * component. The hook and the line list are static, so both are reset around each test and nothing
 * carries over.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.DebugLog;

/// <summary>The F1 developer toggle, in scripted runs of the real game.</summary>
public sealed class ScreenLogKeyTests : IDisposable
{
    readonly TempDir _dir = new();
    ScreenLog? _console;

    public ScreenLogKeyTests()
    {
        ScreenLog.mLines.Clear();
        // The run creates its own session, so the hook must be in place before ScriptRun.Of
        // starts.
        HeadlessRunner.SessionStarted = s => _console = s.World.FindObject(DebugSceneBuilder.ScreenLogName)!.GetComponent<ScreenLog>();
    }

    public void Dispose()
    {
        HeadlessRunner.SessionStarted = null;
        ScreenLog.mLines.Clear();
        _dir.Dispose();
    }

    [Theory]
    [InlineData("frames 5\n", false)]
    [InlineData("key F1\nframes 1\n", true)]
    [InlineData("key F1\nkey F1\nframes 1\n", false)]
    [InlineData("key F2\nframes 1\n", false)]
    public void F1_shows_and_hides_the_screen_log(string script, bool shown)
    {
        var run = ScriptRun.Of(script, _dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        Assert.Equal(shown, _console!.Enabled);
        // Hidden or not, it has listened since start-up.
        Assert.Equal("打开", ScreenLog.mLines[0].Text);
    }
}
