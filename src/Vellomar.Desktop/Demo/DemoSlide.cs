using Vellomar.Engine;

namespace Vellomar.Desktop.Demo;

/// <summary>Slides its object toward the camera and puts it back at the far end, like the track does.</summary>
public sealed class DemoSlide : Component, IFrameUpdate
{
    public float Speed = 8.15f;
    public float Near = -8f;
    public float Length = 48f;

    public void OnFrame()
    {
        var p = Transform.LocalPosition;
        p.Z -= Speed * World.Clock.DeltaTime;
        if (p.Z < Near) p.Z += Length;
        Transform.LocalPosition = p;
    }
}
