using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>
/// An immediate-mode GUI for debug consoles. Each drawing pass, <see cref="RunPass"/> calls every enabled
/// <see cref="IGuiDrawer"/> on an active object; their calls record <see cref="Commands"/> that the
/// renderer draws after the pass. Coordinates are GUI units, mapped to screen pixels (origin top-left,
/// y down) by <see cref="Matrix"/>, which starts as the identity for every drawer. Buttons and toggles
/// react to a press and a release inside them, from the world's primary pointer.
/// </summary>
public sealed class DebugGui
{
    public const int DefaultFontSize = 14;

    readonly List<GuiCommand> _commands = new();
    readonly List<Matrix3x2> _matrices = new();
    readonly List<ScrollFrame> _scrolls = new();
    readonly Dictionary<int, float> _contentHeights = new();
    readonly List<IGuiDrawer> _drawers = new();
    readonly GuiTextCache _texts = new();
    IFontMetrics? _metrics;
    Matrix3x2 _matrix = Matrix3x2.Identity;
    RectF _clip;
    bool _clipped;
    int _nextId, _hot, _thumbHot;
    float _thumbGrab;
    bool _held, _wasHeld, _down, _up;
    float _wheel;
    bool _warnedUnbalanced;
    Services.Log? _log;

    record struct ScrollFrame(int Id, RectF View, Vector2 Scroll, Matrix3x2 SavedMatrix, RectF SavedClip, bool SavedClipped, float CursorY, float Bottom, float Width);

    public DebugGui(IFontMetrics? metrics = null)
    {
        _metrics = metrics;
        var dark = new GuiTexture(new Color(0.1f, 0.1f, 0.1f, 0.75f));
        var button = new GuiTexture(new Color(0.3f, 0.3f, 0.3f, 0.9f));
        var active = new GuiTexture(new Color(1f, 1f, 1f, 0.25f));
        BoxStyle = new GuiStyle { Background = dark, Alignment = TextAlignment.Top };
        LabelStyle = new GuiStyle { WordWrap = true };
        ButtonStyle = new GuiStyle { Background = button, ActiveBackground = active, Alignment = TextAlignment.Center };
        ToggleStyle = new GuiStyle { Background = button, ActiveBackground = active, Alignment = TextAlignment.Center };
        ScrollbarStyle = new GuiStyle { Background = new GuiTexture(new Color(0.2f, 0.2f, 0.2f, 0.8f)) };
        ThumbStyle = new GuiStyle { Background = new GuiTexture(new Color(0.6f, 0.6f, 0.6f, 0.9f)) };
    }

    public GuiStyle BoxStyle { get; set; }
    public GuiStyle LabelStyle { get; set; }
    public GuiStyle ButtonStyle { get; set; }
    public GuiStyle ToggleStyle { get; set; }
    public GuiStyle ScrollbarStyle { get; set; }
    public GuiStyle ThumbStyle { get; set; }

    /// <summary>Width of vertical scroll bars and their thumbs, in GUI units.</summary>
    public float ScrollbarWidth { get; set; } = 16f;

    public IReadOnlyList<GuiCommand> Commands => _commands;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>The pointer in screen pixels this pass.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>GUI units to screen pixels for what is drawn next.</summary>
    public Matrix3x2 Matrix { get => _matrix; set => _matrix = value; }

    /// <summary>Saves the matrix and applies <paramref name="local"/> before it (a scale to a virtual screen).</summary>
    public void PushMatrix(Matrix3x2 local)
    {
        _matrices.Add(_matrix);
        _matrix = local * _matrix;
    }

    /// <summary>Restores the matrix saved by the matching <see cref="PushMatrix"/>.</summary>
    public void PopMatrix()
    {
        if (_matrices.Count == 0) { Warn("PopMatrix without PushMatrix"); return; }
        _matrix = _matrices[^1];
        _matrices.RemoveAt(_matrices.Count - 1);
    }

    /// <summary>One drawing pass over the world's GUI drawers with its pointer and screen size.</summary>
    public void RunPass(World world)
    {
        _log = world.Log;
        // The world's metrics, as the canvas uses them: the window installs the real font's after start-up.
        _metrics = UIContext.Of(world).FontMetrics;
        var input = world.Input;
        int w = input.ScreenWidth > 0 ? input.ScreenWidth : world.Screen.Width;
        int h = input.ScreenHeight > 0 ? input.ScreenHeight : world.Screen.Height;
        BeginPass(w, h, input.PointerPosition, input.PointerHeld, input.ScrollDelta);
        _drawers.Clear();
        world.FindComponents(_drawers);
        for (int i = 0; i < _drawers.Count; i++)
        {
            if (_drawers[i] is Component { Enabled: false }) continue;
            try { _drawers[i].OnGui(this); }
            catch (Exception e) { world.Log.Exception(e); }
            // What one drawer leaves pushed or open must not bend the next one.
            if (_matrices.Count > 0 || _scrolls.Count > 0)
            {
                if (!_warnedUnbalanced) _log.Warning($"{_drawers[i].GetType().Name} left {_matrices.Count} GUI matrices pushed and {_scrolls.Count} scroll views open");
                _warnedUnbalanced = true;
                while (_scrolls.Count > 0) EndScrollView();
                _matrices.Clear();
            }
            _matrix = Matrix3x2.Identity;
            _clipped = false;
        }
        EndPass();
    }

    /// <summary>Starts a pass by hand (hosts without a world input, tests).</summary>
    public void BeginPass(int screenWidth, int screenHeight, Vector2 pointer, bool pointerHeld, float wheel = 0f)
    {
        _commands.Clear();
        _matrices.Clear();
        _scrolls.Clear();
        _matrix = Matrix3x2.Identity;
        _clipped = false;
        _nextId = 0;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        PointerPosition = pointer;
        _wasHeld = _held;
        _held = pointerHeld;
        _down = _held && !_wasHeld;
        _up = !_held && _wasHeld;
        _wheel = wheel;
    }

    public void EndPass()
    {
        if (_up || !_held) { _hot = 0; _thumbHot = 0; }
        _texts.Sweep();
    }

    // ----- elements -----

    public void Box(RectF rect, string? text = null, GuiStyle? style = null)
    {
        style ??= BoxStyle;
        Background(rect, style.Background);
        if (!string.IsNullOrEmpty(text)) Text(rect, text, style);
        Extend(rect);
    }

    public void Label(RectF rect, string text, GuiStyle? style = null)
    {
        style ??= LabelStyle;
        Background(rect, style.Background);
        if (!string.IsNullOrEmpty(text)) Text(rect, text, style);
        Extend(rect);
    }

    /// <summary>True in the pass in which a press that began on the button is released on it.</summary>
    public bool Button(RectF rect, string text, GuiStyle? style = null)
    {
        style ??= ButtonStyle;
        bool clicked = Press(rect, out bool held);
        Background(rect, style.Background);
        if (held) Background(rect, style.ActiveBackground);
        if (!string.IsNullOrEmpty(text)) Text(rect, text, style);
        Extend(rect);
        return clicked;
    }

    /// <summary>Shows <paramref name="value"/>; returns it flipped in the pass in which the toggle is tapped.
    /// A caller that always passes false gets a button that always shows off.</summary>
    public bool Toggle(RectF rect, bool value, string text, GuiStyle? style = null)
    {
        style ??= ToggleStyle;
        bool clicked = Press(rect, out _);
        Background(rect, style.Background);
        if (value) Background(rect, style.ActiveBackground);
        if (!string.IsNullOrEmpty(text)) Text(rect, text, style);
        Extend(rect);
        return clicked ? !value : value;
    }

    /// <summary>Height a label needs at a width.</summary>
    public float CalcHeight(string text, float width, GuiStyle? style = null)
    {
        style ??= LabelStyle;
        int size = style.FontSize > 0 ? style.FontSize : DefaultFontSize;
        float inner = MathF.Max(0f, width - 2f * style.Padding);
        return Laid(text, inner, size, style).Height + 2f * style.Padding;
    }

    /// <summary>A label as wide as the open scroll view, placed below the previous one.</summary>
    public void LayoutLabel(string text, GuiStyle? style = null)
    {
        if (_scrolls.Count == 0) { Warn("LayoutLabel outside a scroll view"); return; }
        var f = _scrolls[^1];
        float h = CalcHeight(text, f.Width, style);
        Label(new RectF(0f, f.CursorY, f.Width, h), text, style);
        f = _scrolls[^1];
        _scrolls[^1] = f with { CursorY = f.CursorY + h };
    }

    /// <summary>
    /// Opens a vertically scrolling area at <paramref name="rect"/>; until <see cref="EndScrollView"/>,
    /// coordinates are content coordinates (0, 0 at the content's top-left) and drawing is clipped to the
    /// area. The wheel over the area and dragging the thumb scroll it. The content height is what was drawn
    /// in the previous pass. Returns the scroll position to pass in next time.
    /// </summary>
    public Vector2 BeginScrollView(RectF rect, Vector2 scroll, GuiStyle? background = null)
    {
        int id = ++_nextId;
        int thumbId = ++_nextId;
        _contentHeights.TryGetValue(id, out float contentH);
        float barW = ScrollbarWidth;
        bool bar = contentH > rect.Height;
        float viewW = bar ? MathF.Max(0f, rect.Width - barW) : rect.Width;
        float maxScroll = MathF.Max(0f, contentH - rect.Height);
        var local = ToGui(PointerPosition);
        bool inside = rect.Contains(local) && (!_clipped || _clip.Contains(PointerPosition));
        if (inside && _wheel != 0f) scroll.Y -= _wheel * 40f;
        var track = new RectF(rect.XMax - barW, rect.Y, barW, rect.Height);
        float thumbH = bar ? MathF.Max(barW, rect.Height * rect.Height / contentH) : rect.Height;
        if (bar)
        {
            float thumbY = track.Y + (maxScroll > 0f ? scroll.Y / maxScroll : 0f) * (track.Height - thumbH);
            var thumb = new RectF(track.X, thumbY, barW, thumbH);
            if (_down && thumb.Contains(local) && inside) { _thumbHot = thumbId; _thumbGrab = local.Y - thumbY; }
            if (_thumbHot == thumbId && _held && track.Height > thumbH)
                scroll.Y = (local.Y - _thumbGrab - track.Y) / (track.Height - thumbH) * maxScroll;
        }
        scroll.Y = Math.Clamp(scroll.Y, 0f, maxScroll);
        scroll.X = 0f;
        if (background != null) Background(rect, background.Background);
        if (bar)
        {
            Background(track, ScrollbarStyle.Background);
            float thumbY = track.Y + (maxScroll > 0f ? scroll.Y / maxScroll : 0f) * (track.Height - thumbH);
            Background(new RectF(track.X, thumbY, barW, thumbH), ThumbStyle.Background);
        }
        var screenView = new RectF(rect.X, rect.Y, viewW, rect.Height).Transform(_matrix);
        _scrolls.Add(new ScrollFrame(id, rect, scroll, _matrix, _clip, _clipped, 0f, 0f, viewW));
        _clip = _clipped ? _clip.Intersect(screenView) : screenView;
        _clipped = true;
        _matrix = Matrix3x2.CreateTranslation(rect.X, rect.Y - scroll.Y) * _matrix;
        return scroll;
    }

    public void EndScrollView()
    {
        if (_scrolls.Count == 0) { Warn("EndScrollView without BeginScrollView"); return; }
        var f = _scrolls[^1];
        _scrolls.RemoveAt(_scrolls.Count - 1);
        _contentHeights[f.Id] = MathF.Max(f.CursorY, f.Bottom);
        _matrix = f.SavedMatrix;
        _clip = f.SavedClip;
        _clipped = f.SavedClipped;
        Extend(f.View);
    }

    // ----- helpers -----

    Vector2 ToGui(Vector2 screen) => Matrix3x2.Invert(_matrix, out var inv) ? Vector2.Transform(screen, inv) : screen;

    bool Press(RectF rect, out bool held)
    {
        int id = ++_nextId;
        bool over = rect.Contains(ToGui(PointerPosition)) && (!_clipped || _clip.Contains(PointerPosition));
        if (_down && over && _hot == 0) _hot = id;
        held = _hot == id && _held;
        return _up && _hot == id && over;
    }

    void Background(RectF rect, GuiTexture? tex)
    {
        if (tex == null || tex.Color.A <= 0f) return;
        _commands.Add(new GuiCommand(GuiCommandKind.Fill, rect, _matrix, tex.Color, null, 0, default, false, _clip, _clipped));
    }

    void Text(RectF rect, string text, GuiStyle style)
    {
        float p = style.Padding;
        var inner = new RectF(rect.X + p, rect.Y + p, MathF.Max(0f, rect.Width - 2f * p), MathF.Max(0f, rect.Height - 2f * p));
        int size = style.FontSize > 0 ? style.FontSize : DefaultFontSize;
        var laid = Laid(text, inner.Width, size, style);
        float top = ((int)style.Alignment / 3) switch
        {
            0 => 0f,
            1 => (inner.Height - laid.Height) * 0.5f,
            _ => inner.Height - laid.Height,
        };
        _commands.Add(new GuiCommand(GuiCommandKind.Text, inner, _matrix, style.TextColor, text, size, style.Alignment, style.WordWrap, _clip, _clipped,
            laid.Glyphs, top));
    }

    GuiTextCache.Entry Laid(string text, float width, int size, GuiStyle style) =>
        _texts.Get(text, width, size, style.WordWrap, style.Alignment, style.TextColor, _metrics ?? SimpleFontMetrics.Instance);

    void Extend(RectF rect)
    {
        if (_scrolls.Count == 0) return;
        var f = _scrolls[^1];
        if (rect.YMax > f.Bottom) _scrolls[^1] = f with { Bottom = rect.YMax };
    }

    void Warn(string text)
    {
        if (_warnedUnbalanced) return;
        _warnedUnbalanced = true;
        _log?.Warning("DebugGui: " + text);
    }
}
