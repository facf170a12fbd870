using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>Axis of a <see cref="Gradient_effect"/>.</summary>
public enum Direction
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>
/// A two-colour gradient over a whole UI graphic (for a text, the whole block, not each letter).
/// Vertical runs from <see cref="endColor"/> at the bottom to <see cref="beginColor"/> at the top;
/// horizontal from <see cref="beginColor"/> at the left to <see cref="endColor"/> at the right.
/// The vertices' own colours are discarded. Channels are worked in 8 bits and truncated.
/// </summary>
public sealed class Gradient_effect : Component, IMeshModifier
{
    public Color beginColor = Color.White;
    public Color endColor = Color.Black;
    public Direction direction = Direction.Vertical;

    public void ModifyMesh(List<UIVertex> vertices)
    {
        if (vertices.Count == 0) return;
        bool vertical = direction == Direction.Vertical;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < vertices.Count; i++)
        {
            float v = vertical ? vertices[i].Position.Y : vertices[i].Position.X;
            if (v < min) min = v;
            if (v > max) max = v;
        }

        // Bottom-to-top reads end → begin; left-to-right reads begin → end.
        var from = vertical ? endColor : beginColor;
        var to = vertical ? beginColor : endColor;
        float extent = max - min;
        for (int i = 0; i < vertices.Count; i++)
        {
            var vertex = vertices[i];
            // A graphic flat along the axis has no gradient to show: it takes the begin colour whole.
            if (!(extent > 0f))
            {
                vertex.Color = FromBytes(beginColor);
            }
            else
            {
                float t = Math.Clamp(((vertical ? vertex.Position.Y : vertex.Position.X) - min) / extent, 0f, 1f);
                vertex.Color = Color.FromBytes(Channel(from.R8, to.R8, t), Channel(from.G8, to.G8, t),
                    Channel(from.B8, to.B8, t), Channel(from.A8, to.A8, t));
            }
            vertices[i] = vertex;
        }
    }

    static byte Channel(byte a, byte b, float t) => (byte)(int)(a + (b - a) * t);

    static Color FromBytes(Color c) => Color.FromBytes(c.R8, c.G8, c.B8, c.A8);
}
