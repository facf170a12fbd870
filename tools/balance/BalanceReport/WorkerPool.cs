using System.Diagnostics;
using System.Globalization;

namespace Vellomar.Tools.Balance;

/// <summary>
/// Runs this tool again as worker processes, as many at once as there are cores: the game keeps
/// process-wide state, so one process plays one thing at a time. A worker writes one line per
/// finished piece of work and a "#" line before each; a worker that dies or says nothing for too
/// long is reported with the last "#" line it wrote, and the caller decides what to run again.
/// </summary>
sealed class WorkerPool(int jobs, TimeSpan silenceLimit)
{
    public sealed record Job(string Name, string[] Args, Action<string> OnResult, Action<Job, string> OnFailure);

    readonly Queue<Job> _queue = new();
    readonly object _gate = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    int _done, _total;

    /// <summary>Units of work (seeds) the progress line counts toward.</summary>
    public void Expect(int units)
    {
        lock (_gate) _total += units;
    }

    public void Add(Job job)
    {
        lock (_gate) _queue.Enqueue(job);
    }

    /// <summary>One unit done: the progress line on standard error moves on.</summary>
    public void Tick()
    {
        int done, total;
        lock (_gate) { done = ++_done; total = _total; }
        if (done % Math.Max(1, total / 100) != 0 && done != total) return;
        var elapsed = _clock.Elapsed;
        var left = done == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(elapsed.TotalSeconds * (total - done) / done);
        Console.Error.Write(string.Create(CultureInfo.InvariantCulture,
            $"\r{done}/{total} done, {elapsed:mm\\:ss} elapsed, about {left:mm\\:ss} left   "));
        if (done == total) Console.Error.WriteLine();
    }

    public void RunAll()
    {
        var threads = new List<Thread>();
        for (int i = 0; i < jobs; i++)
        {
            var t = new Thread(Loop) { IsBackground = true };
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
    }

    void Loop()
    {
        while (true)
        {
            Job? job;
            lock (_gate) job = _queue.Count > 0 ? _queue.Dequeue() : null;
            // A failed job may queue a follow-up; a short wait lets it appear before this thread gives up.
            if (job == null)
            {
                bool busy;
                lock (_gate) busy = _running > 0;
                if (!busy) return;
                Thread.Sleep(50);
                continue;
            }
            lock (_gate) _running++;
            try { RunOne(job); }
            finally { lock (_gate) _running--; }
        }
    }

    int _running;

    void RunOne(Job job)
    {
        var start = SelfStart(job.Args);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a worker");
        string last = "(nothing yet)";
        var lastLine = Stopwatch.StartNew();
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) if (errors.Length < 4000) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                lock (lastLine) lastLine.Restart();
                if (line.StartsWith('#')) last = line[1..].Trim();
                else if (line.Length > 0) job.OnResult(line);
            }
        })
        { IsBackground = true };
        reader.Start();
        while (!process.WaitForExit(500))
        {
            TimeSpan quiet;
            lock (lastLine) quiet = lastLine.Elapsed;
            if (quiet > silenceLimit)
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                process.WaitForExit();
                reader.Join();
                job.OnFailure(job, "hung (no progress for " + quiet.TotalSeconds.ToString("F0", CultureInfo.InvariantCulture) + " s) at: " + last);
                return;
            }
        }
        reader.Join();
        if (process.ExitCode != 0)
        {
            string why;
            lock (errors) why = errors.ToString().Trim();
            int cut = why.IndexOf('\n');
            job.OnFailure(job, "crashed (exit " + process.ExitCode.ToString(CultureInfo.InvariantCulture) + ") at: " + last
                + (why.Length > 0 ? " — " + (cut > 0 ? why[..cut] : why) : ""));
        }
    }

    /// <summary>This same program, whether it runs as an apphost or under the dotnet host.</summary>
    static ProcessStartInfo SelfStart(string[] args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
