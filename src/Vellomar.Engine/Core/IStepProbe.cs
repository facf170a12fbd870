namespace Vellomar.Engine;

/// <summary>
/// Times the parts of a frame (a benchmark's breakdown). While <see cref="World.Probe"/> is set, every
/// callback and phase of <see cref="World.Step"/> is wrapped in <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public interface IStepProbe
{
    /// <summary>Before a part runs; the mark is handed back to <see cref="End"/>.</summary>
    long Begin();

    /// <summary>After a part: <paramref name="phase"/> names the step of the frame ("frame", "fixed",
    /// "routines"…), <paramref name="part"/> is the component or system that ran, null for a whole phase.</summary>
    void End(string phase, object? part, long mark);
}
