using System.Diagnostics;

namespace Vellomar.Desktop.Platform;

/// <summary>
/// Holds the free-running window to 60 frames a second by sleeping between frames. The window library's own
/// frame cap ends every wait in a spin on the clock, which on a machine that draws in software takes time from
/// the threads that draw; here the thread only ever sleeps. Frames keep a fixed cadence, so a sleep that wakes
/// a little late is made up on the next frame, and a frame that runs long starts the cadence again instead of
/// being followed by a burst of short ones. Vsync, where the driver gives it, still holds the swap.
/// </summary>
public sealed class FramePacer
{
    public const double FramesPerSecond = 60;

    readonly long _period;
    readonly Func<long> _now;
    readonly Action<TimeSpan> _sleep;
    readonly long _frequency;
    long _deadline = long.MinValue;

    /// <param name="now">The clock in ticks of <paramref name="frequency"/> per second (default: the stopwatch).</param>
    /// <param name="sleep">Blocks the thread for about the given time (default: a thread sleep).</param>
    public FramePacer(Func<long>? now = null, Action<TimeSpan>? sleep = null, long frequency = 0)
    {
        _now = now ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Sleep;
        _frequency = frequency > 0 ? frequency : Stopwatch.Frequency;
        _period = (long)Math.Round(_frequency / FramesPerSecond);
    }

    /// <summary>Sleeps until the next frame is due; returns how long it slept for (zero when the frame was late).</summary>
    public TimeSpan WaitForNextFrame()
    {
        long now = _now();
        _deadline = _deadline == long.MinValue ? now + _period : _deadline + _period;
        long early = _deadline - now;
        if (early <= 0)
        {
            // Behind by more than half a frame: begin the cadence again from now rather than catch up.
            if (-early > _period / 2) _deadline = now;
            return TimeSpan.Zero;
        }
        var wait = TimeSpan.FromSeconds((double)early / _frequency);
        _sleep(wait);
        return wait;
    }

    // Whole milliseconds, rounded: the cadence absorbs the rest, and no sleep shorter than the timer can keep.
    static void Sleep(TimeSpan wait)
    {
        int ms = (int)Math.Round(wait.TotalMilliseconds);
        if (ms > 0) Thread.Sleep(ms);
    }
}
