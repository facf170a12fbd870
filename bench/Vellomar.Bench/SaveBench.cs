using System.Diagnostics;
using System.Globalization;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Bench;

/// <summary>
/// What saving costs the frame. A headless run of the real game (the run bench's workload: the track
/// kept moving, monsters rammed, so the record is saved about twice a second) on a real data folder,
/// once on the plain disk and once on a stand-in disk whose every sync takes 15 ms, as a slow laptop
/// disk does. Reports per run the frame times (median, 99th percentile, worst), the time the frame
/// spent in each save, and the managed bytes a saving frame allocates.
/// </summary>
public static class SaveBench
{
    const float Frame = 1 / 60f;

    public static int Run(ReadOnlySpan<string> args)
    {
        int frames = 6_000, warmup = 600;
        double syncMs = 15;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup") warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--sync-ms") syncMs = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        Console.WriteLine("save bench: level 1, " + frames + " frames after " + warmup + " warm-up frames");
        Measure("plain disk", null, frames, warmup);
        Measure("sync takes " + syncMs.ToString("0.#", CultureInfo.InvariantCulture) + " ms", new SlowSyncDisk(TimeSpan.FromMilliseconds(syncMs)), frames, warmup);
        return 0;
    }

    static void Measure(string name, StoreDisk? disk, int frames, int warmup)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vellomar-bench-" + Guid.NewGuid().ToString("N"));
        var session = GameSession.Create(new GameSessionOptions { DataDir = dir, ClockUnixSeconds = 1_000_000, Seed = 1, StoreDisk = disk },
            new SilentAudioOutput(), new NoHostBridge());
        var timed = new TimedStore(session.World.Store);
        session.World.Store = timed;
        try
        {
            for (int i = 0; i < 220; i++) session.Step(Frame);
            GameManager.Instance!.startGame();
            for (int i = 0; i < warmup; i++) Step(session);

            var frameMs = new double[frames];
            var saveMs = new List<double>(frames);
            long savingBytes = 0, flushBytes = timed.FlushBytes;
            double worstSavingFrame = 0;
            int savingFrames = 0, plainSavingFrames = 0;
            long plainSavingBytes = 0;
            var world = session.World;
            long wall = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                int saves = timed.Flushes;
                long copies = world.CopyCount;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                Step(session);
                frameMs[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (timed.Flushes != saves)
                {
                    saveMs.Add(timed.LastFlushMs);
                    savingFrames++;
                    savingBytes += bytes;
                    // A ram saves the experience and copies a number popup: those frames may allocate for the copy.
                    if (world.CopyCount == copies) { plainSavingFrames++; plainSavingBytes += bytes; }
                    worstSavingFrame = Math.Max(worstSavingFrame, frameMs[i]);
                }
            }
            double seconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
            Array.Sort(frameMs);
            saveMs.Sort();
            Console.WriteLine("  " + name + ": " + savingFrames + " saves in " + (frames * Frame).ToString("0", CultureInfo.InvariantCulture)
                + " s simulated, " + (frames * Frame / seconds).ToString("0", CultureInfo.InvariantCulture) + " simulated s per wall s");
            Console.WriteLine("    frame ms: median " + F(Pct(frameMs, 0.5)) + ", p99 " + F(Pct(frameMs, 0.99)) + ", worst " + F(frameMs[^1]));
            if (saveMs.Count > 0)
                Console.WriteLine("    save ms (time in the flush): median " + F(Pct(saveMs, 0.5)) + ", p99 " + F(Pct(saveMs, 0.99))
                    + ", worst " + F(saveMs[^1]) + "; worst saving frame " + F(worstSavingFrame)
                    + "; bytes per saving frame " + (savingBytes / Math.Max(1, savingFrames)).ToString(CultureInfo.InvariantCulture)
                    + ", of them in the store's flush " + ((timed.FlushBytes - flushBytes) / Math.Max(1, savingFrames)).ToString(CultureInfo.InvariantCulture)
                    + "; saving frames that copy nothing " + plainSavingFrames.ToString(CultureInfo.InvariantCulture)
                    + ", their bytes " + plainSavingBytes.ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            session.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static double Pct(IReadOnlyList<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    static string F(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);

    // The hero must not die and the stage must not end, or the track would stop or run empty.
    static void Step(GameSession session)
    {
        var hud = Global.uiManager.GameRun;
        if (hud.playercurr_hp < 1000) hud.playercurr_hp = 1_000_000;
        var track = TrackManager.s_Instance!;
        if (track.IsBoosBattle) track.InitInfo();
        if (!track.m_IsMoving) track.StartMove();
        session.Step(Frame);
    }

    /// <summary>The real disk, but every sync to the device takes as long as a slow disk's.</summary>
    sealed class SlowSyncDisk(TimeSpan sync) : StoreDisk
    {
        public override void Write(string path, ReadOnlySpan<byte> bytes, bool sync1)
        {
            base.Write(path, bytes, sync1);
            if (sync1) Thread.Sleep(sync);
        }
    }

    /// <summary>Times each flush of the store it wraps.</summary>
    sealed class TimedStore(IKeyValueStore inner) : StoreWrapper(inner)
    {
        public int Flushes { get; private set; }
        public double LastFlushMs { get; private set; }
        public long FlushBytes { get; private set; }

        public override void Flush()
        {
            if (!Inner.IsDirty) return;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            Inner.Flush();
            LastFlushMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            FlushBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Flushes++;
        }
    }
}
