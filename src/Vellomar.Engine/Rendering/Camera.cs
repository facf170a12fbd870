using System.Runtime.CompilerServices;

namespace Vellomar.Engine;

/// <summary>Where the window looks from: the object's transform gives the eye and the view direction (+z).</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    // Enabled cameras per world, in the order they were enabled; looked up every drawn frame.
    static readonly ConditionalWeakTable<World, List<Camera>> EnabledCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Marks the main camera without the "MainCamera" tag.</summary>
    public bool IsMain { get; set; }

    /// <summary>The first enabled camera on an active object that is tagged "MainCamera" or marked
    /// <see cref="IsMain"/>; null if there is none.</summary>
    public static Camera? Main(World world)
    {
        if (!EnabledCameras.TryGetValue(world, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsMain || c.Object.CompareTag(MainCameraTag)) return c;
        }
        return null;
    }

    protected internal override void OnEnabled() => EnabledCameras.GetOrCreateValue(World).Add(this);

    protected internal override void OnDisabled()
    {
        if (EnabledCameras.TryGetValue(World, out var list)) list.Remove(this);
    }
}
