namespace Vellomar.Engine.Services;

/// <summary>
/// A clock that moves only when told to. The headless host advances it by each frame's time so that
/// timers and time stamps agree; tests set it, backwards too. Safe to read from any thread.
/// </summary>
public sealed class ManualClock : IUtcClock
{
    private long _ticks;

    public ManualClock(DateTime start) => Set(start);

    public DateTime UtcNow => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);

    /// <summary>A local time is converted; an unspecified one is taken as UTC.</summary>
    public void Set(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        Interlocked.Exchange(ref _ticks, utc.Ticks);
    }

    public void Advance(TimeSpan by) => Set(UtcNow + by);
}
