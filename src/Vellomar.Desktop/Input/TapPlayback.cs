using System.Numerics;

namespace Vellomar.Desktop.Input;

/// <summary>
/// Plays clicks the window library missed (<see cref="QuickTapWatch"/>) to the game as whole taps: the pointer
/// held for one frame at the tap's position, then released there. Several missed clicks play one after another.
/// </summary>
internal sealed class TapPlayback
{
    /// <summary>Clicks kept waiting at most; more in one stalled frame are a mistake, not intent.</summary>
    public const int MaxWaiting = 3;

    int _waiting;
    bool _holding;
    Vector2 _at;

    /// <summary>
    /// Takes this frame's button as the window library saw it and the clicks it missed, and gives the pointer the
    /// game sees. A button the library saw pressed, held or released this frame wins: a missed click that comes
    /// with it was the library's own click read on the other connection.
    /// </summary>
    public (bool Held, Vector2 Position) Next(bool down, bool pressed, bool released, Vector2 position, int missedTaps, Vector2 tapPosition)
    {
        if (down || pressed || released)
        {
            _waiting = 0;
            _holding = false;
            return (down, position);
        }
        if (missedTaps > 0)
        {
            _waiting = Math.Min(_waiting + missedTaps, MaxWaiting);
            _at = tapPosition;
        }
        if (_holding)
        {
            _holding = false;
            return (false, _at);
        }
        if (_waiting > 0)
        {
            _waiting--;
            _holding = true;
            return (true, _at);
        }
        return (false, position);
    }

    /// <summary>The game is not stepping (paused): clicks meanwhile are not played later.</summary>
    public void Clear()
    {
        _waiting = 0;
        _holding = false;
    }
}
