namespace Vellomar.Engine.UI;

/// <summary>A stretch of the shown text (markup removed) in one colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);

/// <summary>One drawn character: its code point, its box in the text's local space (y up) and colour.
/// Glyph i owns vertices 6i to 6i + 5 of the text's mesh unless a modifier changed their number.</summary>
public readonly record struct TextGlyph(int Codepoint, RectF Box, Color Color, int Line);
