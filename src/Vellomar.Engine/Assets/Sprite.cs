using System.Numerics;

namespace Vellomar.Engine.Assets;

/// <summary>
/// A picture for the UI, known by its resource name ("UI/jinbi"). <see cref="Path"/> is the image
/// file the renderer loads; it is empty for sprites made in code. Sizes are in pixels.
/// </summary>
public sealed record Sprite(string Name, string Path, int Width, int Height)
{
    /// <summary>Nine-slice insets in pixels; zero means the picture stretches as a whole.</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>The point the sprite is placed by, as a fraction of its size from the bottom-left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
}
