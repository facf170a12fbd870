using System.Diagnostics;
using System.Globalization;
using Vellomar.Engine;

namespace Vellomar.Bench;

/// <summary>Where a frame's time and bytes go: each callback and phase of the world's step, summed by phase and type.</summary>
sealed class StepProfile : IStepProbe
{
    sealed class Part
    {
        public long Ticks, Bytes, FrameBytes, BareBytes;
        public int Calls, BareFramesWithAlloc;
    }

    /// <summary>One innermost place that allocated in frames that copied nothing: how often and where first.</summary>
    sealed class Site
    {
        public long Bytes, Most;
        public int Frames;
        public readonly List<string> First = new(4);
    }

    readonly Dictionary<(string, Type?, System.Reflection.MethodInfo?), Part> _parts = new();
    // Parts nest (the whole step around its callbacks): each open part keeps its start and what its inner parts allocated.
    // What the probe allocates itself (a new part's entry) is moved out of the open parts' windows.
    (long Start, long Inner)[] _open = new (long, long)[16];
    int _depth;
    // With a listing, the bytes each part allocated itself (inner parts left out) in the current frame; kept by key, so the
    // probe itself allocates nothing inside a frame.
    readonly bool _list;
    readonly List<((string, Type?, System.Reflection.MethodInfo?) Key, long Bytes)> _frameSites = new(64);
    readonly Dictionary<(string, Type?, System.Reflection.MethodInfo?), Site> _sites = new();
    int _frame;

    public StepProfile(bool listSites = false) => _list = listSites;

    /// <summary>Names the frame about to run (its kind), for the listing.</summary>
    public string FrameKind { get; set; } = "";

    /// <summary>What the probe allocated itself, to take out of a frame's bytes.</summary>
    public long OwnBytes { get; private set; }

    public long Begin()
    {
        if (_depth == _open.Length) Array.Resize(ref _open, _depth * 2);
        _open[_depth++] = (GC.GetAllocatedBytesForCurrentThread(), 0);
        return Stopwatch.GetTimestamp();
    }

    public void End(string phase, object? part, long mark)
    {
        long ticks = Stopwatch.GetTimestamp() - mark;
        long now = GC.GetAllocatedBytesForCurrentThread();
        var (start, inner) = _open[--_depth];
        long bytes = now - start;
        if (_depth > 0) _open[_depth - 1].Inner += bytes;
        // A tween is named by the method it calls, a routine by its body's type (the iterator of its method).
        var key = part is Delegate d ? (phase, d.Method.DeclaringType, d.Method) : (phase, part?.GetType(), null);
        if (!_parts.TryGetValue(key, out var p)) _parts[key] = p = new Part();
        p.Ticks += ticks;
        p.Bytes += bytes;
        p.FrameBytes += bytes;
        p.Calls++;
        if (_list && bytes - inner > 0) _frameSites.Add((key, bytes - inner));
        long own = GC.GetAllocatedBytesForCurrentThread() - now;
        for (int i = 0; i < _depth; i++) _open[i].Start += own;
        OwnBytes += own;
    }

    /// <summary>After each frame: what the parts allocated in a frame that copied no object is what should be 0.</summary>
    public void EndFrame(bool copied)
    {
        foreach (var p in _parts.Values)
        {
            if (!copied && p.FrameBytes > 0)
            {
                p.BareBytes += p.FrameBytes;
                p.BareFramesWithAlloc++;
            }
            p.FrameBytes = 0;
        }
        if (!copied)
        {
            foreach (var (name, bytes) in _frameSites)
            {
                if (!_sites.TryGetValue(name, out var s)) _sites[name] = s = new Site();
                s.Frames++;
                s.Bytes += bytes;
                s.Most = Math.Max(s.Most, bytes);
                if (s.First.Count < 4) s.First.Add(_frame + " " + FrameKind + " " + bytes + " B");
            }
        }
        _frameSites.Clear();
        _frame++;
    }

    static string NameOf((string, Type?, System.Reflection.MethodInfo?) key) =>
        key.Item3 is { } m ? m.DeclaringType?.Name + "." + m.Name : key.Item2?.Name ?? "-";

    public void Print(int frames, double wallSeconds, int top = 60)
    {
        var inv = CultureInfo.InvariantCulture;
        double frameUs = wallSeconds / frames * 1e6;
        Console.WriteLine($"  where a frame's {frameUs.ToString("0.0", inv)} us go (the step's parts timed one by one, inside \"whole\" when the bot plays; the rest is the timing itself):");
        Console.WriteLine($"  {"phase",-9} {"part",-24} {"us/frame",9} {"share",6} {"calls/fr",8} {"bytes/fr",9} {"no-copy B",9} {"no-copy fr w/ alloc",19}");
        foreach (var (key, p) in _parts.OrderByDescending(kv => kv.Value.Ticks).Take(top))
        {
            double us = p.Ticks * 1e6 / Stopwatch.Frequency / frames;
            Console.WriteLine($"  {key.Item1,-9} {NameOf(key),-24} {us.ToString("0.00", inv),9} {(us / frameUs).ToString("0%", inv),6} "
                + $"{(p.Calls / (double)frames).ToString("0.0", inv),8} {(p.Bytes / (double)frames).ToString("0", inv),9} {p.BareBytes,9} {p.BareFramesWithAlloc,19}");
        }
    }

    /// <summary>The innermost parts that allocated in frames that copied nothing, with the first frames (number, kind, bytes) each did it in.</summary>
    public void PrintSites()
    {
        Console.WriteLine($"  allocations in frames that copy nothing, by the innermost part that made them ({_sites.Count} parts):");
        Console.WriteLine($"  {"part",-48} {"frames",6} {"bytes",8} {"most",6}  first frames");
        foreach (var (key, s) in _sites.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"  {key.Item1 + " " + NameOf(key),-48} {s.Frames,6} {s.Bytes,8} {s.Most,6}  {string.Join("; ", s.First)}");
    }
}
