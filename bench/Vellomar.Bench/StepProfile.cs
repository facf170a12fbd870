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

    readonly Dictionary<(string, Type?, System.Reflection.MethodInfo?), Part> _parts = new();
    // Parts nest (the whole step around its callbacks), so the bytes at each begin wait on a stack.
    readonly Stack<long> _bytesAtBegin = new(8);

    public long Begin()
    {
        _bytesAtBegin.Push(GC.GetAllocatedBytesForCurrentThread());
        return Stopwatch.GetTimestamp();
    }

    public void End(string phase, object? part, long mark)
    {
        long ticks = Stopwatch.GetTimestamp() - mark;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtBegin.Pop();
        // A tween is named by the method it calls, a routine by its body's type (the iterator of its method).
        var key = part is Delegate d ? (phase, d.Method.DeclaringType, d.Method) : (phase, part?.GetType(), null);
        if (!_parts.TryGetValue(key, out var p)) _parts[key] = p = new Part();
        p.Ticks += ticks;
        p.Bytes += bytes;
        p.FrameBytes += bytes;
        p.Calls++;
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
    }

    public void Print(int frames, double wallSeconds, int top = 60)
    {
        var inv = CultureInfo.InvariantCulture;
        double frameUs = wallSeconds / frames * 1e6;
        Console.WriteLine($"  where a frame's {frameUs.ToString("0.0", inv)} us go (the step's parts timed one by one, inside \"whole\" when the bot plays; the rest is the timing itself):");
        Console.WriteLine($"  {"phase",-9} {"part",-24} {"us/frame",9} {"share",6} {"calls/fr",8} {"bytes/fr",9} {"no-copy B",9} {"no-copy fr w/ alloc",19}");
        foreach (var (key, p) in _parts.OrderByDescending(kv => kv.Value.Ticks).Take(top))
        {
            double us = p.Ticks * 1e6 / Stopwatch.Frequency / frames;
            string name = key.Item3 is { } m ? m.DeclaringType?.Name + "." + m.Name : key.Item2?.Name ?? "-";
            Console.WriteLine($"  {key.Item1,-9} {name,-24} {us.ToString("0.00", inv),9} {(us / frameUs).ToString("0%", inv),6} "
                + $"{(p.Calls / (double)frames).ToString("0.0", inv),8} {(p.Bytes / (double)frames).ToString("0", inv),9} {p.BareBytes,9} {p.BareFramesWithAlloc,19}");
        }
    }
}
