using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Shakes the main camera on a ram; the camera rides on the hero's root "Player".</summary>
public sealed class CameraShake : Component, IFrameUpdate
{
    public bool isshakeCamera;
    public float shakeLevel = 0.2f;
    public float setShakeTime = 1f;
    /// <summary>The camera's resting local position.</summary>
    public Vector3 tra;

    [NotCopied] Action? _settle;

    protected override void OnCreated()
    {
        var player = World.FindObject("Player");
        if (player != null) Transform.SetParent(player.Transform, true);
        tra = Transform.LocalPosition;
        _settle = Settle;
    }

    public void shake() => isshakeCamera = true;

    public void OnFrame()
    {
        if (!isshakeCamera) return;
        isshakeCamera = false;
        // The player's setting scales the strength; off leaves the camera where it rests.
        float strength = shakeLevel * GameContext.Settings.ShakeFactor;
        if (strength <= 0f) return;
        World.Tweens.ShakePosition(Transform, setShakeTime, new Vector3(strength, strength, 0f), 10, 90f, false, true)
            .OnComplete(_settle!).Release();
    }

    void Settle() => World.Tweens.MoveLocal(Transform, tra, 0.5f).Release();
}
