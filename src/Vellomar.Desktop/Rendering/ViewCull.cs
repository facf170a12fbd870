using System.Numerics;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Which meshes a frame can show and how big they come out. Each shape is bounded by a sphere; the sphere
/// is bent down with the world as the shader bends its vertices, and tested against the view's sides.
/// What lies behind the camera, beside the view or under the curve is not drawn; what is drawn gets the
/// level of detail its size on screen calls for.
/// </summary>
internal readonly struct ViewCull
{
    // Centre and radius of each shape's bounding sphere in its unit box (see PrimitiveMeshes for the boxes).
    static readonly (Vector3 Centre, float Radius)[] Bounds =
    [
        (Vector3.Zero, 0.8661f),                 // cube
        (Vector3.Zero, 0.5f),                    // sphere
        (Vector3.Zero, 1.1181f),                 // cylinder
        (Vector3.Zero, 1.0f),                    // capsule
        (Vector3.Zero, 7.072f),                  // plane
        (Vector3.Zero, 0.7072f),                 // quad
        (new Vector3(0f, 0.5f, 0f), 0.7072f),    // cone
        (Vector3.Zero, 0.76f),                   // torus
        (Vector3.Zero, float.PositiveInfinity),  // terrain: heights unbounded, always drawn
    ];

    readonly Vector3 _eye, _forward, _up, _right;
    readonly float _tanY, _tanX, _secY, _secX, _curve, _pixelsPerUnit;

    public ViewCull(SceneFrame frame, int areaWidth, int areaHeight)
    {
        _eye = frame.CameraPosition;
        _forward = Vector3.Normalize(frame.CameraForward);
        _up = Vector3.Normalize(frame.CameraUp - _forward * Vector3.Dot(frame.CameraUp, _forward));
        _right = Vector3.Cross(_up, _forward);
        _tanY = MathF.Tan(frame.CameraFov * MathF.PI / 360f);
        _tanX = _tanY * areaWidth / Math.Max(areaHeight, 1);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _curve = frame.CurveStrength;
        _pixelsPerUnit = areaHeight * 0.5f / _tanY;
    }

    /// <summary>
    /// False when nothing of the shape can be on screen; otherwise its bounding radius in pixels (infinite
    /// for a shape too near to tell).
    /// </summary>
    public bool Visible(Shape shape, in Matrix4x4 world, out float pixels)
    {
        var (centre, radius) = Bounds[(int)shape];
        pixels = float.PositiveInfinity;
        if (float.IsPositiveInfinity(radius)) return true;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return Visible(Vector3.Transform(centre, world), radius * scale, out pixels);
    }

    public bool Visible(Vector3 centre, float radius, out float pixels)
    {
        var rel = centre - _eye;
        float z = Vector3.Dot(rel, _forward);
        pixels = float.PositiveInfinity;
        if (z < -radius) return false;
        float ahead = MathF.Max(z, 0f);
        // The bend moves the near and far ends of the sphere by different amounts: widen it by that spread.
        float spread = _curve * (2f * ahead * radius + radius * radius);
        float r = radius + MathF.Abs(spread);
        float y = Vector3.Dot(rel, _up) - _curve * ahead * ahead;
        float x = Vector3.Dot(rel, _right);
        if (MathF.Abs(x) > z * _tanX + r * _secX) return false;
        if (MathF.Abs(y) > z * _tanY + r * _secY) return false;
        if (z > radius) pixels = radius / z * _pixelsPerUnit;
        return true;
    }
}
