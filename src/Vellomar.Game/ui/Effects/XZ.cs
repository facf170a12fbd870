using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>A constant spin about the object's own axes: <see cref="roate"/> × <see cref="speed"/>
/// degrees every frame (per frame, not per second, so it follows the frame rate).</summary>
public sealed class XZ : Component, IFrameUpdate
{
    public Vector3 roate;
    public int speed;

    public void OnFrame()
    {
        if (speed == 0 || roate == Vector3.Zero) return;
        Transform.Rotate(roate * speed);
    }
}
