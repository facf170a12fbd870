using Vellomar.Engine.UI;

namespace Vellomar.Desktop.Text;

/// <summary>The real font's advances for the UI's text layout, so what is laid out is what is drawn.</summary>
internal sealed class GameFontMetrics(GameFont font) : IFontMetrics
{
    public const float LineFactor = 1.2f;

    public float Advance(int codepoint, float fontSize) => font.Advance(codepoint) * fontSize / font.Font.BaseSize;

    public float LineHeight(float fontSize) => LineFactor * fontSize;
}
