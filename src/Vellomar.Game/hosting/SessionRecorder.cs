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
    static readonly string[] KeyNames = Array.ConvertAll(AllKeys, k => k.ToString());

    readonly string _path;
    readonly Action<string> _warn;
    StreamWriter? _out;
    readonly StringBuilder _line = new();
    int _sinceFlush;
    Vector2? _pointer;
    (int W, int H)? _screen;

    /// <param name="dataDir">The session's data folder: the save it holds now is written into the recording, so the
    /// replay starts from the same progress. Null records none.</param>
    /// <param name="warn">Told once when the file cannot be written (the log, usually).</param>
    public SessionRecorder(string path, int seed, double clockUnixSeconds, Action<string> warn, string? dataDir = null)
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
            + " --data-dir DIR (an empty folder: the save the session started from is in the datafile lines)");
        if (dataDir != null) RecordDataFiles(dataDir);
    }

    /// <summary>The store files as they are before the session opens them, damage included, byte for byte.</summary>
    void RecordDataFiles(string dataDir)
    {
        foreach (var name in HeadlessRunner.DataFileNames)
        {
            byte[] bytes;
            try
            {
                string file = Path.Combine(dataDir, name);
                if (!File.Exists(file)) continue;
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The session will meet the same trouble; the replay starts without this file.
                Write("# " + name + " could not be read: " + e.Message);
                continue;
            }
            Write("datafile " + name + " " + Convert.ToBase64String(bytes));
        }
    }

    public bool IsRecording => _out != null;

    /// <summary>One frame: its time step and what the input devices held. Allocates nothing in steady running.</summary>
    public void Step(float deltaSeconds, in InputFrame input)
    {
        if (_out == null) return;
        var line = _line.Clear().Append("step ");
        Append(line, deltaSeconds);
        if (!input.HeldKeys.IsEmpty)
        {
            line.Append(" keys=");
            bool first = true;
            for (int i = 0; i < AllKeys.Length; i++)
            {
                if (AllKeys[i] == Key.None || !input.HeldKeys.Contains(AllKeys[i])) continue;
                if (!first) line.Append('+');
                line.Append(KeyNames[i]);
                first = false;
            }
        }
        // Position and screen size stay as last given, so a still mouse costs nothing.
        if (_pointer != input.PointerPosition)
        {
            line.Append(" pointer=");
            Append(line, input.PointerPosition.X);
            line.Append(',');
            Append(line, input.PointerPosition.Y);
            _pointer = input.PointerPosition;
        }
        if (input.PointerHeld) line.Append(" held");
        if (input.ScrollDelta != 0f)
        {
            line.Append(" scroll=");
            Append(line, input.ScrollDelta);
        }
        if (_screen != (input.ScreenWidth, input.ScreenHeight))
        {
            line.Append(" screen=").Append(Str(input.ScreenWidth)).Append('x').Append(Str(input.ScreenHeight));
            _screen = (input.ScreenWidth, input.ScreenHeight);
        }
        foreach (var t in input.Touches.Span)
        {
            line.Append(" touch=").Append(Str(t.FingerId)).Append(',').Append(t.Phase.ToString()).Append(',');
            Append(line, t.Position.X);
            line.Append(',');
            Append(line, t.Position.Y);
            line.Append(',');
            Append(line, t.DeltaPosition.X);
            line.Append(',');
            Append(line, t.DeltaPosition.Y);
        }
        line.Append('\n');
        try { _out.Write(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
        // About once a second, so a crash loses little of the recording.
        if (++_sinceFlush >= 60) Flush();
    }

    /// <summary>The shortest text that reads back as the same float, without a string in between.</summary>
    static void Append(StringBuilder line, float v)
    {
        Span<char> buffer = stackalloc char[32];
        v.TryFormat(buffer, out int n, "R", CultureInfo.InvariantCulture);
        line.Append(buffer[..n]);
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
