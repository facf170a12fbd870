/*
 * Turns text into positioned, coloured glyph boxes in two passes. BreakLines scans the text and
 * has AddLine record each line as a range with its measured width; Layout then walks those ranges,
 * aligns them in the rect and fills the caller's glyph list. Both passes step with Decode, so they
 * agree on where characters begin. The line list belongs to the instance and is replaced by each
 * Layout or MeasureHeight call.
 */
using System.Text;

namespace Vellomar.Engine.UI;

/// <summary>Breaks a text into lines and places its glyphs in a rect (local space, y up). Lines break at
/// '\n', and when wrapping after a blank or beside a wide (CJK) character; a word longer than the line is
/// cut. Blanks at the end of a line hang outside it.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Start and End are char offsets, End exclusive. End keeps the hanging blanks that Width
    /// leaves out, so alignment ignores them.
    /// </summary>
    internal readonly record struct Line(int Start, int End, float Width);

    readonly List<Line> _lines = new();

    public int LineCount => _lines.Count;
    public float ContentHeight { get; private set; }
    public float WidestLine { get; private set; }

    public void Layout(ReadOnlySpan<char> text, IReadOnlyList<TextRun> runs, RectF rect, IFontMetrics metrics, float fontSize,
        float lineSpacing, bool wrap, TextOverflow overflow, TextAlignment alignment, List<TextGlyph> glyphs)
    {
        glyphs.Clear();
        BreakLines(text, metrics, fontSize, wrap, rect.Width);
        float lineH = metrics.LineHeight(fontSize) * lineSpacing;
        int shown = _lines.Count;
        // Whole lines count: height 30 at 12 per line shows 2. The small addend keeps the last
        // line when rounding puts an exact fit just below a whole number.
        if (overflow == TextOverflow.Truncate && lineH > 0f)
            shown = Math.Min(shown, (int)MathF.Floor(rect.Height / lineH + 1e-4f));
        float blockH = shown * lineH;
        // Includes truncated lines, so it can exceed the rect's height.
        ContentHeight = _lines.Count * lineH;
        // Relies on the enum's order, three columns to a row: BottomLeft is 6, giving row 2,
        // column 0.
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockH) * 0.5f,
            _ => rect.Y + blockH,
        };
        // Carried across lines and moved only forward, so the runs must be sorted by start.
        int run = 0;
        for (int li = 0; li < shown; li++)
        {
            var line = _lines[li];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            float y = top - (li + 1) * lineH;
            for (int i = line.Start; i < line.End;)
            {
                int cp = Decode(text, i, out int n);
                float adv = metrics.Advance(cp, fontSize);
                if (cp != ' ' && cp != '\r' && cp != '\t')
                {
                    while (run < runs.Count - 1 && runs[run].Start + runs[run].Length <= i) run++;
                    var color = runs.Count > 0 ? runs[run].Color : Color.White;
                    glyphs.Add(new TextGlyph(cp, new RectF(x, y, adv, lineH), color, li));
                }
                if (cp != '\r') x += adv;
                i += n;
            }
        }
    }

    void BreakLines(ReadOnlySpan<char> text, IFontMetrics m, float size, bool wrap, float maxWidth)
    {
        _lines.Clear();
        WidestLine = 0f;
        int lineStart = 0, lastBreak = -1, i = 0;
        float w = 0f;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, m, size, lineStart, i);
                i++;
                lineStart = i; w = 0f; lastBreak = -1;
                continue;
            }
            int cp = Decode(text, i, out int n);
            float adv = cp == '\r' ? 0f : m.Advance(cp, size);
            bool wide = SimpleFontMetrics.IsWide(cp);
            // A blank never triggers a wrap, which lets it hang. Requiring i > lineStart puts at
            // least one character on a line, so a width too small for any still makes progress.
            if (wrap && i > lineStart && c != ' ' && w + adv > maxWidth + 1e-3f)
            {
                // With 5.5 per character and width 20, "ab cd" overflows at 'c' (22) and breaks at
                // 3, after the blank. With no earlier break the word is cut at i.
                int breakAt = wide ? i : lastBreak > lineStart ? lastBreak : i;
                AddLine(text, m, size, lineStart, breakAt);
                lineStart = breakAt;
                while (lineStart < text.Length && text[lineStart] == ' ') lineStart++;
                // Steps back to the break, so characters moved to the new line are measured again.
                i = lineStart; w = 0f; lastBreak = -1;
                continue;
            }
            w += adv;
            if (c == ' ') lastBreak = i + 1;
            else if (wide) lastBreak = i + n;
            i += n;
        }
        // Runs even with nothing left: empty text has one line, and a final '\n' adds an empty
        // one.
        AddLine(text, m, size, lineStart, text.Length);
    }

    void AddLine(ReadOnlySpan<char> text, IFontMetrics m, float size, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && (text[visibleEnd - 1] == ' ' || text[visibleEnd - 1] == '\r')) visibleEnd--;
        float w = 0f;
        for (int i = start; i < visibleEnd;)
        {
            int cp = Decode(text, i, out int n);
            w += m.Advance(cp, size);
            i += n;
        }
        WidestLine = MathF.Max(WidestLine, w);
        _lines.Add(new Line(start, end, w));
    }

    static int Decode(ReadOnlySpan<char> text, int i, out int length)
    {
        // An unpaired surrogate is returned as its own value with length 1, so callers still
        // advance.
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        length = 1;
        return text[i];
    }

    /// <summary>Height a text needs at a width (debug GUI labels in scroll views).</summary>
    public float MeasureHeight(ReadOnlySpan<char> text, IFontMetrics m, float fontSize, float width, bool wrap)
    {
        BreakLines(text, m, fontSize, wrap, width);
        return _lines.Count * m.LineHeight(fontSize);
    }
}
