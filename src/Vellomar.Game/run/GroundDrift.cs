using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The ground slides back with the track while it moves; its pattern repeats every <see cref="period"/>, so it wraps unseen.</summary>
public sealed class GroundDrift : Component, IFrameUpdate
{
    public float period = 20f;
    [NotCopied] float _travelled;

    public void OnFrame()
    {
        var track = TrackManager.s_Instance;
        if (track == null || !track.m_IsMoving) return;
        var t = Transform;
        var p = t.LocalPosition;
        float step = 8.15f * World.Clock.DeltaTime;
        _travelled += step;
        p.Z -= step;
        if (_travelled >= period)
        {
            _travelled -= period;
            p.Z += period;
        }
        t.LocalPosition = p;
    }
}
