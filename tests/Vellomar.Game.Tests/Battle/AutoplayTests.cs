using System.Text.Json;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

/// <summary>The bot plays the real game headless for a while.</summary>
[Collection(GameStatics.Name)]
public sealed class AutoplayTests
{
    static (int Exit, List<JsonElement> Lines, string Errors) Autoplay(string dataDir, int seed, double seconds, string? script = null)
    {
        var options = new GameSessionOptions { DataDir = dataDir, ClockUnixSeconds = GameBoot.StartClock, Seed = seed, Autoplay = true, Seconds = seconds };
        string? file = null;
        if (script != null)
        {
            file = dataDir + ".script";
            File.WriteAllText(file, script);
        }
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int exit = HeadlessRunner.Run(options, file, output, errors);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
            return (exit, lines, errors.ToString());
        }
        finally
        {
            if (file != null) File.Delete(file);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_starts_runs_under_a_script_and_stops_at_the_time_limit_with_a_bounded_scene(int seed)
    {
        using var dir = new TempDir();
        var (exit, lines, errors) = Autoplay(dir.Path, seed, 600, "wait 300\ndump\n");
        Assert.True(exit == 0, errors);
        var summary = lines[^1].GetProperty("autoplay");
        Assert.Equal(600, summary.GetProperty("t").GetDouble(), 0);
        Assert.True(summary.GetProperty("runs").GetInt32() >= 1);
        Assert.InRange(summary.GetProperty("objects").GetInt32(), 1, 5000);
        var dump = lines[0];
        Assert.Equal(300, dump.GetProperty("t").GetDouble(), 1);
        Assert.DoesNotContain(dump.Events("log"), e => e.GetProperty("log").GetString() == "exception");
    }
}
