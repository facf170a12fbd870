using System.Numerics;

namespace Vellomar.Engine.UI;

public enum GuiCommandKind
{
    /// <summary>Fill <see cref="GuiCommand.Rect"/> with <see cref="GuiCommand.Color"/>.</summary>
    Fill,
    /// <summary>Draw <see cref="GuiCommand.Text"/> inside <see cref="GuiCommand.Rect"/>.</summary>
    Text,
}

/// <summary>One thing a renderer draws for the debug GUI. <see cref="Rect"/> is in GUI units and
/// <see cref="Matrix"/> takes it to screen pixels (origin top-left, y down); the clip is in screen pixels.
/// A text comes laid out: <see cref="Glyphs"/> (colour markup read, each in its run's colour) are boxes in GUI
/// units from the top left of <see cref="Rect"/>, moved down by <see cref="GlyphsTop"/>; <see cref="Text"/> is
/// the text as given and <see cref="Color"/> its style's colour.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, RectF Rect, Matrix3x2 Matrix, Color Color, string? Text,
    int FontSize, TextAlignment Alignment, bool WordWrap, RectF Clip, bool Clipped,
    IReadOnlyList<TextGlyph>? Glyphs = null, float GlyphsTop = 0f)
{
    public RectF ScreenRect => Rect.Transform(Matrix);

    /// <summary>Font size in screen pixels (the matrix's vertical scale applied).</summary>
    public float ScreenFontSize => FontSize * new Vector2(Matrix.M21, Matrix.M22).Length();
}
