using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Desktop.Rendering;

/// <summary>The primitive shapes the renderer can draw, in scene units (see <see cref="PrimitiveMeshes"/> for their sizes).</summary>
public enum Shape { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone, Torus, Terrain }

/// <summary>One mesh to draw: a shape with its scene world matrix and flat colour.</summary>
public struct MeshDraw
{
    public Shape Shape;
    public Matrix4x4 World;
    public Color Color;
    /// <summary>Reads the global blink parameter (the hero while invincible).</summary>
    public bool Blinks;
    /// <summary>Optional sprite name used as the mesh's texture.</summary>
    public string? Texture;
}

/// <summary>One particle, drawn as a camera-facing soft disc.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>What the 3D pass draws this frame, in scene space. Lists are reused frame after frame.</summary>
public sealed class SceneFrame
{
    public readonly List<MeshDraw> Meshes = new(256);
    public readonly List<ParticleDraw> Particles = new(512);
    public readonly List<Vellomar.Game.BlobShadow> Shadows = new(64);
    /// <summary>Sky, sun and haze; null paints the plain background.</summary>
    public Sky? Sky;
    public bool HasCamera;
    public Vector3 CameraPosition;
    public Vector3 CameraForward = Vector3.UnitZ;
    public Vector3 CameraUp = Vector3.UnitY;
    public float CameraFov = 60f;
    public Color Background = Color.FromBytes(120, 180, 230);
    public float CurveStrength;
    /// <summary>Game time in seconds (drifting clouds).</summary>
    public float Time;
    public float Blink;

    public void Clear()
    {
        Meshes.Clear();
        Particles.Clear();
        Shadows.Clear();
        Sky = null;
        HasCamera = false;
    }
}
