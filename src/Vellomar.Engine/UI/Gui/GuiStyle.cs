namespace Vellomar.Engine.UI;

/// <summary>Look of a debug GUI element: background, text colour, font size, alignment, wrapping.</summary>
public sealed class GuiStyle
{
    public GuiTexture? Background { get; set; }
    /// <summary>Background drawn over <see cref="Background"/> while a toggle is on or a button is held.</summary>
    public GuiTexture? ActiveBackground { get; set; }
    public Color TextColor { get; set; } = Color.White;
    /// <summary>0 takes the GUI's default size.</summary>
    public int FontSize { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;
    public bool WordWrap { get; set; }
    /// <summary>Space between the element's edge and its text.</summary>
    public float Padding { get; set; } = 2f;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}
