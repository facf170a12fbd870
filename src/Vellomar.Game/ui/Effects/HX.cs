using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// A heartbeat: whenever the local scale is exactly 1, the object swells to 1.1 in 0.3 s and
/// settles back in 0.3 s, so it beats continuously. An object that starts at another scale
/// does not beat until <see cref="IsPause"/> puts it back to 1.
/// </summary>
public sealed class HX : Component, IFrameUpdate
{
    public bool _bChange = true;

    [NotCopied] Tween? _pulse;
    [NotCopied] Action? _settle;

    public void OnFrame()
    {
        // A tween only moves from the next frame on, so the scale still reads 1 right after a start.
        if (!_bChange || (_pulse != null && _pulse.IsActive)) return;
        if (Transform.LocalScale.X != 1f) return;
        _settle ??= Settle;
        _pulse = World.Tweens.Scale(Transform, new Vector3(1.1f), 0.3f).SetEase(Ease.OutQuart).SetTarget(Object)
            .OnComplete(_settle);
    }

    void Settle() => _pulse = World.Tweens.Scale(Transform, Vector3.One, 0.3f).SetTarget(Object);

    public void IsPause(bool state)
    {
        _bChange = state;
        // Stop the beat in flight too, or it would overwrite the scale set here.
        _pulse?.Kill();
        _pulse = null;
        Transform.LocalScale = Vector3.One;
    }
}
