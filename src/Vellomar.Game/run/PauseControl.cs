using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The pause of a run and the back key of the panels, on the root canvas. Escape or P in a run, focus
/// loss, minimising or a gamepad unplugged stop game time and show the pause overlay; only the player
/// resumes. Outside a run Escape presses the close or back button of the topmost panel that has one.
/// </summary>
public sealed class PauseControl : Component, IFrameUpdate
{
    /// <summary>Buttons that close or back out of their panel, by the names the scene gives them.</summary>
    public static readonly string[] BackButtonNames = { "close", "btn_close", "bt_back", "Bt_back", "btn_back" };

    public UiPause? Overlay;
    public UiSettings? Settings;

    [NotCopied] float _scaleBefore = 1f;
    [NotCopied] bool _wasFullScreen;
    [NotCopied] readonly List<UIButton> _buttons = new();

    public bool IsPaused { get; private set; }
    /// <summary>The player asked to quit the game; the host closes the session.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>A run is under way: its HUD shows with no menu, loading screen or result over it (the outcome, set
    /// when the hero falls or the boss battle ends, is still open).</summary>
    public static bool InRun => Global.status == 0 && Global.uiManager is { } ui
        && Shown(ui.GameRun) && !Shown(ui.Main) && !Shown(ui.Loading) && !Shown(ui.Result) && !Shown(ui.Share);

    static bool Shown(Component? panel) => panel.IsAlive() && panel!.Object.ActiveInHierarchy;

    protected override void OnCreated()
    {
        GameContext.Pause = this;
        _wasFullScreen = World.Screen.FullScreen;
    }

    public void OnFrame()
    {
        // The screen's mode may change by F11 as well as by the panel; the setting follows it.
        if (World.Screen.FullScreen != _wasFullScreen)
        {
            _wasFullScreen = World.Screen.FullScreen;
            GameContext.Settings.FullScreen = _wasFullScreen;
            Settings?.Refresh();
        }
        var input = World.Input;
        if (Settings != null && Settings.IsCapturing)
        {
            Settings.Capture(input);
            return;
        }
        // The pad's B backs out like Escape but never pauses a run; Start pauses like P.
        bool escape = input.KeyDown(Key.Escape) || (input.KeyDown(Key.PadB) && (IsPaused || !InRun));
        bool p = input.KeyDown(Key.P) || input.KeyDown(Key.PadStart);
        if (IsPaused)
        {
            if (Settings != null && Settings.IsOpen)
            {
                if (escape) Settings.Close();
            }
            else if (escape || p) Resume();
            return;
        }
        if (InRun)
        {
            if (escape || p) Pause("key");
            return;
        }
        if (escape) PressTopmostBack();
    }

    /// <summary>Pauses a run under way; false when there is none (nothing to pause).</summary>
    public bool Pause(string why)
    {
        if (IsPaused) return true;
        if (!InRun) return false;
        IsPaused = true;
        _scaleBefore = World.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
        if (GameContext.Mixer is { } mixer) mixer.Paused = true;
        Overlay?.Show();
        GameContext.Journal.Add("pause", why);
        World.Log.Info("run paused (" + why + ")");
        return true;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        Settings?.Hide();
        Overlay?.Hide();
        World.Clock.TimeScale = _scaleBefore;
        if (GameContext.Mixer is { } mixer) mixer.Paused = false;
        IsPaused = false;
        GameContext.Journal.Add("resume", "key");
        World.Log.Info("run resumed");
    }

    public void RequestQuit()
    {
        GameContext.Journal.Add("quit", "pause");
        QuitRequested = true;
    }

    /// <summary>Presses the close or back button of the topmost shown panel, as a tap on it would; false when it has none.</summary>
    public bool PressTopmostBack()
    {
        var canvas = World.FindObject(Panels.CanvasName);
        if (canvas == null) return false;
        var children = canvas.Transform;
        for (int i = children.ChildCount - 1; i >= 0; i--)
        {
            var panel = children.GetChild(i).Owner;
            if (!panel.ActiveSelf || panel.Name == "tiproot" || panel.Name == FpsDisplay.ObjectName) continue;
            _buttons.Clear();
            panel.GetComponentsInChildren(_buttons);
            // Later children draw over earlier ones: the last back button is the topmost.
            for (int b = _buttons.Count - 1; b >= 0; b--)
            {
                var button = _buttons[b];
                if (button.IsInteractable && Array.IndexOf(BackButtonNames, button.Object.Name) >= 0)
                    return button.Click();
            }
            return false;
        }
        return false;
    }
}
