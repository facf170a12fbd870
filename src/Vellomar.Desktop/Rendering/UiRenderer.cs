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

    // Raylib's default shader, but for texts and plain fills, so that they join whatever the batch draws with:
    // coordinates two widths over read the font's texture, bound beside the batch's own; four over, plain white.
    const string PageFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + UiShader.Texel + """
        void main()
        {
            finalColor = uiTexel(fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>The texture unit the font's texture is bound to during the UI pass.</summary>
    internal const int FontUnit = 1;

    readonly TextureCache _textures;
    readonly GameFont _font;
    readonly UiShader _shader;
    readonly Shader _pageShader;
    bool _glyphsFromFont;
    UiLook _look;
    float _lookAmount;
    Vector4 _lookRegion;
    // The texture of the batch's current draw: texts and fills take it, so they do not start a new draw.
    uint _batchTexture;

    public int GlyphsDrawn { get; private set; }
    public int ItemsDrawn { get; private set; }

    /// <param name="shareCalls">
    /// Texts and fills join the sprites' calls through the page shader (with an atlas). Off in the game: reading two
    /// textures a pixel cost software GL more than the switches it saved (menu frames 2.7 ms against 4.2).
    /// </param>
    public UiRenderer(TextureCache textures, GameFont font, Log log, bool shareCalls = false)
    {
        _textures = textures;
        _font = font;
        _shader = new UiShader(log);
        if (!shareCalls || textures.Atlas is null || !_shader.IsValid) return;
        var shader = Raylib.LoadShaderFromMemory(null!, PageFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning("the UI's page shader failed to compile; texts and fills draw in calls of their own");
            return;
        }
        UiShader.UseFontUnit(shader);
        _pageShader = shader;
    }

    /// <summary>Whether texts and plain fills share the draw calls of the sprites around them.</summary>
    public bool SharesCalls => _pageShader.Id != 0;

    /// <summary>
    /// Draws the canvas and the debug GUI. <paramref name="cover"/> is the item that hides the world, if one does
    /// (see <see cref="UiCover"/>): the picture behind a menu is handed to the GL once it is drawn, so that a software
    /// GL shades it while the menu's items are set up (see <see cref="GlSubmit"/>).
    /// </summary>
    public void Draw(UiFrame frame, in Letterbox box, int cover = -1) => Draw(frame.Canvas ?? EmptyList, frame.Gui, box, cover);

    // A hand-over costs about what setting up 15 items does (measured: the loading screen, 4 items after its picture,
    // drew slower with it; the menus, 30 and more, faster).
    const int ItemsWorthAHandOver = 16;

    public void Draw(UIDrawList list, DebugGui? gui, in Letterbox box, int cover = -1)
    {
        GlyphsDrawn = 0;
        ItemsDrawn = 0;
        // Meshes come wound for y up; drawn y down they face away, so draw both sides.
        DrawRecorder.Flush();
        DrawRecorder.Cull(false);
        _batchTexture = 0;
        if (SharesCalls)
        {
            DrawRecorder.BindExtraTexture(FontUnit, _font.Font.Texture.Id);
            DrawRecorder.ShaderBegin(_pageShader);
        }
        bool clipping = false;
        RectF clip = default;
        var items = list.Items;
        int handOverAfter = cover >= 0 && items.Count - cover - 1 >= ItemsWorthAHandOver ? cover : -1;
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
            // Submit draws raylib's batch first.
            if (i == handOverAfter) DrawRecorder.Submit();
        }
        if (clipping) DrawRecorder.ScissorEnd();
        SetLook(UiLook.None, 0f, Whole);
        if (gui is not null) DrawGui(gui);
        if (SharesCalls)
        {
            DrawRecorder.ShaderEnd();
            DrawRecorder.BindExtraTexture(FontUnit, 0);
        }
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
        if (!_shader.IsValid) look = UiLook.None;
        // The dissolve and the sweep read the picture's own coordinates: texts and fills keep theirs, a sprite of
        // the atlas tells the shader where it lies.
        bool ownCoordinates = look is UiLook.Dissolve or UiLook.Shiny;
        _glyphsFromFont = ownCoordinates;

        if (graphic is UIText text)
        {
            SetLook(look, amount, Whole);
            DrawText(text, mesh, item.ToCanvas, tint, box);
        }
        else
        {
            var toScreen = item.ToCanvas * Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
            if (graphic is UIImage { Sprite: { } sprite })
            {
                var entry = _textures.Ui(sprite.Name);
                if (entry.Region is { } region && SamplesExactly(mesh, toScreen, region.Width, region.Height, region.ExactLevels))
                {
                    SetLook(look, amount, region.Uv);
                    DrawMesh(mesh, entry.Texture.Id, region, flat: false, toScreen, tint);
                }
                else
                {
                    SetLook(look, amount, Whole);
                    DrawMesh(mesh, (entry.Region is null ? entry.Texture : _textures.Get(sprite.Name).Texture).Id, null, flat: false, toScreen, tint);
                }
            }
            else
            {
                SetLook(look, amount, Whole);
                if (!ownCoordinates && SharesCalls) DrawMesh(mesh, _batchTexture != 0 ? _batchTexture : _textures.White.Id, null, flat: true, toScreen, tint);
                else DrawMesh(mesh, _textures.White.Id, null, flat: false, toScreen, tint);
            }
        }
    }

    static readonly Vector4 Whole = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Puts the look's shader in place, or the plain one for <see cref="UiLook.None"/>. Items in a row with the same
    /// look share it; a new amount flushes first, as a uniform set under queued vertices would change them too.
    /// </summary>
    void SetLook(UiLook look, float amount, Vector4 region)
    {
        if (look == _look && (look == UiLook.None || (amount == _lookAmount && region == _lookRegion))) return;
        if (look == UiLook.None)
        {
            if (SharesCalls) DrawRecorder.ShaderBegin(_pageShader);
            else _shader.End();
        }
        else if (_look == UiLook.None) _shader.Begin(look, amount, region);
        else
        {
            DrawRecorder.Flush();
            _shader.Set(look, amount, region);
        }
        _look = look;
        _lookAmount = amount;
        _lookRegion = region;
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

    /// <param name="region">Where the sprite lies in the texture, an atlas page; null for a texture of its own.</param>
    /// <param name="flat">A plain fill: every corner reads the page shader's white.</param>
    void DrawMesh(IReadOnlyList<UIVertex> mesh, uint texture, AtlasRegion? region, bool flat, in Matrix3x2 toScreen, Color tint)
    {
        // Each triangle goes in as a quad with its last corner doubled: the batch stays in quad mode, so
        // sprites and glyphs share draw calls and no mode switch pads the vertex buffer.
        Rlgl.SetTexture(texture);
        _batchTexture = texture;
        DrawRecorder.BeginStream(DrawOp.Quads2D, texture);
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
        var uv = flat ? UiShader.WhiteAt : new Vector2(vertex.Uv.X, 1f - vertex.Uv.Y);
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
        // Under both UI shaders a glyph two widths over is read from the font's unit, whatever the batch's texture;
        // the dissolve and the sweep read the font's own coordinates, so their texts draw from it as before.
        if (SharesCalls && !_glyphsFromFont && _batchTexture != 0)
        {
            var shared = font.Texture with { Id = _batchTexture };
            DrawRecorder.TexturePro(shared, source with { X = source.X + 2 * font.Texture.Width }, dest, SceneRenderer.ToRaylib(color));
        }
        else
        {
            DrawRecorder.TexturePro(font.Texture, source, dest, SceneRenderer.ToRaylib(color));
            _batchTexture = font.Texture.Id;
        }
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
                // The page shader's white, so that the fills share the texts' draw calls.
                if (SharesCalls && _batchTexture != 0)
                {
                    var white = new Texture2D { Id = _batchTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    DrawRecorder.TexturePro(white, new Rectangle(UiShader.WhiteAt.X, UiShader.WhiteAt.Y, 0, 0), new Rectangle(r.X, r.Y, r.Width, r.Height), SceneRenderer.ToRaylib(c.Color));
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
