using System.Numerics;

namespace Vellomar.Engine;

/// <summary>A sphere of <see cref="Radius"/> (local units) around <see cref="Collider.Center"/>; a non-uniform
/// scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    private protected override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(t.TransformPoint(Center), r);
    }
}
