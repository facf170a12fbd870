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
}
