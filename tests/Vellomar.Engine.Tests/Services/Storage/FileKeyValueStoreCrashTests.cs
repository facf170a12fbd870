using System.Diagnostics;
using System.Globalization;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

/// <summary>
/// Kills a writer process at random moments and checks that every load afterwards reads cleanly and
/// sees the last number the writer confirmed, or the one it was writing when it died.
/// </summary>
public sealed class FileKeyValueStoreCrashTests : IDisposable
{
    private const int Kills = 30;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_writer_never_leaves_an_unreadable_store()
    {
        var random = new Random(20240501);
        var confirmed = 0;
        var totalWrites = 0;
        var awaited = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var lines = new List<string>();
            using (var child = StartWriter())
            {
                try
                {
                    // Counted in confirmed writes, not in time: a slow machine gets the same mix of kills.
                    var writes = random.Next(0, 6);
                    awaited += writes;
                    RunUntilKilled(child, lines, writes, random.Next(0, 4));
                }
                finally
                {
                    // A failed check must not leave the writer running and holding the test run open.
                    if (!child.HasExited)
                        child.Kill();
                }
            }

            var last = confirmed;
            for (var i = 1; i < lines.Count; i++)
                last = int.Parse(lines[i], CultureInfo.InvariantCulture);
            totalWrites += last - confirmed;

            var (counter, text, errors) = LoadAsNextStartWould();
            Assert.True(errors.Count == 0, "load after kill " + kill + " logged: " + string.Join("; ", errors));
            Assert.InRange(counter, last, last + 1);
            Assert.StartsWith(counter.ToString(CultureInfo.InvariantCulture) + ":", text);
            Assert.DoesNotContain(_folder.FileNames(), n => n.Contains(".corrupt-"));
            confirmed = counter;
        }
        // The kills landed while the writer was busy, not only before its first write.
        Assert.True(totalWrites >= awaited && awaited > Kills, totalWrites + " writes in " + Kills + " runs, " + awaited + " awaited");
    }

    /// <summary>Kills the writer once it has confirmed <paramref name="writes"/> writes, then a few milliseconds more into the next.</summary>
    private static void RunUntilKilled(Process child, List<string> lines, int writes, int extraMilliseconds)
    {
        // Read the writer's output all along, so a full pipe never holds it up.
        var reading = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                lock (lines)
                    lines.Add(line);
            }
        });
        reading.Start();
        var started = Stopwatch.StartNew();
        while (Count(lines) == 0 && !child.HasExited && started.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(1);
        Assert.True(Count(lines) > 0 && lines[0].StartsWith("ready ", StringComparison.Ordinal), "writer did not start");

        started.Restart();
        while (Count(lines) < 1 + writes && !child.HasExited && started.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(0);
        Assert.True(Count(lines) >= 1 + writes, "writer stopped writing");
        if (extraMilliseconds > 0)
            Thread.Sleep(extraMilliseconds);
        child.Kill();
        Assert.True(child.WaitForExit(30_000), "writer did not die");
        Assert.True(reading.Join(30_000), "writer output did not end");
    }

    private static int Count(List<string> lines)
    {
        lock (lines)
            return lines.Count;
    }

    private (int Counter, string Text, List<string> Errors) LoadAsNextStartWould()
    {
        using var log = new Log { CaptureStackTraces = false };
        var errors = new List<string>();
        log.SubscribeAnyThread(m =>
        {
            if (m.IsError)
                errors.Add(m.Text);
        });
        var store = new FileKeyValueStore(_folder.Path, log);
        return (store.GetInt("counter", 0), store.GetString("text", "0:"), errors);
    }

    private Process StartWriter()
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vellomar.StoreCrashChild.dll"));
        info.ArgumentList.Add(_folder.Path);
        return Process.Start(info) ?? throw new InvalidOperationException("cannot start the writer");
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
