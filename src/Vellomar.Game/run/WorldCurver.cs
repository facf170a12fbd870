using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Publishes the strength of the world-bending effect to the shaders every frame.</summary>
public sealed class WorldCurver : Component, IFrameUpdate
{
    public float curveStrength = 0.01f;
    public int m_CurveStrengthID;

    protected override void OnEnabled()
    {
        m_CurveStrengthID = World.RenderGlobals.PropertyId("_CurveStrength");
        curveStrength = 0.0221f;
    }

    public void OnFrame() => World.RenderGlobals.SetFloat(m_CurveStrengthID, curveStrength);
}
