using System.Numerics;
using Raylib_cs;
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Text;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Color = Vellomar.Engine.Color;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI: each graphic's triangle mesh through the letterbox (sprites textured, fills and
/// slices as the mesh says), texts glyph by glyph where the layout put them, the looks (dissolve, shiny,
/// grayscale, the "highlight" material), clip rects, and the debug GUI's commands on top in window pixels.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    static readonly UIDrawList EmptyList = new();

    // Texts drawn from the atlas page: their coordinates are moved two page widths right (the page repeats, so a
    // sprite never goes there), and for those this shader samples level 0 alone, as the font's own texture,
    // which has no mip levels, is sampled. Everything else it draws as raylib's default shader does.
    const string PageFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 plain = texture(texture0, fragTexCoord);
            vec4 glyph = textureLod(texture0, fragTexCoord - vec2(2.0, 0.0), 0.0);
            finalColor = (fragTexCoord.x >= 1.5 ? glyph : plain) * colDiffuse * fragColor;
        }
        """;

    readonly TextureCache _textures;
    readonly GameFont _font;
    readonly UiShader _shader;
    readonly Log _log;
    bool _fontTried;
    Texture2D _fontPage;
    Shader _pageShader;
    bool _glyphsFromFont;
    UiLook _look;
    float _lookAmount;

    public int GlyphsDrawn { get; private set; }
    public int ItemsDrawn { get; private set; }

    public UiRenderer(TextureCache textures, GameFont font, Log log)
    {
        _textures = textures;
        _font = font;
        _log = log;
        _shader = new UiShader(log);
    }

    /// <summary>Whether texts draw from the sprites' atlas page, sharing their draw calls.</summary>
    public bool FontInPage => _fontPage.Id != 0;

    /// <summary>Copies the font's glyphs into the atlas page the first time it is called; texts keep the font's texture when they cannot go.</summary>
    public void PackFont()
    {
        if (_fontTried) return;
        _fontTried = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var image = _font.AtlasImage;
        if (_textures.Atlas is { HasReserve: true } atlas && !_font.IsFallback && Raylib.IsImageValid(image))
        {
            var shader = Raylib.LoadShaderFromMemory(null!, PageFragment);
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
            {
                if (atlas.WriteReserved(image) is { } page)
                {
                    _fontPage = page;
                    _pageShader = shader;
                    _log.Info($"UI atlas: the font's glyphs joined the sprites' page in {clock.Elapsed.TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms");
                }
                else Raylib.UnloadShader(shader);
            }
            else _log.Warning("the UI page shader failed to compile; texts keep the font's own texture");
        }
        _font.ReleaseAtlasImage();
    }

    public void Draw(UiFrame frame, in Letterbox box) => Draw(frame.Canvas ?? EmptyList, frame.Gui, box);

    public void Draw(UIDrawList list, DebugGui? gui, in Letterbox box)
    {
        GlyphsDrawn = 0;
        ItemsDrawn = 0;
        // Meshes come wound for y up; drawn y down they face away, so draw both sides.
        DrawRecorder.Flush();
        DrawRecorder.Cull(false);
        if (FontInPage) DrawRecorder.ShaderBegin(_pageShader);
        bool clipping = false;
        RectF clip = default;
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Clipped != clipping || (item.Clipped && item.Clip != clip))
            {
                if (clipping) DrawRecorder.ScissorEnd();
                clipping = item.Clipped;
                clip = item.Clip;
                if (clipping)
                {
                    var tl = box.CanvasToScreen(new Vector2(clip.X, clip.Y));
                    DrawRecorder.ScissorBegin((int)tl.X, (int)tl.Y, (int)MathF.Ceiling(clip.Width * box.Scale), (int)MathF.Ceiling(clip.Height * box.Scale));
                }
            }
            DrawItem(item, box);
        }
        if (clipping) DrawRecorder.ScissorEnd();
        SetLook(UiLook.None, 0f);
        if (gui is not null) DrawGui(gui);
        if (FontInPage) DrawRecorder.ShaderEnd();
        DrawRecorder.Flush();
        DrawRecorder.Cull(true);
    }

    void DrawItem(in UIDrawItem item, in Letterbox box)
    {
        var graphic = item.Graphic;
        var mesh = item.GetMesh();
        if (mesh.Count == 0) return;
        ItemsDrawn++;
        var tint = item.Tint;
        var (look, amount) = LookOf(item);
        bool withLook = look != UiLook.None && _shader.IsValid;
        SetLook(withLook ? look : UiLook.None, amount);
        // The dissolve and the sweep read the picture's own coordinates, so those draws keep its own texture.
        bool ownCoordinates = withLook && look is UiLook.Dissolve or UiLook.Shiny;
        _glyphsFromFont = ownCoordinates;

        if (graphic is UIText text) DrawText(text, mesh, item.ToCanvas, tint, box);
        else
        {
            var toScreen = item.ToCanvas * Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
            if (graphic is UIImage { Sprite: { } sprite })
            {
                var entry = _textures.Ui(sprite.Name);
                if (entry.Region is { } region && !ownCoordinates && SamplesExactly(mesh, toScreen, region.Width, region.Height, region.ExactLevels))
                    DrawMesh(mesh, entry.Texture, region, flat: false, toScreen, tint);
                else DrawMesh(mesh, entry.Region is null ? entry.Texture : _textures.Get(sprite.Name).Texture, null, flat: false, toScreen, tint);
            }
            else if (!ownCoordinates && _textures.WhiteRegion is { } white) DrawMesh(mesh, white.Page, white, flat: true, toScreen, tint);
            else DrawMesh(mesh, _textures.White, null, flat: false, toScreen, tint);
        }
    }

    /// <summary>
    /// Puts the look's shader in place, or the plain one for <see cref="UiLook.None"/>. Items in a row with the same
    /// look share it; a new amount flushes first, as a uniform set under queued vertices would change them too.
    /// </summary>
    void SetLook(UiLook look, float amount)
    {
        if (look == _look && (look == UiLook.None || amount == _lookAmount)) return;
        if (look == UiLook.None)
        {
            _shader.End();
            if (FontInPage) DrawRecorder.ShaderBegin(_pageShader);
        }
        else if (_look == UiLook.None) _shader.Begin(look, amount);
        else
        {
            DrawRecorder.Flush();
            _shader.Set(look, amount);
        }
        _look = look;
        _lookAmount = amount;
    }

    /// <summary>Headroom on the mip level the GPU picks, for its rounding: the draw must stay this far from a level it lacks.</summary>
    const float LevelMargin = 1.1f;

    /// <summary>
    /// Whether drawing the mesh from the sprite's atlas region samples only levels the region holds as the sprite's
    /// own: every coordinate inside the sprite, and no triangle shrinking it past the last exact level (the GPU
    /// picks level log2 of the texels a pixel step crosses, and blends it with the next one down).
    /// </summary>
    internal static bool SamplesExactly(IReadOnlyList<UIVertex> mesh, in Matrix3x2 toScreen, int width, int height, int exactLevels)
    {
        float limit = (1 << exactLevels) / LevelMargin;
        for (int t = 0; t + 2 < mesh.Count; t += 3)
        {
            var a = mesh[t];
            var b = mesh[t + 1];
            var c = mesh[t + 2];
            if (!Inside(a.Uv) || !Inside(b.Uv) || !Inside(c.Uv)) return false;
            var p0 = Vector2.Transform(a.Position, toScreen);
            var e1 = Vector2.Transform(b.Position, toScreen) - p0;
            var e2 = Vector2.Transform(c.Position, toScreen) - p0;
            float det = e1.X * e2.Y - e1.Y * e2.X;
            if (MathF.Abs(det) < 1e-6f) continue; // no area, nothing drawn
            var size = new Vector2(width, height);
            var f1 = (b.Uv - a.Uv) * size;
            var f2 = (c.Uv - a.Uv) * size;
            var ddx = (f1 * e2.Y - f2 * e1.Y) / det;
            var ddy = (f2 * e1.X - f1 * e2.X) / det;
            if (MathF.Max(ddx.Length(), ddy.Length()) >= limit) return false;
        }
        return true;
    }

    static bool Inside(Vector2 uv) => uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;

    static (UiLook, float) LookOf(in UIDrawItem item)
    {
        if (item.Dissolve is { } d && d.EffectFactor > 0f) return (UiLook.Dissolve, d.EffectFactor);
        if (item.Grayscale is { } g && g.Factor > 0f) return (UiLook.Grayscale, g.Factor);
        if (item.Shiny is { IsPlaying: true } s) return (UiLook.Shiny, s.Location);
        if (item.Graphic.Material is { Name: "highlight" }) return (UiLook.Highlight, 1f);
        if (item.Graphic.Hovered) return (UiLook.Hover, 1f);
        return (UiLook.None, 0f);
    }

    /// <param name="region">Where the sprite lies in <paramref name="texture"/>, an atlas page; null for a texture of its own.</param>
    /// <param name="flat">Every corner samples the region's middle: a plain colour from the atlas's white block.</param>
    static void DrawMesh(IReadOnlyList<UIVertex> mesh, Texture2D texture, AtlasRegion? region, bool flat, in Matrix3x2 toScreen, Color tint)
    {
        // Each triangle goes in as a quad with its last corner doubled: the batch stays in quad mode, so
        // sprites and glyphs share draw calls and no mode switch pads the vertex buffer.
        Rlgl.SetTexture(texture.Id);
        DrawRecorder.BeginStream(DrawOp.Quads2D, texture.Id);
        for (int t = 0; t + 2 < mesh.Count; t += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Corner(mesh[t], toScreen, tint, region, flat);
            Corner(mesh[t + 1], toScreen, tint, region, flat);
            Corner(mesh[t + 2], toScreen, tint, region, flat);
            Corner(mesh[t + 2], toScreen, tint, region, flat);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        DrawRecorder.EndStream();
    }

    static void Corner(in UIVertex vertex, in Matrix3x2 toScreen, Color tint, AtlasRegion? region, bool flat)
    {
        var c = vertex.Color * tint;
        var p = Vector2.Transform(vertex.Position, toScreen);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        // Texture rows run top to bottom; the mesh's v runs up.
        var uv = flat ? new Vector2(0.5f) : new Vector2(vertex.Uv.X, 1f - vertex.Uv.Y);
        if (region is { } r) uv = r.Map(uv);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        DrawRecorder.StreamVertex(p, uv, new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
    }

    void DrawText(UIText text, IReadOnlyList<UIVertex> mesh, Matrix3x2 toCanvas, Color tint, in Letterbox box)
    {
        var glyphs = text.Glyphs;
        var toScreen = toCanvas * Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        float scale = new Vector2(toScreen.M11, toScreen.M12).Length();
        float size = text.FontSize * scale;
        // Modifiers may move glyph quads; when they changed the vertex count, the layout's boxes stand.
        bool fromMesh = mesh.Count == glyphs.Count * 6;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            Vector2 topLeft;
            float height;
            Color color;
            if (fromMesh)
            {
                float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue;
                for (int v = i * 6; v < i * 6 + 6; v++)
                {
                    var p = mesh[v].Position;
                    minX = MathF.Min(minX, p.X);
                    minY = MathF.Min(minY, p.Y);
                    maxY = MathF.Max(maxY, p.Y);
                }
                topLeft = Vector2.Transform(new Vector2(minX, maxY), toScreen);
                height = (maxY - minY) * scale;
                color = mesh[i * 6].Color;
            }
            else
            {
                topLeft = Vector2.Transform(new Vector2(g.Box.X, g.Box.YMax), toScreen);
                height = g.Box.Height * scale;
                color = g.Color;
            }
            // The glyph's drawing box (ascender to descender) is centred on its line.
            DrawGlyph(g.Codepoint, topLeft + new Vector2(0f, (height - size * _font.PixelHeightPerEm) * 0.5f), size, color * tint);
        }
    }

    void DrawGlyph(int codepoint, Vector2 penTopLeft, float size, Color color)
    {
        var font = _font.Font;
        int index = _font.GlyphIndex(codepoint);
        if (index < 0) return;
        float k = size / font.BaseSize;
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dest = new Rectangle(MathF.Round(penTopLeft.X) + (info.OffsetX - pad) * k, MathF.Round(penTopLeft.Y) + (info.OffsetY - pad) * k,
            (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
        // Both UI shaders take glyphs from the page two widths over, but the dissolve and the sweep read the font's own coordinates.
        if (FontInPage && !_glyphsFromFont) DrawRecorder.TexturePro(_fontPage, source with { X = source.X + 2 * _fontPage.Width }, dest, SceneRenderer.ToRaylib(color));
        else DrawRecorder.TexturePro(font.Texture, source, dest, SceneRenderer.ToRaylib(color));
        GlyphsDrawn++;
    }

    void DrawGui(DebugGui gui)
    {
        var commands = gui.Commands;
        bool clipping = false, scissorSet = false;
        RectF clip = default;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Clipped != clipping)
            {
                if (clipping) DrawRecorder.ScissorEnd();
                clipping = c.Clipped;
                scissorSet = false;
            }
            // A scissor change flushes the batch: set it only when the clip moves.
            if (clipping && (!scissorSet || c.Clip != clip))
            {
                scissorSet = true;
                clip = c.Clip;
                DrawRecorder.ScissorBegin((int)c.Clip.X, (int)c.Clip.Y, (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
            }
            var r = c.ScreenRect;
            if (c.Kind == GuiCommandKind.Fill)
            {
                // From the page's white block, so that the fills share the texts' draw calls.
                if (FontInPage && _textures.WhiteRegion is { } white && white.Page.Id == _fontPage.Id)
                {
                    var at = white.Map(new Vector2(0.5f)) * _fontPage.Width;
                    DrawRecorder.TexturePro(_fontPage, new Rectangle(at.X, at.Y, 0, 0), new Rectangle(r.X, r.Y, r.Width, r.Height), SceneRenderer.ToRaylib(c.Color));
                }
                else DrawRecorder.Rect(new Rectangle(r.X, r.Y, r.Width, r.Height), SceneRenderer.ToRaylib(c.Color));
            }
            else if (c.Glyphs is { Count: > 0 })
                DrawGuiText(c);
        }
        if (clipping) DrawRecorder.ScissorEnd();
    }

    // The GUI lays its texts out itself (with their colour runs); here each glyph is only placed on the screen.
    void DrawGuiText(in GuiCommand c)
    {
        var glyphs = c.Glyphs!;
        float size = c.ScreenFontSize;
        float scale = new Vector2(c.Matrix.M21, c.Matrix.M22).Length();
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // Lines below a box too small for them are left out; the first always shows.
            if (g.Line > 0 && c.GlyphsTop + g.Box.YMax > c.Rect.Height + 0.01f) break;
            var at = Vector2.Transform(new Vector2(c.Rect.X + g.Box.X, c.Rect.Y + c.GlyphsTop + g.Box.Y), c.Matrix);
            at.Y += (g.Box.Height * scale - size * _font.PixelHeightPerEm) * 0.5f;
            DrawGlyph(g.Codepoint, at, size, g.Color);
        }
    }

    public void Dispose()
    {
        _shader.Dispose();
        if (_pageShader.Id != 0) Raylib.UnloadShader(_pageShader);
    }
}
