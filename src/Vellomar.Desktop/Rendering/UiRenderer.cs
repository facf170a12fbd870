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

    readonly TextureCache _textures;
    readonly GameFont _font;
    readonly UiShader _shader;

    public int GlyphsDrawn { get; private set; }
    public int ItemsDrawn { get; private set; }

    public UiRenderer(TextureCache textures, GameFont font, Log log)
    {
        _textures = textures;
        _font = font;
        _shader = new UiShader(log);
    }

    public void Draw(UiFrame frame, in Letterbox box) => Draw(frame.Canvas ?? EmptyList, frame.Gui, box);

    public void Draw(UIDrawList list, DebugGui? gui, in Letterbox box)
    {
        GlyphsDrawn = 0;
        ItemsDrawn = 0;
        // Meshes come wound for y up; drawn y down they face away, so draw both sides.
        DrawRecorder.Flush();
        DrawRecorder.Cull(false);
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
        if (gui is not null) DrawGui(gui);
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
        if (withLook) _shader.Begin(look, amount);

        if (graphic is UIText text) DrawText(text, mesh, item.ToCanvas, tint, box);
        else
        {
            var texture = _textures.White;
            if (graphic is UIImage { Sprite: { } sprite }) texture = _textures.Get(sprite.Name).Texture;
            DrawMesh(mesh, texture, item.ToCanvas, tint, box);
        }
        if (withLook) _shader.End();
    }

    static (UiLook, float) LookOf(in UIDrawItem item)
    {
        if (item.Dissolve is { } d && d.EffectFactor > 0f) return (UiLook.Dissolve, d.EffectFactor);
        if (item.Grayscale is { } g && g.Factor > 0f) return (UiLook.Grayscale, g.Factor);
        if (item.Shiny is { IsPlaying: true } s) return (UiLook.Shiny, s.Location);
        if (item.Graphic.Material is { Name: "highlight" }) return (UiLook.Highlight, 1f);
        if (item.Graphic.Hovered) return (UiLook.Hover, 1f);
        return (UiLook.None, 0f);
    }

    static void DrawMesh(IReadOnlyList<UIVertex> mesh, Texture2D texture, Matrix3x2 toCanvas, Color tint, in Letterbox box)
    {
        var toScreen = toCanvas * Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        // Each triangle goes in as a quad with its last corner doubled: the batch stays in quad mode, so
        // sprites and glyphs share draw calls and no mode switch pads the vertex buffer.
        Rlgl.SetTexture(texture.Id);
        DrawRecorder.BeginStream(DrawOp.Quads2D, texture.Id);
        for (int t = 0; t + 2 < mesh.Count; t += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Corner(mesh[t], toScreen, tint);
            Corner(mesh[t + 1], toScreen, tint);
            Corner(mesh[t + 2], toScreen, tint);
            Corner(mesh[t + 2], toScreen, tint);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        DrawRecorder.EndStream();
    }

    static void Corner(in UIVertex vertex, in Matrix3x2 toScreen, Color tint)
    {
        var c = vertex.Color * tint;
        var p = Vector2.Transform(vertex.Position, toScreen);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        // Texture rows run top to bottom; the mesh's v runs up.
        Rlgl.TexCoord2f(vertex.Uv.X, 1f - vertex.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        DrawRecorder.StreamVertex(p, new Vector2(vertex.Uv.X, 1f - vertex.Uv.Y), new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8));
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
        DrawRecorder.TexturePro(font.Texture, source, dest, SceneRenderer.ToRaylib(color));
        GlyphsDrawn++;
    }

    void DrawGui(DebugGui gui)
    {
        var commands = gui.Commands;
        bool clipping = false;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Clipped != clipping)
            {
                if (clipping) DrawRecorder.ScissorEnd();
                clipping = c.Clipped;
            }
            if (clipping) DrawRecorder.ScissorBegin((int)c.Clip.X, (int)c.Clip.Y, (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
            var r = c.ScreenRect;
            if (c.Kind == GuiCommandKind.Fill)
                DrawRecorder.Rect(new Rectangle(r.X, r.Y, r.Width, r.Height), SceneRenderer.ToRaylib(c.Color));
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

    public void Dispose() => _shader.Dispose();
}
