/*
 * Asks the system on every read, so values can step backwards when its time is adjusted.
 */
namespace Vellomar.Engine.Services;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IUtcClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
