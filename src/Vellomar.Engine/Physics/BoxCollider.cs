using System.Numerics;

namespace Vellomar.Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>. A rotated box is
/// treated as the axis-aligned box that encloses it.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; MarkShapeDirty(); } }

    private protected override WorldShape ComputeShape()
    {
        var t = Transform;
        var center = t.TransformPoint(Center);
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(t.WorldRotation);
        // Extent of the rotated box along each world axis.
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return WorldShape.Box(new Bounds(center - extent, center + extent));
    }
}
