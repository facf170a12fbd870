using Vellomar.Engine;
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The trace of a hit on a hit-point bar: a second, lighter fill behind the bar that holds where the bar
/// was for a moment and then runs down to it, so a player sees how much a blow took. Healing moves it at once.
/// </summary>
public sealed class BarDrain : Component, IFrameUpdate
{
    public const float HoldSeconds = 0.3f;
    public const float DrainPerSecond = 0.9f;

    public EUI.UIImage? bar;
    public EUI.UIImage? trace;
    [NotCopied] float _hold;

    public void OnFrame()
    {
        if (bar == null || trace == null) return;
        float target = bar.FillAmount, shown = trace.FillAmount;
        if (shown <= target)
        {
            trace.FillAmount = target;
            _hold = HoldSeconds;
            return;
        }
        if (_hold > 0f)
        {
            _hold -= World.Clock.DeltaTime;
            return;
        }
        trace.FillAmount = MathF.Max(target, shown - DrainPerSecond * World.Clock.DeltaTime);
    }
}
