namespace Vellomar.Engine.UI;

/// <summary>Fixed-width metrics: wide (CJK and full-width) characters one em, others 0.55 em, lines
/// 1.2 em. Deterministic, so headless layout does not depend on a font file.</summary>
public sealed class SimpleFontMetrics : IFontMetrics
{
    public static readonly SimpleFontMetrics Instance = new();

    public float Advance(int codepoint, float fontSize) => (IsWide(codepoint) ? 1f : 0.55f) * fontSize;

    public float LineHeight(float fontSize) => 1.2f * fontSize;

    /// <summary>CJK, full-width forms and the like: characters a line may break before or after.</summary>
    public static bool IsWide(int codepoint) =>
        codepoint >= 0x2E80 && codepoint <= 0x9FFF || codepoint >= 0xAC00 && codepoint <= 0xD7A3
        || codepoint >= 0xF900 && codepoint <= 0xFAFF || codepoint >= 0xFE30 && codepoint <= 0xFE4F
        || codepoint >= 0xFF00 && codepoint <= 0xFF60 || codepoint >= 0xFFE0 && codepoint <= 0xFFE6
        || codepoint >= 0x20000 && codepoint <= 0x3FFFD;
}
