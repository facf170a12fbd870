using System.Numerics;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// The scene is left-handed (x right, y up, z along the run); the GPU side is right-handed with y up.
/// Flipping z maps one onto the other without mirroring the picture: what is to the hero's right stays on
/// the right of the screen.
/// </summary>
public static class SpaceConversion
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 scene) => new(scene.X, scene.Y, -scene.Z);

    public static Vector3 Direction(Vector3 scene) => new(scene.X, scene.Y, -scene.Z);

    /// <summary>A scene rotation seen through the z flip: the axis mirrors and the turn reverses.</summary>
    public static Quaternion Rotation(Quaternion scene) => new(-scene.X, -scene.Y, scene.Z, scene.W);

    /// <summary>
    /// A scene world matrix (row-vector convention, as System.Numerics builds it) as the column-major
    /// matrix the GPU side takes: conjugated by the z flip, then transposed.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 sceneWorld) => Matrix4x4.Transpose(FlipZ * sceneWorld * FlipZ);

    /// <summary>
    /// Where a scene point lands on the screen (pixels, origin top-left) for a camera given in scene space,
    /// projected the way the GPU side does it (right-handed look-at and perspective). Null when behind the camera.
    /// </summary>
    public static Vector2? ProjectToScreen(Vector3 scenePoint, Vector3 cameraPosition, Vector3 cameraTarget, Vector3 cameraUp,
        float verticalFovDegrees, int screenWidth, int screenHeight)
    {
        var view = Matrix4x4.CreateLookAt(Point(cameraPosition), Point(cameraTarget), Direction(cameraUp));
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(verticalFovDegrees * MathF.PI / 180f,
            screenWidth / (float)screenHeight, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(Point(scenePoint), 1f), view * projection);
        if (clip.W <= 0f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * screenWidth, (0.5f - ndc.Y * 0.5f) * screenHeight);
    }
}
