/*
 * Turns a seed into a script of keys, swipes, taps and waits, plays it through HeadlessRunner in a
 * temporary folder and checks the output, one JSON document per line. The seed drives both the
 * script and the game session, and the clock is fixed, so a failing case can be run again by its
 * number. The closing asserts make sure the run really happened, since the checks inside the loop
 * would pass on empty output.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Run;

/// <summary>Random input over whole headless runs: nothing throws and the economy's invariants hold.</summary>
public class RunFuzzTests
{
    static readonly string[] Keys = { "Left", "Right", "A", "D", "R", "B", "C", "Escape", "Space" };

    /// <summary>
    /// Builds the same text for the same seed. Sixty random actions follow the start click, with a
    /// dump after every sixth, which makes ten, and one more at the end.
    /// </summary>
    static string Script(int seed)
    {
        var rnd = new Random(seed);
        var s = new StringBuilder("wait 3.5\nclick btn_start\n");
        for (int i = 0; i < 60; i++)
        {
            // Values 3 and 4 both fall to the default, so on average two actions in five are waits
            // that let the track run on.
            switch (rnd.Next(5))
            {
                case 0:
                    string key = Keys[rnd.Next(Keys.Length)];
                    s.Append("key ").Append(key).Append('\n');
                    // Escape pauses a run: a while later it resumes, so the run goes on.
                    if (key == "Escape") s.Append("wait ").Append((rnd.NextDouble() * 1.5).ToString("0.00", CultureInfo.InvariantCulture)).Append("\nkey Escape\n");
                    break;
                case 1: s.Append("swipe ").Append(rnd.Next(2) == 0 ? "left" : "right").Append('\n'); break;
                case 2: s.Append("tap ").Append(rnd.Next(750)).Append(' ').Append(rnd.Next(1334)).Append('\n'); break;
                // The invariant culture keeps the decimal point a dot on machines whose locale
                // writes a comma.
                default: s.Append("wait ").Append((rnd.NextDouble() * 1.5).ToString("0.00", CultureInfo.InvariantCulture)).Append('\n'); break;
            }
            if (i % 6 == 5) s.Append("dump\n");
        }
        s.Append("wait 5\ndump\n");
        return s.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_input_keeps_the_invariants(int seed)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "fuzz.script");
        File.WriteAllText(file, Script(seed));
        var output = new StringWriter();
        var errors = new StringWriter();
        // The data folder lies inside the temporary one, so each seed starts without an earlier
        // save.
        var options = new GameSessionOptions { DataDir = Path.Combine(dir.Path, "data"), ClockUnixSeconds = GameBoot.StartClock, Seed = seed };
        int exit = HeadlessRunner.Run(options, file, output, errors);
        Assert.True(exit == 0, errors.ToString());

        int dumps = 0;
        bool ran = false;
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var d = JsonDocument.Parse(line).RootElement;
            dumps++;
            Assert.True(d.SaveInt("Gold") >= 0);
            Assert.True(d.SaveInt("Gem") >= 0);
            int tili = d.SaveInt("Tili");
            // Stamina is either 0 to 3 or above 100, so a value such as 4 or 100 fails.
            Assert.True(tili is >= 0 and <= 3 || tili > 100, "stamina " + tili);
            var track = d.GetProperty("track");
            int boxes = track.GetProperty("pieces").EnumerateArray().Count(p => p.GetProperty("box").GetBoolean());
            Assert.True(boxes <= 1, "boxes on the track: " + boxes);
            // One recycle in any dump is enough, as a run may end early.
            ran |= d.Events("recycle").Count > 0;
            foreach (var e in d.Events("log"))
            {
                // The log event's own property holds its level, and exceptions and failed asserts
                // are the levels that fail the test.
                string level = e.GetProperty("log").GetString()!;
                Assert.True(level is not ("exception" or "assert"), e.ToString());
            }
        }
        Assert.True(dumps > 5);
        Assert.True(ran, "the track never recycled a piece");
    }
}
