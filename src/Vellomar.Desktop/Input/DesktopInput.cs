using System.Numerics;
using Raylib_cs;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Input;

/// <summary>
/// Reads keyboard and mouse once a frame into the engine's <see cref="InputFrame"/>. The mouse is one
/// finger (reported as the primary pointer, in window pixels); a click whose press and release both fell
/// between two frames is played to the game as a whole tap.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    internal static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();

    readonly QuickTapWatch? _quickTaps;
    readonly TapPlayback _playback = new();

    public DesktopInput(Log log) => _quickTaps = QuickTapWatch.Open(log);

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Backquote),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }

    public InputFrame Read(int screenWidth, int screenHeight)
    {
        var held = new KeySet();
        var map = KeyMap;
        for (int i = 0; i < map.Length; i++)
            if (Raylib.IsKeyDown(map[i].From)) held.Add(map[i].To);
        ReadGamepad(ref held);

        int missed = 0;
        Vector2 tapAt = default;
        if (_quickTaps != null)
        {
            var window = Raylib.GetWindowPosition();
            missed = _quickTaps.Poll((int)window.X, (int)window.Y, screenWidth, screenHeight, out tapAt);
            // Over a window in front of ours the click was not ours.
            if (!Raylib.IsCursorOnScreen()) missed = 0;
        }
        var (pointerHeld, pointer) = _playback.Next(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.GetMousePosition(), missed, tapAt);
        return new InputFrame
        {
            HeldKeys = held,
            PointerHeld = pointerHeld,
            PointerPosition = pointer,
            ScrollDelta = Raylib.GetMouseWheelMove(),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        };
    }

    // A stick pushed past this is a d-pad press; below it, a resting stick's drift.
    const float StickThreshold = 0.5f;

    /// <summary>The first gamepad as engine keys: d-pad or left stick, A (the bottom face button), B (the right one), Start.</summary>
    static void ReadGamepad(ref KeySet held)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return;
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) || x < -StickThreshold) held.Add(Key.PadLeft);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) || x > StickThreshold) held.Add(Key.PadRight);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) || y < -StickThreshold) held.Add(Key.PadUp);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) || y > StickThreshold) held.Add(Key.PadDown);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) held.Add(Key.PadA);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight)) held.Add(Key.PadB);
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) held.Add(Key.PadStart);
    }

    /// <summary>A frame the game does not step: what was clicked meanwhile is dropped.</summary>
    public void Skip()
    {
        _quickTaps?.Poll(0, 0, 0, 0, out _);
        _playback.Clear();
    }

    public void Dispose() => _quickTaps?.Dispose();
}
