namespace Vellomar.Engine.UI;

/// <summary>A component beside a graphic that rewrites its triangles each time the graphic rebuilds its
/// mesh (a colour gradient, for instance). The list is a triangle list, three vertices per triangle.
/// Enabling or disabling the component rebuilds the mesh by itself.</summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UIVertex> vertices);
}
