namespace Vellomar.Engine;

public static class SceneObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsRemoved && c.OwnerOrNull != null && !c.OwnerOrNull.IsDestroyed;
}
