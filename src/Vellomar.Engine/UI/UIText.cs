using System.Text;

namespace Vellomar.Engine.UI;

/// <summary>
/// A text with colour markup (see <see cref="TextMarkup"/>), laid out in its rect with the world's
/// <see cref="UIContext.FontMetrics"/>. Faulty markup is shown as written and logged once per text
/// element; it never throws. Renderers draw <see cref="Glyphs"/> (code point, box, colour) or the mesh,
/// one quad per glyph, whose vertex colours a modifier may have rewritten.
/// </summary>
public sealed class UIText : UIGraphic
{
    string _text = "";
    int _fontSize = 24;
    TextAlignment _alignment = TextAlignment.TopLeft;
    bool _wrap = true;
    TextOverflow _overflow = TextOverflow.Overflow;
    float _lineSpacing = 1f;
    bool _richText = true;

    [NotCopied] readonly StringBuilder _display = new();
    [NotCopied] readonly List<TextRun> _runs = new();
    [NotCopied] readonly List<TextGlyph> _glyphs = new();
    [NotCopied] readonly TextLayout _layout = new();
    [NotCopied] bool _parsed;
    [NotCopied] Color _parsedColor;
    [NotCopied] string _displayText = "";
    [NotCopied] bool _warned;
    [NotCopied] UIContext? _ui;
    [NotCopied] int _parsedTextVersion = -1;

    // Characters set by SetText(span) and not yet read: the string is made when someone asks for it.
    [NotCopied] char[]? _pending;
    [NotCopied] int _pendingLength = -1;

    public string Text
    {
        get
        {
            if (_pendingLength >= 0)
            {
                _text = new string(_pending!, 0, _pendingLength);
                _pendingLength = -1;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (string.Equals(Text, value, StringComparison.Ordinal)) return;
            _text = value;
            _parsed = false;
            SetDirty();
        }
    }

    /// <summary>
    /// Sets the text from characters a caller formatted in a buffer of its own (a number that changes every
    /// hit): they are copied into the text's buffer and the string is made only when <see cref="Text"/> is read
    /// or the text is drawn, so a headless frame that changes it allocates nothing. The same characters again
    /// change nothing.
    /// </summary>
    /// <summary>Makes room for <paramref name="chars"/> characters of <see cref="SetText"/> ahead, so that the first one of play allocates nothing.</summary>
    public void Reserve(int chars)
    {
        if (_pending != null && _pending.Length >= chars) return;
        var room = new char[Math.Max(16, chars)];
        if (_pendingLength > 0) _pending.AsSpan(0, _pendingLength).CopyTo(room);
        _pending = room;
    }

    public void SetText(ReadOnlySpan<char> chars)
    {
        var current = _pendingLength >= 0 ? _pending.AsSpan(0, _pendingLength) : _text.AsSpan();
        if (current.SequenceEqual(chars)) return;
        if (_pending == null || _pending.Length < chars.Length) _pending = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_pending);
        _pendingLength = chars.Length;
        _parsed = false;
        SetDirty();
    }

    // The copier takes the string field as it stands; characters not yet made a string go with it too.
    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        if (original is UIText text) _text = text.Text;
    }

    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(1, value); SetDirty(); } } }
    public TextAlignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetDirty(); } } }
    /// <summary>Wraps lines at the rect's width.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; SetDirty(); } } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; SetDirty(); } } }
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; SetDirty(); } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; _parsed = false; SetDirty(); } } }

    /// <summary>The text as shown (translated when the world's UI translates), markup removed.</summary>
    public string DisplayText { get { EnsureParsed(); return _displayText; } }

    /// <summary>Colour runs over <see cref="DisplayText"/>, covering it without gaps.</summary>
    public IReadOnlyList<TextRun> Runs { get { EnsureParsed(); return _runs; } }

    /// <summary>The laid-out glyphs of the current mesh.</summary>
    public IReadOnlyList<TextGlyph> Glyphs { get { GetMesh(); return _glyphs; } }

    public int LineCount { get { GetMesh(); return _layout.LineCount; } }

    /// <summary>Height of all lines at the current width, shown or not.</summary>
    public float PreferredHeight { get { GetMesh(); return _layout.ContentHeight; } }

    /// <summary>Width of the widest line (unwrapped when wrapping is off).</summary>
    public float PreferredWidth { get { GetMesh(); return _layout.WidestLine; } }

    UIContext? Context => _ui ??= this.IsAlive() ? UIContext.Of(World) : null;

    protected override void BeforeMesh()
    {
        if (Context is { } ui && ui.TextVersion != _parsedTextVersion)
        {
            _parsed = false;
            SetDirty();
        }
    }

    void EnsureParsed()
    {
        var ui = Context;
        int version = ui?.TextVersion ?? -1;
        if (_parsed && _parsedColor == Color && _parsedTextVersion == version) return;
        _parsed = true;
        _parsedColor = Color;
        _parsedTextVersion = version;
        string text = Text;
        if (ui?.Translate is { } translate && text.Length > 0) text = translate(text) ?? _text;
        if (!_richText)
        {
            _displayText = text;
            _runs.Clear();
            if (text.Length > 0) _runs.Add(new TextRun(0, text.Length, Color));
            return;
        }
        var problem = TextMarkup.Parse(text, Color, _display, _runs);
        _displayText = _display.Length == text.Length && problem == null && _runs.Count <= 1 ? text : _display.ToString();
        if (problem != null && !_warned && this.IsAlive())
        {
            _warned = true;
            World.Log.Warning($"UIText on '{Object.PathName}': {problem}; the markup is shown as written");
        }
    }

    protected override void PopulateMesh(List<UIVertex> v, RectF rect)
    {
        EnsureParsed();
        _layout.Layout(_displayText, _runs, rect, UIContext.Of(World).FontMetrics, _fontSize, _lineSpacing, _wrap, _overflow, _alignment, _glyphs);
        var unit = new RectF(0, 0, 1, 1);
        for (int i = 0; i < _glyphs.Count; i++) AddQuad(v, _glyphs[i].Box, _glyphs[i].Color, unit);
    }
}
