using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>On the root canvas: turns panel events into Show and Hide of the panels named
/// "main", "loading", "result", "share", "gamerun" and "box"; any other name means the main menu.</summary>
[CreationOrder(-100)]
public sealed class UiManager : Component, UIevent
{
    public static readonly string[] PanelNames = { "main", "loading", "gamerun", "box", "result", "share" };

    public UiMain Main = null!;
    public UiGameRun GameRun = null!;
    public Loading Loading = null!;
    public UiResuit Result = null!;
    public UiShare Share = null!;
    public UIBox Box = null!;

    protected override void OnCreated() => Global.uiManager = this;

    public UI GetPanel(string name) => name switch
    {
        "main" => Main,
        "loading" => Loading,
        "result" => Result,
        "share" => Share,
        "gamerun" => GameRun,
        "box" => Box,
        _ => Main,
    };

    public void ChangePanel(string p1, string p2)
    {
        // The names' array only when the journal keeps it.
        if (GameContext.Journal.Enabled) GameContext.Journal.Add("panel", "change", "names", new[] { p1, p2 });
        GetPanel(p1).Hide();
        GetPanel(p2).Show();
    }

    public void ShowPanel(string v)
    {
        if (GameContext.Journal.Enabled) GameContext.Journal.Add("panel", "show", "names", new[] { v });
        GetPanel(v).Show();
    }

    public void ClosePanel(string v)
    {
        if (GameContext.Journal.Enabled) GameContext.Journal.Add("panel", "close", "names", new[] { v });
        GetPanel(v).Hide();
    }
}
