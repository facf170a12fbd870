using System.Numerics;
using System.Text;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// A plain scrolling text of every log message, from any thread, shown and hidden by a two-finger
/// tap. The text has no length limit. Not created by the scene: call <see cref="Init()"/>.
/// </summary>
public sealed class LogCat : Component, IFrameUpdate, IGuiDrawer
{
    public const float ClearButtonHeight = 80f;

    public bool m_showLog;
    public RectF m_scrollViewRect;
    public GuiStyle m_lblStyle = new() { TextColor = Color.White, WordWrap = true, FontSize = 25 };
    public Vector2 m_scrollViewPos;

    // Messages arrive on any thread; the drawing pass reads on the main thread. Appends go into the
    // builder under the lock; the pass takes a string of it only when something was added.
    [NotCopied] readonly object _gate = new();
    [NotCopied] readonly StringBuilder _text = new();
    [NotCopied] string _shown = "";
    [NotCopied] bool _changed;
    [NotCopied] IDisposable? _subscription;

    /// <summary>Everything received so far, one message a line.</summary>
    public string m_logStr
    {
        get
        {
            lock (_gate)
            {
                if (_changed) { _shown = _text.ToString(); _changed = false; }
                return _shown;
            }
        }
    }

    /// <summary>Puts a console on an object "LogCat" in the running game.</summary>
    public static LogCat Init() => Init(GameContext.World);

    public static LogCat Init(World world) => world.CreateObject("LogCat").AddComponent<LogCat>();

    protected override void OnFirstActive()
    {
        _subscription ??= World.Log.SubscribeAnyThread(Append);
        var input = World.Input;
        float w = input.ScreenWidth > 0 ? input.ScreenWidth : World.Screen.Width;
        float h = input.ScreenHeight > 0 ? input.ScreenHeight : World.Screen.Height;
        m_scrollViewRect = new RectF(0f, 0f, w, 0.9f * h);
    }

    protected override void OnDestroyed()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    /// <summary>Any thread. The stack trace is not kept.</summary>
    public void Append(LogMessage message)
    {
        lock (_gate)
        {
            _text.Append(message.Text).Append('\n');
            _changed = true;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _text.Clear();
            _shown = "";
            _changed = false;
        }
    }

    public void OnFrame()
    {
        var input = World.Input;
        if (input.PointerDown && input.TouchCount == 2) m_showLog = !m_showLog;
    }

    public void OnGui(DebugGui gui)
    {
        if (!m_showLog) return;
        gui.Box(m_scrollViewRect);
        m_scrollViewPos = gui.BeginScrollView(m_scrollViewRect, m_scrollViewPos);
        gui.LayoutLabel(m_logStr, m_lblStyle);
        gui.EndScrollView();
        var button = new RectF(m_scrollViewRect.X, m_scrollViewRect.YMax, m_scrollViewRect.Width, ClearButtonHeight);
        if (gui.Button(button, "clear")) Clear();
    }
}
