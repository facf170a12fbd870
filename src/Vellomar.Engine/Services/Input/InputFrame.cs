using System.Numerics;

namespace Vellomar.Engine.Services;

/// <summary>
/// What the host saw of the input devices this frame: the keys held now, the touches, the primary
/// pointer and the scroll wheel, and the screen size. Presses and releases are worked out by
/// <see cref="InputState"/> from the previous frame, so the host only reports what is held.
/// </summary>
public readonly record struct InputFrame
{
    public KeySet HeldKeys { get; init; }

    /// <summary>The host's buffer; it is copied, so the host may reuse it next frame.</summary>
    public ReadOnlyMemory<Touch> Touches { get; init; }

    public bool PointerHeld { get; init; }

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; init; }

    public float ScrollDelta { get; init; }

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }
}
