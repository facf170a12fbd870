using System.Globalization;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>The frame rate in a corner, when the settings ask for it: frames per real second, twice a second.</summary>
public sealed class FpsDisplay : Component, IFrameUpdate
{
    public const string ObjectName = "fps";
    public UIText? Label;

    [NotCopied] float _seconds;
    [NotCopied] int _frames;

    public void OnFrame()
    {
        if (Label == null) return;
        bool on = GameContext.Settings.ShowFps;
        if (Label.Object.ActiveSelf != on) Label.Object.SetActive(on);
        if (!on) return;
        _frames++;
        _seconds += World.Clock.UnscaledDeltaTime;
        if (_seconds < 0.5f) return;
        Label.Text = "FPS " + MathF.Round(_frames / _seconds).ToString(CultureInfo.InvariantCulture);
        _frames = 0;
        _seconds = 0f;
    }
}
