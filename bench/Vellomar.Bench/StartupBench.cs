using System.Diagnostics;
using System.Globalization;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Bench;

/// <summary>
/// Start-up of the real game headless: the first session of the process (compiling included), the median of
/// later ones, and the content check alone (every level, the lottery and the talent tree, read and checked).
/// </summary>
public static class StartupBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        int sessions = 20;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--sessions") sessions = int.Parse(args[i + 1], CultureInfo.InvariantCulture);

        string dir = Path.Combine(Path.GetTempPath(), "vellomar-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var times = new List<double>();
            for (int i = 0; i <= sessions; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var session = GameSession.Create(new GameSessionOptions { DataDir = dir, ClockUnixSeconds = 1_000_000, Seed = 1 },
                    new SilentAudioOutput(), new NoHostBridge());
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (i == sessions) Console.WriteLine("  content read and checked once more: " + Ms(ReadAgain(20)) + " ms (median of 20)");
                session.Shutdown();
            }
            Console.WriteLine("startup bench: headless session creation (scene, record, every definition read and checked, level built)");
            Console.WriteLine("  first session of the process: " + Ms(times[0]) + " ms");
            var warm = times.GetRange(1, sessions);
            warm.Sort();
            Console.WriteLine("  later sessions, median of " + sessions + ": " + Ms(warm[sessions / 2]) + " ms");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Reading every definition again in the live session, checks included: what the check adds is the difference to a read alone.</summary>
    static double ReadAgain(int times)
    {
        var all = new List<double>();
        for (int i = 0; i < times; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            MapInfo.ReadAllInfo();
            all.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        all.Sort();
        return all[times / 2];
    }

    static string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture);
}
