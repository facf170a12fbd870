using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Side scenery drifting with the track while it moves, wrapped round to the far end, so the hero seems to run.</summary>
public sealed class SceneryDrift : Component, IFrameUpdate
{
    public float span = 90f;
    public float behind = -20f;

    public void OnFrame()
    {
        var track = TrackManager.s_Instance;
        if (track == null || !track.m_IsMoving) return;
        float dz = -8.15f * World.Clock.DeltaTime;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.LocalPosition;
            p.Z += dz;
            if (p.Z < behind) p.Z += span;
            c.LocalPosition = p;
        }
    }
}
