using System.Numerics;
using Raylib_cs;
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Text;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Rendering;

/// <summary>Draws a <see cref="UiFrame"/> through the letterbox: solids, sprites with fill and looks, coloured text, clips.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    const float LineHeight = 1.25f;

    readonly TextureCache _textures;
    readonly GameFont _font;
    readonly UiShader _shader;
    readonly EngineUiRenderer _engine;
    readonly Stack<Rectangle> _clips = new();
    int[] _codepoints = new int[256];
    readonly List<(int Start, int End, float Width)> _lines = new(16);

    public int GlyphsDrawn { get; private set; }

    public UiRenderer(TextureCache textures, GameFont font, Log log)
    {
        _textures = textures;
        _font = font;
        _shader = new UiShader(log);
        _engine = new EngineUiRenderer(textures, font, _shader);
    }

    public void Draw(UiFrame frame, in Letterbox box)
    {
        GlyphsDrawn = 0;
        var items = frame.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var rect = ScreenRect(item.Position, item.Size, box);
            switch (item.Kind)
            {
                case UiDrawKind.Solid:
                    rect.Width *= Math.Clamp(item.Fill, 0f, 1f);
                    Raylib.DrawRectangleRec(rect, SceneRenderer.ToRaylib(item.Color));
                    break;
                case UiDrawKind.Sprite:
                    DrawSprite(item, rect);
                    break;
                case UiDrawKind.Text:
                    DrawText(frame, item, rect, box.Scale);
                    break;
                case UiDrawKind.PushClip:
                    if (_clips.Count > 0) rect = Intersect(rect, _clips.Peek());
                    _clips.Push(rect);
                    Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
                    break;
                case UiDrawKind.PopClip:
                    if (_clips.Count == 0) break;
                    _clips.Pop();
                    Raylib.EndScissorMode();
                    if (_clips.Count > 0)
                    {
                        var outer = _clips.Peek();
                        Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
                    }
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        if (frame.Canvas is not null || frame.Gui is not null)
        {
            _engine.Draw(frame.Canvas ?? EmptyList, frame.Gui, box);
            GlyphsDrawn += _engine.GlyphsDrawn;
        }
    }

    static readonly Vellomar.Engine.UI.UIDrawList EmptyList = new();

    static Rectangle ScreenRect(Vector2 position, Vector2 size, in Letterbox box)
    {
        var p = box.CanvasToScreen(position);
        return new Rectangle(p.X, p.Y, size.X * box.Scale, size.Y * box.Scale);
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, bottom - y));
    }

    void DrawSprite(in UiDraw item, Rectangle rect)
    {
        if (item.Sprite is null) return;
        var entry = _textures.Get(item.Sprite);
        var texture = entry.Texture;
        float fill = Math.Clamp(item.Fill, 0f, 1f);
        if (fill <= 0f) return;
        var tint = SceneRenderer.ToRaylib(item.Color);
        bool look = item.Look != UiLook.None && _shader.IsValid && !entry.IsPlaceholder;
        if (look) _shader.Begin(item.Look, item.LookAmount);

        var border = entry.Sprite?.Border ?? default;
        if (item.Sliced && !border.IsEmpty && fill >= 1f && !entry.IsPlaceholder)
        {
            var patch = new NPatchInfo
            {
                Source = new Rectangle(0, 0, texture.Width, texture.Height),
                Left = border.Left, Top = border.Top, Right = border.Right, Bottom = border.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(texture, patch, rect, Vector2.Zero, 0f, tint);
        }
        else
        {
            var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
            rect.Width *= fill;
            Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0f, tint);
        }
        if (look) _shader.End();
    }

    void DrawText(UiFrame frame, in UiDraw item, Rectangle rect, float scale)
    {
        var text = item.Text;
        if (string.IsNullOrEmpty(text) || item.FontSize <= 0) return;
        int count = Decode(text);
        float size = MathF.Max(1f, MathF.Round(item.FontSize * scale));
        float k = size / _font.Font.BaseSize;
        float spacing = 0f;
        Layout(count, k, spacing, item.Wrap ? rect.Width : float.PositiveInfinity);

        float lineHeight = size * LineHeight;
        float total = _lines.Count * lineHeight - (lineHeight - size);
        int column = (int)item.Align % 3, row = (int)item.Align / 3;
        float y = row == 0 ? rect.Y : row == 1 ? rect.Y + (rect.Height - total) * 0.5f : rect.Y + rect.Height - total;
        // The pen stands at the top of the glyphs' drawing box, which is taller than the em.
        y -= (_font.PixelHeightPerEm - 1f) * size * 0.5f;

        fixed (int* cps = _codepoints)
        {
            for (int l = 0; l < _lines.Count; l++, y += lineHeight)
            {
                var (start, end, width) = _lines[l];
                float x = column == 0 ? rect.X : column == 1 ? rect.X + (rect.Width - width) * 0.5f : rect.X + rect.Width - width;
                var origin = new Vector2(MathF.Round(x), MathF.Round(y));
                if (item.RunCount == 0)
                {
                    Raylib.DrawTextCodepoints(_font.Font, cps + start, end - start, origin, size, spacing, SceneRenderer.ToRaylib(item.Color));
                    GlyphsDrawn += end - start;
                    continue;
                }
                // Colour runs are in UTF-16 indices of the text; map them onto this line's codepoints.
                int at = start;
                while (at < end)
                {
                    var color = RunColorAt(frame, item, CharIndexOf(text, at), out int runEnd);
                    int stop = at;
                    while (stop < end && CharIndexOf(text, stop) < runEnd) stop++;
                    if (stop == at) stop = at + 1;
                    Raylib.DrawTextCodepoints(_font.Font, cps + at, stop - at, origin, size, spacing, SceneRenderer.ToRaylib(color));
                    GlyphsDrawn += stop - at;
                    origin.X += Measure(at, stop, k, spacing);
                    at = stop;
                }
            }
        }
    }

    static Vellomar.Engine.Color RunColorAt(UiFrame frame, in UiDraw item, int charIndex, out int runEnd)
    {
        for (int r = item.RunStart; r < item.RunStart + item.RunCount; r++)
        {
            var run = frame.Runs[r];
            if (charIndex >= run.Start && charIndex < run.Start + run.Length)
            {
                runEnd = run.Start + run.Length;
                return run.Color;
            }
        }
        // Outside every run: the element's own colour up to the next run.
        runEnd = int.MaxValue;
        for (int r = item.RunStart; r < item.RunStart + item.RunCount; r++)
        {
            var run = frame.Runs[r];
            if (run.Start > charIndex && run.Start < runEnd) runEnd = run.Start;
        }
        return item.Color;
    }

    // UTF-16 index of each decoded codepoint, kept beside the codepoints.
    int[] _charIndex = new int[256];

    int CharIndexOf(string _, int codepointIndex) => _charIndex[codepointIndex];

    int Decode(string text)
    {
        if (_codepoints.Length < text.Length)
        {
            _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
            _charIndex = new int[_codepoints.Length];
        }
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            _charIndex[n] = i;
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else _codepoints[n++] = c;
        }
        return n;
    }

    float Measure(int start, int end, float k, float spacing)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += _font.Advance(_codepoints[i]) * k + spacing;
        return w;
    }

    /// <summary>Splits at newlines and, when wrapping, before the character that would overflow (at the last space for Latin words).</summary>
    void Layout(int count, float k, float spacing, float maxWidth)
    {
        _lines.Clear();
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < count; i++)
        {
            int c = _codepoints[i];
            if (c == '\n')
            {
                _lines.Add((start, i, width));
                start = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            float a = _font.Advance(c) * k + spacing;
            if (width + a > maxWidth && i > start)
            {
                if (lastSpace > start && c != ' ')
                {
                    _lines.Add((start, lastSpace, widthAtSpace));
                    start = lastSpace + 1;
                    width = Measure(start, i, k, spacing);
                }
                else
                {
                    _lines.Add((start, i, width));
                    start = i; width = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            width += a;
        }
        _lines.Add((start, count, width));
    }

    public void Dispose() => _shader.Dispose();
}
