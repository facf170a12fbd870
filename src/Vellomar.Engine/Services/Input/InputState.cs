using System.Numerics;

namespace Vellomar.Engine.Services;

/// <summary>
/// The input as game code reads it during one frame. The host calls <see cref="BeginFrame"/> once at
/// the start of each frame; "down" and "up" mean "changed since the previous frame". Nothing here
/// allocates in steady running.
/// </summary>
public sealed class InputState
{
    private Touch[] _touches = new Touch[10];
    private KeySet _held;
    private KeySet _previousHeld;
    private bool _pointerHeld;
    private bool _previousPointerHeld;
    private Vector2 _previousPointerPosition;

    /// <summary>
    /// When the host reports no touches, make the primary pointer act as finger 0 (a mouse drag is a
    /// one-finger swipe on the desktop).
    /// </summary>
    public bool PointerAsTouch { get; set; }

    public int TouchCount { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public float ScrollDelta { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public bool PointerHeld => _pointerHeld;

    public bool PointerDown => _pointerHeld && !_previousPointerHeld;

    public bool PointerUp => !_pointerHeld && _previousPointerHeld;

    public bool KeyHeld(Key key) => _held.Contains(key);

    public bool KeyDown(Key key) => _held.Contains(key) && !_previousHeld.Contains(key);

    public bool KeyUp(Key key) => !_held.Contains(key) && _previousHeld.Contains(key);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "touch index out of range; TouchCount is " + TouchCount);
        return _touches[index];
    }

    public void BeginFrame(in InputFrame frame)
    {
        _previousHeld = _held;
        _held = frame.HeldKeys;
        _previousPointerHeld = _pointerHeld;
        _previousPointerPosition = PointerPosition;
        _pointerHeld = frame.PointerHeld;
        PointerPosition = frame.PointerPosition;
        ScrollDelta = frame.ScrollDelta;
        ScreenWidth = frame.ScreenWidth;
        ScreenHeight = frame.ScreenHeight;

        var source = frame.Touches.Span;
        if (source.Length > _touches.Length)
            _touches = new Touch[Math.Max(source.Length, _touches.Length * 2)];
        source.CopyTo(_touches);
        TouchCount = source.Length;

        if (TouchCount == 0 && PointerAsTouch && (_pointerHeld || _previousPointerHeld))
        {
            var delta = PointerDown ? Vector2.Zero : PointerPosition - _previousPointerPosition;
            var phase = PointerDown ? TouchPhase.Began
                : PointerUp ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary
                : TouchPhase.Moved;
            _touches[0] = new Touch(0, phase, PointerPosition, delta);
            TouchCount = 1;
        }
    }
}
