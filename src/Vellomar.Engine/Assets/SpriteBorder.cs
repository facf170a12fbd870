namespace Vellomar.Engine.Assets;

/// <summary>Nine-slice insets of a sprite, in pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
