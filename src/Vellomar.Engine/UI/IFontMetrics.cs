namespace Vellomar.Engine.UI;

/// <summary>Glyph widths and line height, in canvas units at a font size, for laying text out.</summary>
public interface IFontMetrics
{
    float Advance(int codepoint, float fontSize);
    float LineHeight(float fontSize);
}
