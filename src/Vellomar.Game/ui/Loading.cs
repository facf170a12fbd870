using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>The loading screen: fills its bar over 3 seconds and, once the scene has loaded too,
/// switches to the main menu with the HUD beneath it. It runs once per start.</summary>
public sealed class Loading : Component, UI, IFrameUpdate
{
    public const float FillSeconds = 3f;

    public UIScrollbar LoadingBar = null!;
    public float myValue;
    public bool _bload;

    /// <summary>The scene has finished loading (the session reports it after building the scene).</summary>
    public void OnSceneLoaded(string sceneName)
    {
        World.Log.Info(sceneName + "is load complete!");
        _bload = true;
    }

    protected override void OnFirstActive()
    {
        var bar = LoadingBar;
        // Frame callbacks run before tweens: the fill's own end switches in the frame the bar is full.
        World.Tweens.Float(bar.Size, 1f, FillSeconds, v => bar.Size = v).SetTarget(Object).OnComplete(TrySwitch);
        bar.Size = myValue;
    }

    public void OnFrame() => TrySwitch();

    void TrySwitch()
    {
        if (LoadingBar.Size < 1f || !_bload) return;
        _bload = false;
        Panels.Send(p => p.ChangePanel("loading", "main"));
        Panels.Send(p => p.ShowPanel("gamerun"));
    }

    public void Show() { }

    public void Hide() => Object.SetActive(false);
}
