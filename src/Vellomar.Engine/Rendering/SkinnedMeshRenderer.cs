namespace Vellomar.Engine;

/// <summary>An animated character's mesh (hero, monsters, bosses); the window poses it from the object's
/// <see cref="Animator"/>. A distinct type so a character's skin can be found and swapped.</summary>
public sealed class SkinnedMeshRenderer : Renderer;
