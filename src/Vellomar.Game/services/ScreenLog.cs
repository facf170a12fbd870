using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// A bounded list of coloured log lines (main thread only), newest first, with a show toggle and a
/// clear button, laid out on a virtual screen 480 units high. The lines are static: they outlive the
/// console object and are shared by every console.
/// </summary>
public sealed class ScreenLog : Component, IGuiDrawer
{
    public readonly record struct Line(string Text, LogLevel Type);

    public const float VirtualHeight = 480f;

    public static readonly List<Line> mLines = new();
    public static Vector2 NativeResolution = new(640f, 480f);
    public static float fy;
    public static readonly List<Matrix3x2> stack = new();

    public bool isShowScreenLog;
    public bool isClearLog;
    /// <summary>On a Windows desktop the limits are not applied.</summary>
    public bool isPcTest = OperatingSystem.IsWindows();
    public int maxCount = 1000;
    /// <summary>Longest line kept, in UTF-16 units.</summary>
    public int perMaxNum = 5000;

    [NotCopied] public GuiTexture? tex, tex2;
    [NotCopied] public GuiStyle? view, black, red, yellow, to;
    public Vector2 scrollPosition;

    [NotCopied] IDisposable? _subscription;

    protected override void OnCreated() => Open();

    protected override void OnDestroyed()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    void Open()
    {
        tex = new GuiTexture(new Color(1f, 1f, 1f, 0.8f));
        tex2 = new GuiTexture(new Color(0f, 0f, 0f, 0.5f));
        view = new GuiStyle { Background = tex };
        to = new GuiStyle { Background = tex2, ActiveBackground = new GuiTexture(new Color(1f, 1f, 1f, 0.3f)), TextColor = Color.White, Alignment = TextAlignment.Center };
        black = new GuiStyle { TextColor = Color.Black, WordWrap = true };
        red = new GuiStyle { TextColor = Color.Red, WordWrap = true };
        // Named yellow, drawn blue: yellow is unreadable on the white list.
        yellow = new GuiStyle { TextColor = Color.Blue, WordWrap = true };
        _subscription ??= World.Log.SubscribeMainThread(m => HandleLog(m.Text, m.StackTrace, m.Level));
        World.Log.Info("打开");
    }

    public void HandleLog(string logString, string stackTrace, LogLevel type)
    {
        Log(logString, type);
        if (type is LogLevel.Error or LogLevel.Exception) Log(stackTrace, type);
    }

    public void Log(string logString, LogLevel type)
    {
        if (!isPcTest && mLines.Count >= maxCount) mLines.RemoveAt(0);
        if (!isPcTest && logString.Length > perMaxNum) logString = logString[..perMaxNum];
        mLines.Add(new Line(logString, type));
    }

    public void OnGui(DebugGui gui)
    {
        if (gui.ScreenHeight <= 0) return;
        BeginUIResizing(gui);
        try
        {
            if (isClearLog)
            {
                mLines.Clear();
                isClearLog = false;
            }
            float width = VirtualHeight * gui.ScreenWidth / gui.ScreenHeight;
            if (isShowScreenLog) DrawLines(gui, width);
            isShowScreenLog = gui.Toggle(new RectF(width / 2f - 80f, 5f, 70f, 30f), isShowScreenLog, Shown("显示日志"), to);
            // Always shown unchecked: it acts as a button, and the list empties on the next pass.
            if (gui.Toggle(new RectF(width / 2f, 5f, 70f, 30f), false, Shown("清空日志"), to)) isClearLog = true;
        }
        finally
        {
            EndUIResizing(gui);
        }
    }

    // The console's own buttons follow the player's language; the log lines stay as logged.
    string Shown(string text) => UIContext.Of(World).Translate?.Invoke(text) ?? text;

    void DrawLines(DebugGui gui, float width)
    {
        float barWidth = gui.ScrollbarWidth;
        gui.ScrollbarWidth = 30f;
        scrollPosition = gui.BeginScrollView(new RectF(0f, 0f, width, VirtualHeight), scrollPosition, view);
        for (int i = mLines.Count - 1; i >= 0; i--)
        {
            var line = mLines[i];
            gui.LayoutLabel(line.Text, StyleOf(line.Type));
        }
        gui.EndScrollView();
        gui.ScrollbarWidth = barWidth;
    }

    GuiStyle? StyleOf(LogLevel type) => type switch
    {
        LogLevel.Error or LogLevel.Exception => red,
        LogLevel.Warning => yellow,
        _ => black,
    };

    static void BeginUIResizing(DebugGui gui)
    {
        stack.Add(gui.Matrix);
        fy = gui.ScreenHeight / VirtualHeight;
        gui.Matrix = Matrix3x2.CreateScale(fy) * gui.Matrix;
    }

    static void EndUIResizing(DebugGui gui)
    {
        if (stack.Count == 0) return;
        gui.Matrix = stack[^1];
        stack.RemoveAt(stack.Count - 1);
    }
}
