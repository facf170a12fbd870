using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vellomar.Engine;
using Vellomar.Engine.UI;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// Runs the game without a window from a script: the game's test and automation interface.
/// One command a line, "#" starts a comment:
/// <c>wait S</c>, <c>frames N</c>, <c>key NAME</c>, <c>swipe left|right</c>, <c>tap X Y</c> (canvas units),
/// <c>click NAME_OR_PATH</c>, <c>clock +S</c> / <c>clock UNIX</c>, <c>restart</c>, <c>dump</c>,
/// <c>until PANEL [S]</c> (step frame by frame until the panel is shown, at most S game seconds, 600 by
/// default; a panel already shown takes no frame, so the next command acts on the same frame it appeared;
/// <c>until battle</c> waits in the same way for a boss battle to begin),
/// <c>screenshot FILE.png</c> (the frame on show; a relative path is taken from the folder the game was started in),
/// <c>step DT [keys=K+K] [pointer=X,Y] [held] [scroll=S] [screen=WxH] [touch=ID,PHASE,X,Y,DX,DY]…</c> (one frame
/// of DT seconds with that input; pointer position and screen size stay as last given; what <c>--record</c> writes).
/// The same script drives a window through another <see cref="IScriptHost"/>; every frame is 1/60 s either way
/// (a <c>step</c> line sets its own).
/// Exit codes: 0 the script ran (or its window was closed), 1 the game did not start, 2 a script error (an
/// <c>until</c> that ran out of time included, naming the panel).
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;
    public const int ExitOk = 0, ExitStartupFailed = 1, ExitScriptError = 2;
    public const float DefaultUntilSeconds = 600f;
    /// <summary>The <c>until</c> target that is not a panel: a boss battle under way.</summary>
    public const string BattleTarget = "battle";

    static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();

    // Test hooks: each new session (the first and every relaunch), and the input of every frame.
    internal static Action<GameSession>? SessionStarted;
    internal static Action<InputFrame>? FrameInput;

    static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.Ordinal)
        {
            ["Left"] = Key.Left, ["Right"] = Key.Right, ["A"] = Key.A, ["D"] = Key.D, ["R"] = Key.R, ["B"] = Key.B,
            ["C"] = Key.C, ["Escape"] = Key.Escape, ["Enter"] = Key.Enter, ["Space"] = Key.Space,
            ["P"] = Key.P, ["Tab"] = Key.Tab, ["Up"] = Key.Up, ["Down"] = Key.Down, ["J"] = Key.J, ["L"] = Key.L,
        };
        for (int i = 1; i <= 12; i++) names["F" + i.ToString(CultureInfo.InvariantCulture)] = Key.F1 + (i - 1);
        // The gamepad's buttons, by the same names as in recorded scripts.
        foreach (var pad in new[] { Key.PadLeft, Key.PadRight, Key.PadUp, Key.PadDown, Key.PadA, Key.PadB, Key.PadStart })
            names[pad.ToString()] = pad;
        return names;
    }

    /// <param name="scriptPathOrDash">The script file, "-" for standard input, or null for none (an autoplay run).</param>
    /// <param name="host">What the frames run on; headless when null.</param>
    public static int Run(GameSessionOptions options, string? scriptPathOrDash, TextWriter stdout, TextWriter stderr, IScriptHost? host = null)
    {
        List<Command> script;
        try
        {
            string text = scriptPathOrDash == null ? "" : scriptPathOrDash == "-" ? Console.In.ReadToEnd() : File.ReadAllText(scriptPathOrDash, Encoding.UTF8);
            script = Parse(text);
        }
        catch (ScriptException e)
        {
            stderr.WriteLine(e.Message);
            return ExitScriptError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("cannot read script " + scriptPathOrDash + ": " + e.Message);
            return ExitScriptError;
        }

        var runner = new Runner(options, stdout, stderr, host ?? new HeadlessScriptHost());
        try
        {
            try
            {
                WriteDataFiles(script, options.DataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("cannot write the recorded data files into " + options.DataDir + ": " + e.Message);
                return ExitScriptError;
            }
            runner.Start();
            try
            {
                foreach (var command in script) runner.Execute(command);
                runner.RunOut();
            }
            catch (TimeUp) { }
            catch (HostClosed) { }
            runner.Summary();
            return ExitOk;
        }
        catch (GameStartupException e)
        {
            stderr.WriteLine(e.Message);
            return ExitStartupFailed;
        }
        catch (ScriptException e)
        {
            stderr.WriteLine(e.Message);
            return ExitScriptError;
        }
        finally
        {
            // Also after a script error: the recording still ends on the state it reached.
            runner.EndRecording();
            runner.Stop();
        }
    }

    /// <summary>The one-line JSON state dump of a running session, with the events its journal kept since the last one.</summary>
    public static string DumpLine(GameSession session) => Runner.Dump(session.World, GameContext.Journal);

    internal sealed record Command(int Line, string Name, string[] Args);

    /// <summary>The run's time limit was reached.</summary>
    sealed class TimeUp : Exception;

    /// <summary>The window was closed under the script: the player ended the run.</summary>
    sealed class HostClosed : Exception;

    sealed class ScriptException(string message) : Exception(message);

    static ScriptException Error(int line, string why) => new("script line " + line.ToString(CultureInfo.InvariantCulture) + ": " + why);

    /// <summary>Checks the whole script before anything runs, so a typo far down does not waste a run.</summary>
    internal static List<Command> Parse(string text)
    {
        var commands = new List<Command>();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string name = words[0];
            string[] args = words[1..];
            switch (name)
            {
                case "wait":
                    Expect(n, name, args, 1);
                    if (!TryFloat(args[0], out float s) || s < 0) throw Error(n, "wait needs a number of seconds, 0 or more, not \"" + args[0] + "\"");
                    break;
                case "frames":
                    Expect(n, name, args, 1);
                    if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)) throw Error(n, "frames needs a whole number, 0 or more, not \"" + args[0] + "\"");
                    break;
                case "key":
                    Expect(n, name, args, 1);
                    if (!KeyNames.ContainsKey(args[0])) throw Error(n, "unknown key \"" + args[0] + "\" (known: " + string.Join(", ", KeyNames.Keys) + ")");
                    break;
                case "swipe":
                    Expect(n, name, args, 1);
                    if (args[0] is not ("left" or "right")) throw Error(n, "swipe goes left or right, not \"" + args[0] + "\"");
                    break;
                case "tap":
                    Expect(n, name, args, 2);
                    if (!TryFloat(args[0], out _) || !TryFloat(args[1], out _)) throw Error(n, "tap needs two numbers, X and Y in canvas units");
                    break;
                case "click":
                    if (args.Length == 0) throw Error(n, "click needs a button name or path");
                    // Object names may hold blanks.
                    args = new[] { string.Join(' ', args) };
                    break;
                case "clock":
                    Expect(n, name, args, 1);
                    if (!TryDouble(args[0], out _)) throw Error(n, "clock needs +SECONDS, -SECONDS or UNIX_SECONDS, not \"" + args[0] + "\"");
                    break;
                case "screenshot":
                    if (args.Length == 0) throw Error(n, "screenshot needs a file name");
                    string file = string.Join(' ', args);
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Error(n, "screenshot saves PNG files: the name must end in .png, not \"" + file + "\"");
                    // Taken from the start folder now: the window later moves the working directory.
                    try { args = new[] { Path.GetFullPath(file) }; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        throw Error(n, "screenshot path \"" + file + "\" is not usable: " + e.Message);
                    }
                    break;
                case "until":
                    if (args.Length is < 1 or > 2) throw Error(n, "until takes a panel name and, optionally, a number of seconds");
                    if (Array.IndexOf(UiManager.PanelNames, args[0]) < 0 && args[0] != BattleTarget)
                        throw Error(n, "unknown panel \"" + args[0] + "\" (known: " + string.Join(", ", UiManager.PanelNames) + ", or " + BattleTarget + ")");
                    if (args.Length == 2 && (!TryFloat(args[1], out float limit) || limit < 0))
                        throw Error(n, "until needs a number of seconds, 0 or more, not \"" + args[1] + "\"");
                    break;
                case "restart":
                case "dump":
                    Expect(n, name, args, 0);
                    break;
                case "datafile":
                    Expect(n, name, args, 2);
                    if (commands.Exists(c => c.Name != "datafile"))
                        throw Error(n, "datafile lines come first: they are the data folder the session starts with");
                    if (Array.IndexOf(DataFileNames, args[0]) < 0)
                        throw Error(n, "datafile writes only " + string.Join(" or ", DataFileNames) + ", not \"" + args[0] + "\"");
                    if (!IsBase64(args[1])) throw Error(n, "datafile needs the file's bytes in base64");
                    break;
                case "step":
                    if (args.Length == 0 || !TryFloat(args[0], out float dt) || !(dt > 0f)) throw Error(n, "step needs a frame time in seconds, more than 0");
                    ParseStep(n, args);
                    break;
                default:
                    throw Error(n, "unknown command \"" + name + "\"");
            }
            commands.Add(new Command(n, name, args));
        }
        return commands;
    }

    /// <summary>The input of a <c>step</c> line; position and screen size are null when not given (the last ones stay).</summary>
    internal readonly record struct StepInput(float Dt, InputFrame Frame, Vector2? Pointer, (int W, int H)? Screen);

    internal static StepInput ParseStep(int line, string[] args)
    {
        TryFloat(args[0], out float dt);
        var keys = new KeySet();
        bool held = false;
        float scroll = 0f;
        Vector2? pointer = null;
        (int, int)? screen = null;
        List<Touch>? touches = null;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            int eq = a.IndexOf('=');
            string name = eq < 0 ? a : a[..eq], value = eq < 0 ? "" : a[(eq + 1)..];
            string[] parts = value.Split(',');
            switch (name)
            {
                case "held" when eq < 0:
                    held = true;
                    break;
                case "keys":
                    foreach (var k in value.Split('+'))
                    {
                        if (!Enum.TryParse(k, ignoreCase: false, out Key key) || key == Key.None || !Enum.IsDefined(key) || !char.IsLetter(k[0]))
                            throw Error(line, "step: unknown key \"" + k + "\"");
                        keys.Add(key);
                    }
                    break;
                case "pointer" when parts.Length == 2 && TryFloat(parts[0], out float x) && TryFloat(parts[1], out float y):
                    pointer = new Vector2(x, y);
                    break;
                case "scroll" when TryFloat(value, out float s):
                    scroll = s;
                    break;
                case "screen":
                    var wh = value.Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w < 1
                        || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h < 1)
                        throw Error(line, "step: screen needs WIDTHxHEIGHT in pixels, not \"" + value + "\"");
                    screen = (w, h);
                    break;
                case "touch" when parts.Length == 6 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                    && Enum.TryParse(parts[1], ignoreCase: false, out TouchPhase phase) && Enum.IsDefined(phase) && char.IsLetter(parts[1][0])
                    && TryFloat(parts[2], out float tx) && TryFloat(parts[3], out float ty) && TryFloat(parts[4], out float dx) && TryFloat(parts[5], out float dy):
                    (touches ??= new List<Touch>()).Add(new Touch(id, phase, new Vector2(tx, ty), new Vector2(dx, dy)));
                    break;
                default:
                    throw Error(line, "step: cannot read \"" + a + "\" (known: keys=K+K, pointer=X,Y, held, scroll=S, screen=WxH, touch=ID,PHASE,X,Y,DX,DY)");
            }
        }
        var frame = new InputFrame { HeldKeys = keys, PointerHeld = held, ScrollDelta = scroll, Touches = touches?.ToArray() ?? default };
        return new StepInput(dt, frame, pointer, screen);
    }

    /// <summary>The files a <c>datafile</c> line may write into the data folder: the store and its backup.</summary>
    public static readonly string[] DataFileNames = [FileKeyValueStore.FileName, FileKeyValueStore.FileName + ".bak"];

    static bool IsBase64(string text)
    {
        var buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out _);
    }

    /// <summary>
    /// Writes the <c>datafile</c> lines into the data folder before the session starts. A folder that already holds
    /// one of the files is refused: a replay must never overwrite a player's save.
    /// </summary>
    static void WriteDataFiles(List<Command> script, string dataDir)
    {
        foreach (var c in script)
        {
            if (c.Name != "datafile") break;
            string file = Path.Combine(dataDir, c.Args[0]);
            if (File.Exists(file))
                throw Error(c.Line, "the data folder already holds " + c.Args[0] + "; a recording is played back on an empty data folder");
            Directory.CreateDirectory(dataDir);
            File.WriteAllBytes(file, Convert.FromBase64String(c.Args[1]));
        }
    }

    static void Expect(int line, string name, string[] args, int count)
    {
        if (args.Length != count)
            throw Error(line, name + " takes " + count.ToString(CultureInfo.InvariantCulture) + (count == 1 ? " argument" : " arguments")
                + ", got " + args.Length.ToString(CultureInfo.InvariantCulture));
    }

    static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool TryDouble(string s, out double v) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>The session under the script, with the input it feeds frame by frame.</summary>
    internal sealed class Runner(GameSessionOptions options, TextWriter stdout, TextWriter stderr, IScriptHost host)
    {
        readonly EventJournal _journal = options.Journal ?? new EventJournal();
        readonly Autoplayer? _bot = options.Autoplay ? new Autoplayer() : null;
        GameSession? _session;
        // A whole second, so that the clock the log's header names can be given back with --clock.
        double _clockSeconds = options.ClockUnixSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        GameSession Session => _session!;
        SessionRecorder? Recorder => options.Recorder;
        // What the last step line gave: they hold until another step changes them.
        Vector2 _stepPointer;
        (int W, int H)? _stepScreen;

        public void Start()
        {
            _journal.Enabled = true;
            var o = options.Clone();
            o.ClockUnixSeconds = _clockSeconds;
            o.Journal = _journal;
            _session = host.Start(o);
            SessionStarted?.Invoke(_session);
        }

        public void Stop()
        {
            if (_session != null) host.Stop(_session);
            _session = null;
        }

        public void Execute(Command c)
        {
            switch (c.Name)
            {
                case "wait":
                    TryFloat(c.Args[0], out float s);
                    Frames((int)MathF.Round(s / FrameSeconds));
                    break;
                case "frames":
                    Frames(int.Parse(c.Args[0], CultureInfo.InvariantCulture));
                    break;
                case "key":
                    var held = new KeySet();
                    held.Add(KeyNames[c.Args[0]]);
                    Frame(new InputFrame { HeldKeys = held });
                    Frame(default);
                    break;
                case "swipe":
                    Swipe(c.Args[0] == "left" ? -1 : 1);
                    break;
                case "tap":
                    TryFloat(c.Args[0], out float x);
                    TryFloat(c.Args[1], out float y);
                    Tap(new Vector2(x, y));
                    break;
                case "click":
                    Click(c);
                    break;
                case "clock":
                    SetClock(c.Args[0]);
                    break;
                case "restart":
                    _clockSeconds = ClockNow();
                    Recorder?.Restart();
                    Stop();
                    Start();
                    (_stepPointer, _stepScreen) = (default, null);
                    break;
                case "dump":
                    Recorder?.Dump();
                    stdout.WriteLine(Dump(Session.World, _journal));
                    stdout.Flush();
                    break;
                case "step":
                    var step = ParseStep(c.Line, c.Args);
                    _stepPointer = step.Pointer ?? _stepPointer;
                    _stepScreen = step.Screen ?? _stepScreen;
                    var input = step.Frame with { PointerPosition = _stepPointer };
                    if (_stepScreen is var (w, h)) input = input with { ScreenWidth = w, ScreenHeight = h };
                    Frame(input, step.Dt);
                    break;
                case "screenshot":
                    if (host.Screenshot(Session, c.Args[0]) is { } why)
                    {
                        // A picture that cannot be written costs only that picture.
                        string message = "script line " + c.Line.ToString(CultureInfo.InvariantCulture) + ": screenshot not saved: " + why;
                        stderr.WriteLine(message);
                        Session.World.Log.Warning(message);
                    }
                    break;
                case "until":
                    float seconds = DefaultUntilSeconds;
                    if (c.Args.Length == 2) TryFloat(c.Args[1], out seconds);
                    Until(c, c.Args[0], seconds);
                    break;
            }
        }

        void Until(Command c, string panel, float seconds)
        {
            int frames = (int)MathF.Round(seconds / FrameSeconds);
            bool battle = panel == BattleTarget;
            for (int i = 0; battle ? !BattleOn() : !PanelShown(panel); i++)
            {
                if (i >= frames)
                    throw Error(c.Line, (battle ? "no boss battle began" : "panel \"" + panel + "\" not shown") + " within " + seconds.ToString(CultureInfo.InvariantCulture) + " s");
                Frame(default);
            }
        }

        bool PanelShown(string name) => PanelShown(Session.World, name);

        static bool PanelShown(World world, string name) => world.FindPath(Panels.CanvasName + "/" + name) != null;

        // A boss stands on the track and lives: from its rise out of the summoning circle to its death.
        static bool BattleOn() => Global.battleController?.currTarget is { } boss && boss.IsAlive() && !boss.IsDie
            && TrackManager.s_Instance?.IsBoosBattle == true;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame(default);
        }

        void Frame(in InputFrame input, float dt = FrameSeconds)
        {
            if (options.Seconds is double limit && Session.World.Clock.TimeAsDouble >= limit) throw new TimeUp();
            var given = _bot != null ? Autoplayer.Merge(input, _bot.Next(Session.World)) : input;
            FrameInput?.Invoke(given);
            if (!host.Step(Session, dt, given)) throw new HostClosed();
        }

        /// <summary>A recording ends with the state the session reached, which its replay must reach too.</summary>
        public void EndRecording()
        {
            if (_session != null && Recorder is { IsRecording: true } recorder) recorder.Expect(Dump(Session.World, _journal));
        }

        /// <summary>After the script, a run with a time limit goes on to it.</summary>
        public void RunOut()
        {
            if (options.Seconds is not double) return;
            while (true) Frame(default);
        }

        /// <summary>An autoplay run ends on one line of what the bot did and what the scene holds.</summary>
        public void Summary()
        {
            if (_bot == null || _session == null) return;
            var world = Session.World;
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"autoplay\":{{\"t\":{Math.Round(world.Clock.TimeAsDouble, 2)},\"runs\":{_bot.Runs},\"won\":{_bot.LevelsWon},\"lost\":{_bot.LevelsLost},\"objects\":{world.ObjectCount},\"floor\":{GameData.saveData.Currfloor},\"level\":{GameData.saveData.Level}}}}}"));
            stdout.Flush();
        }

        Vector2 CanvasToScreen(Vector2 canvas)
        {
            var screen = Session.World.Screen;
            return Canvas.ScaleFor(screen.Width, screen.Height).CanvasToScreen(canvas);
        }

        void Swipe(int direction)
        {
            var centre = new Vector2(MenuSceneBuilder.Width / 2, MenuSceneBuilder.Height / 2);
            float distance = 0.1f * MenuSceneBuilder.Width * direction;
            Frame(Pointer(centre, true));
            for (int i = 1; i <= 3; i++) Frame(Pointer(centre + new Vector2(distance * i / 3f, 0f), true));
            Frame(Pointer(centre + new Vector2(distance, 0f), false));
        }

        void Tap(Vector2 canvasPoint)
        {
            Frame(Pointer(canvasPoint, true));
            Frame(Pointer(canvasPoint, false));
        }

        InputFrame Pointer(Vector2 canvasPoint, bool held) =>
            new() { PointerHeld = held, PointerPosition = CanvasToScreen(canvasPoint) };

        void Click(Command c)
        {
            string target = c.Args[0];
            var world = Session.World;
            UIButton? button = null;
            var byPath = world.FindPath(target);
            if (byPath != null && Clickable(byPath, out var b)) button = b;
            if (button == null)
            {
                for (int i = 0; i < world.Roots.Count && button == null; i++) button = FindByName(world.Roots[i], target);
            }
            if (button == null) throw Error(c.Line, "no active, interactable button \"" + target + "\"");
            var rect = button.GetComponent<UIRect>();
            if (rect == null) throw Error(c.Line, "button \"" + target + "\" has no rect to tap");
            Tap(rect.CanvasRect.Center);
        }

        static UIButton? FindByName(SceneObject o, string name)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == name && Clickable(o, out var b)) return b;
            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                var found = FindByName(o.Transform.GetChild(i).Owner, name);
                if (found != null) return found;
            }
            return null;
        }

        static bool Clickable(SceneObject o, out UIButton button)
        {
            button = o.GetComponent<UIButton>()!;
            return button != null && button.IsInteractable;
        }

        double ClockNow() => (Session.ManualClock!.UtcNow - DateTime.UnixEpoch).TotalSeconds;

        void SetClock(string arg)
        {
            TryDouble(arg, out double v);
            double target = arg[0] is '+' or '-' ? ClockNow() + v : v;
            Session.ManualClock!.Set(DateTime.UnixEpoch.AddSeconds(target));
            Recorder?.Clock(ClockNow());
        }

        static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        internal static string Dump(World world, EventJournal journal)
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(world.Clock.TimeAsDouble, 4));
                w.WriteNumber("frame", world.Clock.FrameCount);

                w.WritePropertyName("save");
                string save = world.Store.GetString(GameData.SaveKey);
                if (save.Length == 0) w.WriteNullValue();
                else
                {
                    try
                    {
                        using var doc = JsonDocument.Parse(save);
                        doc.RootElement.WriteTo(w);
                    }
                    catch (JsonException) { w.WriteStringValue(save); }
                }

                w.WriteStartObject("prefs");
                foreach (var key in world.Store.Keys)
                {
                    switch (world.Store.GetRaw(key))
                    {
                        case int i: w.WriteNumber(key, i); break;
                        case string s: w.WriteString(key, s); break;
                    }
                }
                w.WriteEndObject();

                w.WriteNumber("status", Global.status);
                w.WriteNumber("currLevel", Global.CurrLevel);

                w.WriteStartObject("panels");
                foreach (var name in UiManager.PanelNames)
                    w.WriteBoolean(name, PanelShown(world, name));
                w.WriteEndObject();

                w.WriteStartObject("texts");
                var gm = GameManager.Instance;
                if (gm != null)
                {
                    foreach (var (name, text) in gm.Texts())
                    {
                        if (text == null) w.WriteNull(name);
                        else w.WriteString(name, text);
                    }
                    w.WriteBoolean("countDownActive", gm.CountDownActive);
                }
                w.WriteEndObject();

                w.WriteStartArray("events");
                foreach (var e in journal.TakeAll()) w.WriteRawValue(e, skipInputValidation: true);
                w.WriteEndArray();

                foreach (var (key, write) in GameContext.Dump.Sections)
                {
                    w.WritePropertyName(key);
                    write(w);
                }
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
    }
}
