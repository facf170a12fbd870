namespace Vellomar.Engine.UI;

/// <summary>A one-pixel texture of one colour: the backgrounds of debug GUI styles.</summary>
public sealed class GuiTexture(Color color)
{
    public Color Color { get; } = color;
    public int Width => 1;
    public int Height => 1;
}
