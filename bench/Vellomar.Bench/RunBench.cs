/*
 * Measures the game's step under two workloads, one after the other: a level 1 run held in motion
 * by Step, then a game played by the bot through Play. Both create a session on a fresh temporary
 * folder, warm it up, attach the optional probe, and compare counters read before and after a
 * frame. The sessions are reached through the same game statics (track, UI, save data), so the
 * first is shut down before Autoplay creates the second. Managed bytes come from the current
 * thread's counter, less what the probe allocated for itself.
 */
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
        bool record = false, profile = false, sites = false;
        // Flags stand alone; the other options read the next argument, which the loop then visits
        // and passes over. In "--frames 500" the 500 is parsed at the first position and matches
        // nothing at the second. A trailing "--frames" with no value ends the loop and keeps the
        // default.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--record") record = true;
            else if (args[i] == "--profile") profile = true;
            else if (args[i] == "--allocs") profile = sites = true;
            else if (i + 1 >= args.Length) break;
            else if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup") warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        string dir = Path.Combine(Path.GetTempPath(), "vellomar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // With --record every frame is also written as a script line, as --record FILE does.
        using var recorder = record ? new SessionRecorder(Path.Combine(dir, "recording.txt"), 1, 1_000_000, Console.Error.WriteLine) : null;
        // The fixed clock and seed, with an empty data folder, give each launch the same starting
        // conditions.
        var session = GameSession.Create(new GameSessionOptions { DataDir = dir, ClockUnixSeconds = 1_000_000, Seed = 1, Recorder = recorder },
            new SilentAudioOutput(), new NoHostBridge());
        try
        {
            // 220 steps of 1/60 s are about 3.7 simulated seconds, which pass before startGame is
            // called.
            for (int i = 0; i < 220; i++) session.Step(Frame);
            GameManager.Instance!.startGame();
            for (int i = 0; i < warmup; i++) Step(session);

            var track = TrackManager.s_Instance!;
            var world = session.World;
            // Asking for sites also turns profiling on, so the probe is not null wherever sites is
            // true.
            var probe = profile ? new StepProfile(sites) { FrameKind = "level-1" } : null;
            // Attached after the warm-up, so the profile covers the measured frames alone.
            world.Probe = probe;
            // Two independent splits of the same frames: quiet or recycle, and copy or bare. Each
            // frame is added once to both, so either pair sums to the whole run.
            long quietBytes = 0, recycleBytes = 0, maxQuiet = 0, copyBytes = 0, bareBytes = 0, maxBare = 0;
            int quietFrames = 0, recycleFrames = 0, quietWithAlloc = 0, copyFrames = 0, bareFrames = 0, bareWithAlloc = 0;
            long wall = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                int segments = track.m_Segments.Count;
                long copies = world.CopyCount;
                // The probe's own allocations are taken off at both ends. If the counter goes from
                // 10,000 to 10,900 while OwnBytes goes from 400 to 700, the frame is charged
                // 10,200 - 9,600 = 600 bytes.
                long a = GC.GetAllocatedBytesForCurrentThread() - (probe?.OwnBytes ?? 0);
                Step(session);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - (probe?.OwnBytes ?? 0) - a;
                // Must follow the byte reading: EndFrame may allocate for its site listing, and
                // that is not added to OwnBytes.
                probe?.EndFrame(world.CopyCount != copies);
                // A segment count that differs after the step, up or down, marks a recycle.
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
            world.Probe = null;
            // Widened to double before multiplying; 20,000 frames give about 333 simulated
            // seconds.
            double simulated = frames * (double)Frame;
            Console.WriteLine("run bench: level 1" + (record ? ", recorded" : "") + ", " + frames + " frames (" + simulated.ToString("0", CultureInfo.InvariantCulture) + " s simulated) after " + warmup + " warm-up frames");
            Console.WriteLine("  simulated seconds per wall second: " + (simulated / seconds).ToString("0", CultureInfo.InvariantCulture));
            Console.WriteLine("  mean frame time: " + (seconds / frames * 1e6).ToString("0.0", CultureInfo.InvariantCulture) + " us");
            Console.WriteLine("  frames without a recycle: " + quietFrames + ", mean bytes " + Mean(quietBytes, quietFrames) + ", with any allocation " + quietWithAlloc + ", most " + maxQuiet);
            Console.WriteLine("  frames with a recycle: " + recycleFrames + ", mean bytes " + Mean(recycleBytes, recycleFrames));
            Console.WriteLine("  frames that copy an object: " + copyFrames + ", mean bytes " + Mean(copyBytes, copyFrames));
            Console.WriteLine("  frames without a copy: " + bareFrames + ", mean bytes " + Mean(bareBytes, bareFrames) + ", with any allocation " + bareWithAlloc + ", most " + maxBare);
            Console.WriteLine("  mean bytes over all frames: " + Mean(quietBytes + recycleBytes, frames));
            probe?.Print(frames, seconds);
            if (sites) probe!.PrintSites();
        }
        finally
        {
            // The session uses the folder, so it ends before the folder is deleted. A delete that
            // fails with an IOException is ignored and leaves the folder behind.
            session.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        // Starts from a new session and folder; the recorder is not passed on, so --record affects
        // the first workload only.
        return Autoplay(frames, warmup, profile, sites);
    }

    /// <summary>What one kind of frame cost over the autoplay run.</summary>
    sealed class Kind(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// Frames is CopyFrames plus BareFrames, and SaveFrames counts a subset of BareFrames.
        /// </summary>
        public int Frames, CopyFrames, BareFrames, BareWithAlloc, SaveFrames, SaveWithAlloc;
        public long Ticks, CopyBytes, BareBytes, MostBare, SaveBytes;
    }

    /// <summary>
    /// The bot plays from the main menu on: runs, treasure boxes, boss battles, the loot panel after a boss and
    /// the result panel, level after level (its stamina is topped up so it never stops). Prints simulated seconds
    /// per wall second and the bytes each kind of frame allocates, frames that copy an object apart, and the
    /// frames that save the record among those that copy nothing.
    /// </summary>
    static int Autoplay(int frames, int warmup, bool profile, bool sites)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vellomar-bench-" + Guid.NewGuid().ToString("N"));
        var session = GameSession.Create(new GameSessionOptions { DataDir = dir, ClockUnixSeconds = 1_000_000, Seed = 1 },
            new SilentAudioOutput(), new NoHostBridge());
        // Wrapped before the first Play, so warm-up saves count in the printed total, while the
        // per-kind figures start after the warm-up.
        var saves = new CountingStore(session.World.Store);
        session.World.Store = saves;
        var bot = new Autoplayer();
        var kinds = new Dictionary<string, Kind>();
        try
        {
            var world = session.World;
            for (int i = 0; i < warmup; i++) Play(session, bot);
            var probe = profile ? new StepProfile(sites) : null;
            world.Probe = probe;
            long wall = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                // Named before the step, so a frame that changes screens is charged to the screen
                // it began on.
                string name = KindOf();
                if (probe is not null) probe.FrameKind = name;
                // A new entry is allocated here, ahead of the byte reading, to keep it out of the
                // frame's figure.
                if (!kinds.TryGetValue(name, out var kind)) kinds[name] = kind = new Kind(name);
                long copies = world.CopyCount;
                int flushes = saves.Saves;
                long a = GC.GetAllocatedBytesForCurrentThread() - (probe?.OwnBytes ?? 0);
                long t = Stopwatch.GetTimestamp();
                Play(session, bot);
                kind.Ticks += Stopwatch.GetTimestamp() - t;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - (probe?.OwnBytes ?? 0) - a;
                probe?.EndFrame(world.CopyCount != copies);
                kind.Frames++;
                // A frame that both copies and saves stops here and does not appear in the saving
                // columns.
                if (world.CopyCount != copies) { kind.CopyFrames++; kind.CopyBytes += bytes; continue; }
                kind.BareFrames++;
                kind.BareBytes += bytes;
                if (bytes > 0) kind.BareWithAlloc++;
                kind.MostBare = Math.Max(kind.MostBare, bytes);
                if (saves.Saves != flushes)
                {
                    kind.SaveFrames++;
                    kind.SaveBytes += bytes;
                    if (bytes > 0) kind.SaveWithAlloc++;
                }
            }
            double seconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
            world.Probe = null;
            double simulated = frames * (double)Frame;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"autoplay bench: from the menu, the bot playing, {frames} frames ({simulated.ToString("0", inv)} s simulated) after {warmup} warm-up frames; "
                + $"runs {bot.Runs}, levels won {bot.LevelsWon}, lost {bot.LevelsLost}, saves {saves.Saves}");
            Console.WriteLine("  simulated seconds per wall second: " + (simulated / seconds).ToString("0", inv) + " (goal 2000)");
            Console.WriteLine($"  {"kind of frame",-14} {"frames",7} {"sim s/s",8} {"copy fr",8} {"bytes",8} {"no-copy fr",10} {"bytes",7} {"w/ alloc",8} {"most",7} {"saving fr",9} {"bytes",7} {"w/ alloc",8}");
            foreach (var k in kinds.Values.OrderByDescending(k => k.Frames))
            {
                // Stopwatch ticks become seconds; 600 frames in 0.005 s print as 2000 simulated
                // seconds per second. The floor of 1e-9 below prevents a division by zero.
                double kindSeconds = k.Ticks / (double)Stopwatch.Frequency;
                Console.WriteLine($"  {k.Name,-14} {k.Frames,7} {(k.Frames * (double)Frame / Math.Max(kindSeconds, 1e-9)).ToString("0", inv),8} {k.CopyFrames,8} {Mean(k.CopyBytes, k.CopyFrames),8} "
                    + $"{k.BareFrames,10} {Mean(k.BareBytes, k.BareFrames),7} {k.BareWithAlloc,8} {k.MostBare,7} {k.SaveFrames,9} {Mean(k.SaveBytes, k.SaveFrames),7} {k.SaveWithAlloc,8}");
            }
            Console.WriteLine("  (bytes are means per frame; goal: 0 in every frame that copies no object, saving frames included)");
            probe?.Print(frames, seconds);
            if (sites) probe!.PrintSites();
            return 0;
        }
        finally
        {
            session.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Times the bot's decision and the step as separate parts, though the caller's bytes and ticks
    /// include both. Each Begin needs its End, because the probe keeps open parts on a stack.
    /// </summary>
    static void Play(GameSession session, Autoplayer bot)
    {
        if (GameData.saveData is { Tili: < 1 } data) data.Tili = 5;
        var probe = session.World.Probe;
        long mark = probe?.Begin() ?? 0;
        var input = bot.Next(session.World);
        probe?.End("bot", null, mark);
        mark = probe?.Begin() ?? 0;
        session.Step(Frame, input);
        probe?.End("whole", null, mark);
    }

    /// <summary>
    /// The first active panel wins, so the order matters: a result, share or box panel is reported
    /// even when the menu or a run is active behind it.
    /// </summary>
    static string KindOf()
    {
        var ui = Global.uiManager;
        if (ui is null) return "start-up";
        if (ui.Result.Object.ActiveSelf) return "result panel";
        if (ui.Share.Object.ActiveSelf) return "share panel";
        if (ui.Box.Object.ActiveSelf) return UIBox.OpenType == 2 ? "loot panel" : "box panel";
        if (ui.Loading.Object.ActiveSelf) return "loading";
        if (ui.Main.Object.ActiveSelf) return "menu";
        // Comparing with true makes a missing track count as "running".
        return TrackManager.s_Instance?.IsBoosBattle == true ? "boss battle" : "running";
    }

    /// <summary>Counts the flushes that wrote something: the frames that save.</summary>
    sealed class CountingStore(IKeyValueStore inner) : StoreWrapper(inner)
    {
        public int Saves { get; private set; }

        public override void Flush()
        {
            // Read before the inner flush, while the flag still tells whether there is something
            // to write; the flush is passed on either way.
            if (Inner.IsDirty) Saves++;
            Inner.Flush();
        }
    }

    /// <summary>
    /// A kind with no frames prints a dash instead of dividing by zero; 1500 bytes over 4 frames
    /// print as 375.
    /// </summary>
    static string Mean(long bytes, int frames) => frames == 0 ? "-" : (bytes / (double)frames).ToString("0", CultureInfo.InvariantCulture);

    // The hero must not die and the stage must not end, or the track would stop or run empty.
    static void Step(GameSession session)
    {
        var probe = session.World.Probe;
        long mark = probe?.Begin() ?? 0;
        var hud = Global.uiManager.GameRun;
        // Topped up before the step, so the frame starts with at least 1000 hit points: 999
        // becomes 1,000,000, while 1000 stays.
        if (hud.playercurr_hp < 1000) hud.playercurr_hp = 1_000_000;
        var track = TrackManager.s_Instance!;
        if (track.IsBoosBattle) track.InitInfo();
        // Checked after InitInfo, so a track that the restart leaves standing moves again within
        // the same frame.
        if (!track.m_IsMoving) track.StartMove();
        // Closes the upkeep as its own part, keeping its cost out of "whole".
        probe?.End("keep", null, mark);
        mark = probe?.Begin() ?? 0;
        session.Step(Frame);
        probe?.End("whole", null, mark);
    }
}
