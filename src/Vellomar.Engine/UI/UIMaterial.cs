namespace Vellomar.Engine.UI;

/// <summary>A named look the renderer knows ("highlight"); a graphic without one draws plainly.</summary>
public sealed record UIMaterial(string Name);
