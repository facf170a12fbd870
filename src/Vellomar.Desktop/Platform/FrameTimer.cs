namespace Vellomar.Desktop.Platform;

/// <summary>
/// Turns the window's frame time into the game's step. A minimised or unfocused window pauses the
/// game as a phone game pauses in the background: no step, so no game time passes. The first step
/// after a pause, and any very long frame, is clamped so the game does not jump.
/// </summary>
public sealed class FrameTimer
{
    public const float NominalDelta = 1f / 60f;
    public const float MaxDelta = 0.1f;

    bool _wasPaused;

    /// <summary>When false (scripted capture runs), focus is ignored and only minimising pauses.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>The delta to step the game with, or null when the game must not step this frame.</summary>
    public float? Next(float rawDelta, bool focused, bool minimised)
    {
        IsPaused = minimised || (PauseOnFocusLoss && !focused);
        if (IsPaused)
        {
            _wasPaused = true;
            return null;
        }
        if (_wasPaused)
        {
            _wasPaused = false;
            return NominalDelta;
        }
        if (!(rawDelta > 0f)) return NominalDelta;
        return MathF.Min(rawDelta, MaxDelta);
    }
}
