using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The pause overlay ("pause") over a paused run: Continue, Settings, Quit game.</summary>
public sealed class UiPause : SimplePanel
{
    public void OnContinue() => GameContext.Pause?.Resume();

    public void OnSettings() => GameContext.Pause?.Settings?.Show();

    public void OnQuit() => GameContext.Pause?.RequestQuit();
}
