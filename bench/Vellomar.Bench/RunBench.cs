using System.Diagnostics;
using System.Globalization;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Bench;

/// <summary>
/// A headless run on level 1 of the real game: the start button pressed after loading, the hero kept
/// alive and each stage restarted when its boss stage begins, so the track keeps carrying monsters and
/// boxes. Reports simulated seconds per wall second and managed bytes allocated per frame, split into
/// frames that recycle a piece (which copies monsters and maybe a box) and frames that do not, and
/// into frames that copy any object and frames that copy none.
/// </summary>
public static class RunBench
{
    const float Frame = 1 / 60f;

    public static int Run(ReadOnlySpan<string> args)
    {
        int frames = 20_000, warmup = 3_000;
        bool record = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--record") record = true;
            else if (i + 1 >= args.Length) break;
            else if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup") warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        string dir = Path.Combine(Path.GetTempPath(), "vellomar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // With --record every frame is also written as a script line, as --record FILE does.
        using var recorder = record ? new SessionRecorder(Path.Combine(dir, "recording.txt"), 1, 1_000_000, Console.Error.WriteLine) : null;
        var session = GameSession.Create(new GameSessionOptions { DataDir = dir, ClockUnixSeconds = 1_000_000, Seed = 1, Recorder = recorder },
            new SilentAudioOutput(), new NoHostBridge());
        try
        {
            for (int i = 0; i < 220; i++) session.Step(Frame);
            GameManager.Instance!.startGame();
            for (int i = 0; i < warmup; i++) Step(session);

            var track = TrackManager.s_Instance!;
            var world = session.World;
            long quietBytes = 0, recycleBytes = 0, maxQuiet = 0, copyBytes = 0, bareBytes = 0, maxBare = 0;
            int quietFrames = 0, recycleFrames = 0, quietWithAlloc = 0, copyFrames = 0, bareFrames = 0, bareWithAlloc = 0;
            long wall = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                int segments = track.m_Segments.Count;
                long copies = world.CopyCount;
                long a = GC.GetAllocatedBytesForCurrentThread();
                Step(session);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
                if (track.m_Segments.Count != segments) { recycleFrames++; recycleBytes += bytes; }
                else
                {
                    quietFrames++;
                    quietBytes += bytes;
                    if (bytes > 0) quietWithAlloc++;
                    maxQuiet = Math.Max(maxQuiet, bytes);
                }
                // Copies (monsters, boxes, shots, tips) are what the game's rules make; every other frame should allocate nothing.
                if (world.CopyCount != copies) { copyFrames++; copyBytes += bytes; }
                else
                {
                    bareFrames++;
                    bareBytes += bytes;
                    if (bytes > 0) bareWithAlloc++;
                    maxBare = Math.Max(maxBare, bytes);
                }
            }
            double seconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
            double simulated = frames * (double)Frame;
            Console.WriteLine("run bench: level 1" + (record ? ", recorded" : "") + ", " + frames + " frames (" + simulated.ToString("0", CultureInfo.InvariantCulture) + " s simulated) after " + warmup + " warm-up frames");
            Console.WriteLine("  simulated seconds per wall second: " + (simulated / seconds).ToString("0", CultureInfo.InvariantCulture));
            Console.WriteLine("  mean frame time: " + (seconds / frames * 1e6).ToString("0.0", CultureInfo.InvariantCulture) + " us");
            Console.WriteLine("  frames without a recycle: " + quietFrames + ", mean bytes " + Mean(quietBytes, quietFrames) + ", with any allocation " + quietWithAlloc + ", most " + maxQuiet);
            Console.WriteLine("  frames with a recycle: " + recycleFrames + ", mean bytes " + Mean(recycleBytes, recycleFrames));
            Console.WriteLine("  frames that copy an object: " + copyFrames + ", mean bytes " + Mean(copyBytes, copyFrames));
            Console.WriteLine("  frames without a copy: " + bareFrames + ", mean bytes " + Mean(bareBytes, bareFrames) + ", with any allocation " + bareWithAlloc + ", most " + maxBare);
            Console.WriteLine("  mean bytes over all frames: " + Mean(quietBytes + recycleBytes, frames));
            return 0;
        }
        finally
        {
            session.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string Mean(long bytes, int frames) => frames == 0 ? "-" : (bytes / (double)frames).ToString("0", CultureInfo.InvariantCulture);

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
}
