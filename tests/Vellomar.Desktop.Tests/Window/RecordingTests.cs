/*
 * Checks that a session can be repeated from what it leaves behind. One test records a window
 * session played by the bot, replays the recording headless and compares the final state with the
 * one stored in the recording. The other runs a script without naming a seed or clock, reads both
 * from the first line of the log and expects the same output from a second run. Each run gets its
 * own data folder, so nothing saved by the first can affect the second.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Window;

/// <summary>A bug report becomes a test: what the log and a recording say is enough to play a session again.</summary>
public class RecordingTests
{
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Only the last line of output is parsed, so anything printed before the dump is ignored.
    /// </summary>
    static JsonElement LastDump(string stdout) => JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement.Clone();

    /// <summary>A dump without its events: a window keeps no event journal, so only the state is compared.</summary>
    static string State(JsonElement dump) =>
        JsonSerializer.Serialize(dump.EnumerateObject().Where(p => p.Name != "events").ToDictionary(p => p.Name, p => p.Value));

    [WindowFact]
    public void A_recorded_window_session_replays_headless_to_the_same_state()
    {
        using var temp = new TempFolder();
        string recording = temp.File("recording.txt");
        // The bot plays through the loading screen and into a run, on the window's own frame times.
        var played = GameProcess.RunWindowed("--autoplay", "--seconds", "6", "--record", recording, "--data-dir", temp.File("played"), "--mute", "--windowed");
        Assert.True(played.ExitCode == 0, played.ToString());

        string[] script = File.ReadAllLines(recording);
        // The recording's first line carries the seed and clock; the seed may be negative.
        var replayCommand = Regex.Match(script[0], @"--seed (-?\d+) --clock (\d+)");
        Assert.True(replayCommand.Success, script[0]);
        // Single also fails the test if the recording holds no expected state or more than one.
        string expect = script.Single(l => l.StartsWith("# expect: ", StringComparison.Ordinal))["# expect: ".Length..];

        var replayed = GameProcess.Run(["--headless", "--script", recording, "--seed", replayCommand.Groups[1].Value, "--clock", replayCommand.Groups[2].Value,
            "--data-dir", temp.File("replayed")], useVirtualDisplay: false, NoDisplay);
        Assert.True(replayed.ExitCode == 0, replayed.ToString());

        var recorded = JsonDocument.Parse(expect).RootElement;
        // The states are compared as JSON text, so the order of the properties counts as well as
        // their values.
        Assert.Equal(State(recorded), State(LastDump(replayed.Stdout)));
        // The second word of a step line is compared as text; a single distinct value would mean
        // fixed steps, and the replay would then say nothing about uneven frame times.
        Assert.True(script.Where(l => l.StartsWith("step ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).Distinct().Count() > 1,
            "every frame took exactly the same time: not a free-running window");
        // Two sessions stuck on the loading screen could match without any play having been
        // repeated.
        Assert.False(recorded.GetProperty("panels").GetProperty("loading").GetBoolean(), "the recording never left the loading screen");
    }

    [Fact]
    public void A_session_without_seed_or_clock_is_played_again_from_its_log_header()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("script.txt"), "wait 4\nclick btn_start\nwait 15\ndump\n");
        // Neither --seed nor --clock is passed, so the log is the only place to learn them from.
        var first = GameProcess.Run(["--headless", "--script", temp.File("script.txt"), "--data-dir", temp.File("first")], useVirtualDisplay: false, NoDisplay);
        Assert.True(first.ExitCode == 0, first.ToString());

        string header = File.ReadLines(Path.Combine(temp.File("first"), "vellomar.log")).First();
        var given = Regex.Match(header, @"seed (-?\d+), clock (\d+) \(set\)");
        Assert.True(given.Success, header);
        var again = GameProcess.Run(["--headless", "--script", temp.File("script.txt"), "--data-dir", temp.File("again"),
            "--seed", given.Groups[1].Value, "--clock", given.Groups[2].Value], useVirtualDisplay: false, NoDisplay);

        Assert.True(again.ExitCode == 0, again.ToString());
        // Both runs are headless and keep their events, so the whole output is compared, not just
        // the state.
        Assert.Equal(first.Stdout, again.Stdout);
    }
}
