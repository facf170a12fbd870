using System.Numerics;

namespace Vellomar.Engine;

/// <summary>One live particle, in world space, drawn as a camera-facing square of <see cref="Size"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
}
