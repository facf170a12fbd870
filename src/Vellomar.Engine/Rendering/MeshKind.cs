namespace Vellomar.Engine;

/// <summary>The primitive shapes a renderer can draw; composed models are named by <see cref="Renderer.ModelName"/>.</summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
    Torus,
    /// <summary>Ground: a finely divided plane with a flat strip along its middle and low rolling bumps beside it, so it bends with the world.</summary>
    Terrain,
}
