/*
 * Records game sessions to a script file and plays such scripts back through HeadlessRunner,
 * comparing the dumps of both runs. Run wraps one headless session and returns its output lines.
 * Recorder and session options are given the same seed and clock, because the comparison holds
 * only when both runs start from the same state. The other tests cover the limits of a recording:
 * an existing save, the step command that feeds single frames, and a path that cannot be written.
 */
using System.Numerics;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Hosting;

/// <summary>A session written by the recorder plays back headless to the same state, dump for dump.</summary>
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// The seed and the clock both appear as literal text in the header check of the replay test,
    /// so changing either means changing that text too.
    /// </summary>
    const int Seed = 11;
    const double Clock = GameBoot.StartClock;
    readonly TempDir _dir = new();

    public void Dispose()
    {
        // The hook is static and outlives the test, so it is cleared to keep later sessions from
        // adding frames to this test's list.
        HeadlessRunner.FrameInput = null;
        _dir.Dispose();
    }

    string PathOf(string name) => Path.Combine(_dir.Path, name);

    /// <summary>
    /// Fails with the runner's own error text on a non-zero exit, so callers get only the lines of
    /// a successful session.
    /// </summary>
    static List<string> Run(GameSessionOptions options, string scriptFile)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = HeadlessRunner.Run(options, scriptFile, output, errors);
        Assert.True(exit == 0, errors.ToString());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    [Fact]
    public void A_recorded_headless_session_replays_to_the_same_dumps()
    {
        // The bot plays; the script adds a lane change, a clock jump and a relaunch on top.
        File.WriteAllText(PathOf("play.txt"), "wait 4\nkey Left\nwait 6\ndump\nclock +500\nwait 1\nrestart\nwait 5\ndump\nwait 20\n");
        string recording = PathOf("recording.txt");
        // A player with progress: the recording carries the save it started from.
        GameBoot.SeedStore(PathOf("played"), store =>
        {
            store.SetInt("FirstGame_v3", 1);
            store.SetString("SaveData", "{\"Level\":9,\"Currfloor\":12,\"Tili\":3,\"Gold\":4321,\"AllTalentState\":[2,2,1]}");
        });
        List<string> recorded;
        // The save is seeded before the recorder is made, since the recorder takes its starting
        // save from that folder. The block ends before the replay, so the recorder is disposed by
        // the time the file is read. Any warning fails the test.
        using (var recorder = new SessionRecorder(recording, Seed, Clock, warning => Assert.Fail(warning), PathOf("played")))
        {
            var options = new GameSessionOptions { DataDir = PathOf("played"), Seed = Seed, ClockUnixSeconds = Clock, Autoplay = true, Recorder = recorder };
            recorded = Run(options, PathOf("play.txt"));
        }
        recorded.RemoveAt(recorded.Count - 1); // the bot's summary line

        // Plays into a new folder, because the runner refuses a recording where prefs.json already
        // exists. Autoplay is off: the bot's moves have to come from the recording.
        var replayed = Run(new GameSessionOptions { DataDir = PathOf("replayed"), Seed = Seed, ClockUnixSeconds = Clock }, recording);

        string[] script = File.ReadAllLines(recording);
        Assert.Contains("--seed 11 --clock 1000000", script[0]);
        // Assert.Single returns the one line that carries the expected end state, and the range
        // cuts off the prefix to leave plain JSON.
        string expect = Assert.Single(script, l => l.StartsWith(SessionRecorder.ExpectPrefix, StringComparison.Ordinal))[SessionRecorder.ExpectPrefix.Length..];
        // The script dumped twice while recording, and the replay prints one more dump at its end,
        // which has to match the expected state.
        Assert.Equal([.. recorded, expect], replayed);
        // The session went somewhere from where the player was: a run was played, stamina spent, experience earned.
        var end = System.Text.Json.JsonDocument.Parse(expect).RootElement;
        Assert.True(end.SaveInt("Currfloor") >= 12 && end.SaveInt("Level") >= 9, expect);
        // The seeded record had Tili 3, Level 9 and no experience, so a change in any one of them
        // shows that the session had an effect. Without this, two idle runs would also compare as
        // equal.
        Assert.True(end.SaveInt("Tili") < 3 || end.SaveInt("CurrempValue") > 0 || end.SaveInt("Level") > 9, expect);
    }

    [Fact]
    public void A_recording_is_never_played_back_over_a_save()
    {
        GameBoot.SeedStore(PathOf("player"), store => store.SetInt("FirstGame_v3", 1));
        string save = File.ReadAllText(PathOf("player/prefs.json"));
        // The empty body is enough: making and disposing the recorder already writes the header
        // and, as the second line, the save it started from.
        using (var recorder = new SessionRecorder(PathOf("recording.txt"), Seed, Clock, warning => Assert.Fail(warning), PathOf("player"))) { }
        Assert.StartsWith("datafile prefs.json ", File.ReadAllLines(PathOf("recording.txt"))[1]);

        var errors = new StringWriter();
        int exit = HeadlessRunner.Run(new GameSessionOptions { DataDir = PathOf("player"), Seed = Seed, ClockUnixSeconds = Clock },
            PathOf("recording.txt"), new StringWriter(), errors);

        Assert.Equal(HeadlessRunner.ExitScriptError, exit);
        Assert.Contains("already holds prefs.json", errors.ToString());
        // The exit code alone would not show that the save survived, so the file is compared with
        // its text from before the attempt.
        Assert.Equal(save, File.ReadAllText(PathOf("player/prefs.json")));
    }

    [Fact]
    public void Step_feeds_one_frame_of_its_time_and_keeps_pointer_and_screen_until_changed()
    {
        var frames = new List<InputFrame>();
        HeadlessRunner.FrameInput = f => frames.Add(f);
        var run = ScriptRun.Of("step 0.05 keys=Left+F5 pointer=10.5,20 held scroll=1.5 screen=100x200\nstep 0.025\ndump\n", PathOf("data"));

        Assert.True(run.Exit == 0, run.Errors);
        // Two steps give two frames; the dump adds none.
        Assert.Equal(2, frames.Count);
        var (first, second) = (frames[0], frames[1]);
        Assert.True(first.HeldKeys.Contains(Key.Left) && first.HeldKeys.Contains(Key.F5));
        Assert.True(first.PointerHeld);
        Assert.Equal((new Vector2(10.5f, 20f), 1.5f, 100, 200), (first.PointerPosition, first.ScrollDelta, first.ScreenWidth, first.ScreenHeight));
        // Keys, the held pointer and the scroll belong to one step and fall back to nothing in the
        // next, while the pointer position and the screen size carry over.
        Assert.True(second.HeldKeys.IsEmpty);
        Assert.False(second.PointerHeld);
        Assert.Equal((new Vector2(10.5f, 20f), 0f, 100, 200), (second.PointerPosition, second.ScrollDelta, second.ScreenWidth, second.ScreenHeight));
        // Game time is the sum of the two steps, 0.05 + 0.025.
        Assert.Equal(0.075, run.Last.GetProperty("t").GetDouble(), 4);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_warns_once_and_the_game_runs_on()
    {
        var warnings = new List<string>();
        // The folders in this path do not exist, so the file cannot be opened. Warnings are
        // collected here, where the other tests fail on them, because one is expected.
        using var recorder = new SessionRecorder(PathOf("no/such/folder/recording.txt"), Seed, Clock, warnings.Add);
        var options = new GameSessionOptions { DataDir = PathOf("data"), Seed = Seed, ClockUnixSeconds = Clock, Recorder = recorder };
        File.WriteAllText(PathOf("play.txt"), "wait 1\ndump\n");

        // The single dump still arrives, so losing the recording did not end the session.
        Assert.Single(Run(options, PathOf("play.txt")));
        Assert.False(recorder.IsRecording);
        Assert.Contains("recording stopped", Assert.Single(warnings));
    }
}
