using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Hosting;

/// <summary>The log file a bug report comes with: a header per session, and a size it never outgrows.</summary>
public class SessionLogTests
{
    [Fact]
    public void Every_session_opens_its_log_with_what_it_takes_to_run_it_again()
    {
        using var dir = new TempDir();
        var run = ScriptRun.Of("clock +100\nrestart\ndump\n", dir.Path, 1_234_567);
        Assert.True(run.Exit == 0, run.Errors);

        var headers = File.ReadAllLines(Path.Combine(dir.Path, GameSession.LogFileName)).Where(l => l.Contains("session start:")).ToList();
        Assert.Equal(2, headers.Count);
        Assert.Matches(@"\[Info\] session start: version \d+\.\d+\.\d+( \(\w+\))?, seed 3, clock 1234567 \(set\), data folder "".+"", resources folder "".+"", headless$", headers[0]);
        Assert.Contains("data folder \"" + dir.Path + "\"", headers[0]);
        Assert.Contains("resources folder \"" + ResourceCopy.Shipped + "\"", headers[0]);
        // The relaunch names the clock it starts on.
        Assert.Contains(", clock 1234667 (set)", headers[1]);
        // The header is for the file, not for the game's events.
        Assert.DoesNotContain(run.Last.Events("log"), e => e.GetProperty("text").GetString()!.Contains("session start"));
    }

    [Fact]
    public void A_log_grown_past_its_size_in_earlier_sessions_is_rolled_over_at_the_next()
    {
        using var dir = new TempDir();
        string log = Path.Combine(dir.Path, GameSession.LogFileName);
        File.WriteAllText(log, new string('x', (int)Log.DefaultMaxFileBytes));

        Assert.Equal(0, ScriptRun.Of("dump\n", dir.Path).Exit);

        Assert.Equal(Log.DefaultMaxFileBytes, new FileInfo(Log.PreviousFile(log)).Length);
        Assert.StartsWith("session start:", File.ReadLines(log).First()[31..]);
    }
}
