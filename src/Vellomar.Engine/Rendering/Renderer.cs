namespace Vellomar.Engine;

/// <summary>
/// What the window draws for an object: a primitive mesh (or a named composed model) with a material.
/// <see cref="SharedMaterial"/> may be shared by many renderers; the first access to <see cref="Material"/>
/// gives this renderer its own copy, so colour changes stay on this object. Copies made by instantiation
/// share the shared material but not the own copy: they make theirs on first access.
/// </summary>
public abstract class Renderer : Component
{
    Material? _sharedMaterial;
    [NotCopied] Material? _ownMaterial;

    public MeshKind MeshKind { get; set; } = MeshKind.Cube;

    /// <summary>Name of a composed model the window knows how to build; null draws <see cref="MeshKind"/>.</summary>
    public string? ModelName { get; set; }

    public bool Visible { get; set; } = true;
    public int SortingOrder { get; set; }
    public bool CastShadow { get; set; } = true;

    /// <summary>The material as authored; writing it replaces this renderer's own copy too.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _ownMaterial = null; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first access.</summary>
    public Material Material
    {
        get => _ownMaterial ??= _sharedMaterial?.Clone() ?? new Material();
        set => SharedMaterial = value;
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasOwnMaterial => _ownMaterial != null;

    /// <summary>What to draw with: the own copy if one was made, else the shared material. Makes no copy.</summary>
    public Material? CurrentMaterial => _ownMaterial ?? _sharedMaterial;
}
