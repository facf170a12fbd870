namespace Vellomar.Engine;

/// <summary>A static mesh: scenery, track pieces, props.</summary>
public sealed class MeshRenderer : Renderer;
