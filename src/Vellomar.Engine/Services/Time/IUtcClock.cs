namespace Vellomar.Engine.Services;

/// <summary>Wall-clock time in UTC. Game code reads it for time stamps; tests and the headless host control it.</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}
