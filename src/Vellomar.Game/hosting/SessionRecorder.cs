using System.Globalization;
using System.Numerics;
using System.Text;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// Writes a session as a headless script (<c>--record FILE</c>): one <c>step</c> line per frame with the frame's
/// time and input, plus the runner's own <c>clock</c>, <c>restart</c> and <c>dump</c> commands. Played back with
/// <c>--headless --script FILE</c> and the seed and clock named in its first line, it reaches the same state.
/// A file that cannot be written stops the recording, never the game.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>The recorded session's own dump at its end, for the replay to be compared with.</summary>
    public const string ExpectPrefix = "# expect: ";

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    readonly string _path;
    readonly Action<string> _warn;
    StreamWriter? _out;
    readonly StringBuilder _line = new();
    int _sinceFlush;
    Vector2? _pointer;
    (int W, int H)? _screen;

    /// <param name="warn">Told once when the file cannot be written (the log, usually).</param>
    public SessionRecorder(string path, int seed, double clockUnixSeconds, Action<string> warn)
    {
        _path = path;
        _warn = warn;
        try
        {
            _out = new StreamWriter(path, append: false, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e);
            return;
        }
        Write("# Vellomar session recording. Play it back with: --headless --script FILE --seed " + Str(seed)
            + " --clock " + clockUnixSeconds.ToString("0.###", CultureInfo.InvariantCulture)
            + " --data-dir DIR (a copy of the data folder as it was when the recording began)");
    }

    public bool IsRecording => _out != null;

    /// <summary>One frame: its time step and what the input devices held.</summary>
    public void Step(float deltaSeconds, in InputFrame input)
    {
        if (_out == null) return;
        var line = _line.Clear().Append("step ").Append(Str(deltaSeconds));
        if (!input.HeldKeys.IsEmpty)
        {
            line.Append(" keys=");
            bool first = true;
            foreach (var key in AllKeys)
            {
                if (key == Key.None || !input.HeldKeys.Contains(key)) continue;
                if (!first) line.Append('+');
                line.Append(key.ToString());
                first = false;
            }
        }
        // Position and screen size stay as last given, so a still mouse costs nothing.
        if (_pointer != input.PointerPosition)
        {
            line.Append(" pointer=").Append(Str(input.PointerPosition.X)).Append(',').Append(Str(input.PointerPosition.Y));
            _pointer = input.PointerPosition;
        }
        if (input.PointerHeld) line.Append(" held");
        if (input.ScrollDelta != 0f) line.Append(" scroll=").Append(Str(input.ScrollDelta));
        if (_screen != (input.ScreenWidth, input.ScreenHeight))
        {
            line.Append(" screen=").Append(Str(input.ScreenWidth)).Append('x').Append(Str(input.ScreenHeight));
            _screen = (input.ScreenWidth, input.ScreenHeight);
        }
        foreach (var t in input.Touches.Span)
        {
            line.Append(" touch=").Append(Str(t.FingerId)).Append(',').Append(t.Phase.ToString())
                .Append(',').Append(Str(t.Position.X)).Append(',').Append(Str(t.Position.Y))
                .Append(',').Append(Str(t.DeltaPosition.X)).Append(',').Append(Str(t.DeltaPosition.Y));
        }
        Write(line.ToString());
        // About once a second, so a crash loses little of the recording.
        if (++_sinceFlush >= 60) Flush();
    }

    public void Clock(double unixSeconds) => Write("clock " + unixSeconds.ToString("R", CultureInfo.InvariantCulture));

    public void Restart()
    {
        Write("restart");
        // A new session starts with fresh input state.
        _pointer = null;
        _screen = null;
    }

    public void Dump() => Write("dump");

    /// <summary>Ends the recording with the session's own dump and a <c>dump</c> for the replay to answer with.</summary>
    public void Expect(string dumpLine)
    {
        Write(ExpectPrefix + dumpLine);
        Dump();
    }

    public void Dispose()
    {
        Flush();
        _out?.Dispose();
        _out = null;
    }

    void Flush()
    {
        _sinceFlush = 0;
        try { _out?.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    void Write(string line)
    {
        if (_out == null) return;
        try { _out.Write(line + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    void Fail(Exception e)
    {
        // Closing flushes what is left, which fails the same way; the file is given up either way.
        try { _out?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _out = null;
        _warn("recording stopped: " + _path + " cannot be written: " + e.Message);
    }

    static string Str(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
