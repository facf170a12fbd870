/*
 * Captures each InputFrame that a script feeds to the game and compares it with what the command
 * should produce. The constructor sets the static FrameInput hook before a script runs, and
 * Dispose clears the hooks again. xUnit creates a new instance for each test case, so _frames
 * starts empty and holds the frames of one run. Two tests read the dump instead, for the frame
 * rate and for sections added through GameContext.Dump.
 */
using System.Numerics;
using System.Text.Json;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Hosting;

/// <summary>The input a script feeds, frame by frame, and the dump's extension point.</summary>
public sealed class RunnerInputTests : IDisposable
{
    readonly List<InputFrame> _frames = new();
    readonly TempDir _dir = new();

    public RunnerInputTests() => HeadlessRunner.FrameInput = f => _frames.Add(f);

    public void Dispose()
    {
        HeadlessRunner.FrameInput = null;
        // One test sets this static hook to register a dump section, and left in place it would do
        // so for later sessions too.
        HeadlessRunner.SessionStarted = null;
        _dir.Dispose();
    }

    [Fact]
    public void Key_is_down_for_one_frame_then_up()
    {
        Assert.Equal(0, ScriptRun.Of("key F5\nframes 1\n", _dir.Path).Exit);
        // The key command takes two frames, one down and one up, and "frames 1" adds the third.
        Assert.Equal(3, _frames.Count);
        Assert.True(_frames[0].HeldKeys.Contains(Key.F5));
        Assert.True(_frames[1].HeldKeys.IsEmpty);
    }

    [Theory]
    [InlineData("left", -75f)]
    [InlineData("right", 75f)]
    public void Swipe_moves_one_finger_a_tenth_of_the_width_over_three_frames(string side, float dx)
    {
        Assert.Equal(0, ScriptRun.Of("swipe " + side + "\n", _dir.Path).Exit);
        // One frame presses at the centre, three move the finger and the last releases it. To the
        // right, x goes from 375 in steps of 25 to 400, 425 and 450.
        Assert.Equal(5, _frames.Count);
        var centre = new Vector2(375f, 667f);
        Assert.Equal(centre, _frames[0].PointerPosition);
        Assert.All(_frames.Take(4), f => Assert.True(f.PointerHeld));
        Assert.Equal(centre.X + dx / 3f, _frames[1].PointerPosition.X, 3);
        Assert.Equal(centre + new Vector2(dx, 0f), _frames[3].PointerPosition);
        Assert.False(_frames[4].PointerHeld);
    }

    [Fact]
    public void Tap_presses_and_releases_at_the_canvas_point()
    {
        Assert.Equal(0, ScriptRun.Of("tap 100 200.5\n", _dir.Path).Exit);
        Assert.Equal(new[] { true, false }, _frames.Select(f => f.PointerHeld));
        Assert.All(_frames, f => Assert.Equal(new Vector2(100f, 200.5f), f.PointerPosition));
    }

    [Fact]
    public void Wait_runs_sixty_frames_a_second()
    {
        var run = ScriptRun.Of("wait 1.5\ndump\n", _dir.Path);
        // 1.5 seconds at 60 frames each give 90.
        Assert.Equal(90, run.Last.GetProperty("frame").GetInt32());
        Assert.Equal(1.5, run.Last.GetProperty("t").GetDouble(), 3);
    }

    [Fact]
    public void Registered_sections_follow_the_built_in_keys()
    {
        // The hook has to be set before the run, because the section is registered when the
        // session starts. It writes the frame count, so a value of 2 shows that it ran at the time
        // of the dump.
        HeadlessRunner.SessionStarted = s => GameContext.Dump.Register("probe", w => w.WriteNumberValue(s.World.Clock.FrameCount));
        var run = ScriptRun.Of("frames 2\ndump\n", _dir.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var keys = run.Last.EnumerateObject().Select(p => p.Name).ToList();
        // The list is exact, order included, so a new built-in section has to be added here, ahead
        // of "probe".
        Assert.Equal(new[] { "t", "frame", "save", "prefs", "status", "currLevel", "panels", "texts", "events", "menu", "box", "settings", "track", "hero", "boss", "probe" }, keys);
        Assert.Equal(2, run.Last.GetProperty("probe").GetInt32());
        Assert.Equal(JsonValueKind.Object, run.Last.GetProperty("save").ValueKind);
    }
}
