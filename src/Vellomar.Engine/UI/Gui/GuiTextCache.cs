using System.Text;

namespace Vellomar.Engine.UI;

/// <summary>
/// The debug GUI's texts, colour markup read and laid out once and kept while passes use them: a log console
/// draws the same lines every pass. Measuring and drawing share the layout, so a label is exactly as tall as
/// its lines. Glyph boxes are in GUI units, y down, from the top left of the text's rect; lines run from the
/// top (a caller shifts them for vertical alignment).
/// </summary>
internal sealed class GuiTextCache
{
    internal sealed class Entry
    {
        public float Width;
        public int Size;
        public bool Wrap;
        public int Column;
        public Color Color;
        public IFontMetrics? Metrics;
        public bool Used;
        public float Height;
        public readonly List<TextGlyph> Glyphs = new();
    }

    // By the text's identity: the lines of a console are the same string objects pass after pass.
    readonly Dictionary<string, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<string> _unused = new();
    readonly TextLayout _layout = new();
    readonly StringBuilder _display = new();
    readonly List<TextRun> _runs = new();
    readonly List<TextGlyph> _placed = new();

    public Entry Get(string text, float width, int size, bool wrap, TextAlignment alignment, Color color, IFontMetrics metrics)
    {
        int column = (int)alignment % 3;
        if (_entries.TryGetValue(text, out var e) && e.Width == width && e.Size == size && e.Wrap == wrap && e.Column == column && e.Color == color
            && ReferenceEquals(e.Metrics, metrics))
        {
            e.Used = true;
            return e;
        }
        // One already drawn this pass keeps its glyphs: a command holds them.
        if (e == null || e.Used) e = new Entry();
        _entries[text] = e;
        (e.Width, e.Size, e.Wrap, e.Column, e.Color, e.Metrics, e.Used) = (width, size, wrap, column, color, metrics, true);

        // A malformed tag is shown as written; the console has nobody to tell.
        TextMarkup.Parse(text, color, _display, _runs);
        var shown = _display.ToString();
        // A rect of no height with its top at 0: line i then lies from -(i + 1) × line height to -i × line height.
        _layout.Layout(shown, _runs, new RectF(0f, 0f, width, 0f), metrics, size, 1f, wrap, TextOverflow.Overflow,
            (TextAlignment)column, _placed);
        e.Glyphs.Clear();
        for (int i = 0; i < _placed.Count; i++)
        {
            var g = _placed[i];
            e.Glyphs.Add(g with { Box = new RectF(g.Box.X, -g.Box.YMax, g.Box.Width, g.Box.Height) });
        }
        e.Height = _layout.ContentHeight;
        return e;
    }

    /// <summary>Forgets the texts no call asked for since the last sweep.</summary>
    public void Sweep()
    {
        _unused.Clear();
        foreach (var (text, e) in _entries)
        {
            if (!e.Used) _unused.Add(text);
            e.Used = false;
        }
        for (int i = 0; i < _unused.Count; i++) _entries.Remove(_unused[i]);
        _unused.Clear();
    }
}
