using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>One corner of a UI triangle: position in the graphic's local space (pivot origin, y up),
/// colour, and texture coordinate (0..1 across the sprite, v up).</summary>
public record struct UIVertex(Vector2 Position, Color Color, Vector2 Uv);
