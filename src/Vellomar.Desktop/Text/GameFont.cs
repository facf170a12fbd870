using Raylib_cs;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Text;

/// <summary>
/// The game's font, loaded once at <see cref="LoadSize"/> pixels with every character its file maps, and
/// drawn smaller with bilinear filtering so that 20–30 px text stays crisp. The glyphs are rasterised on a
/// worker thread while the window opens (<see cref="Bake"/>); only the upload waits for the window. A font
/// that is missing or unreadable is logged and replaced by the built-in font, which shows '?' for what it lacks.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    public const int LoadSize = 48;
    const int Padding = 4;

    /// <summary>Glyphs and their atlas, made without the window; <see cref="Error"/> says why there are none.</summary>
    public sealed class Baked
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public string? Error;
        public float PixelHeightPerEm = 1f;
    }

    readonly Dictionary<int, float> _advance = new();
    readonly Dictionary<int, int> _index = new();
    readonly bool _owned;
    float _fallbackAdvance;

    public Font Font { get; }

    /// <summary>How much taller than its em a glyph's drawing box is: the pen stands this much above an em-sized line.</summary>
    public float PixelHeightPerEm { get; } = 1f;
    public bool IsFallback => !_owned;
    public int GlyphCount => Font.GlyphCount;

    /// <summary>Starts rasterising on a worker thread; needs no window.</summary>
    public static Task<Baked> BakeAsync(string? path) => Task.Run(() => Bake(path));

    public static Baked Bake(string? path)
    {
        var baked = new Baked();
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            baked.Error = "font file not found (" + (path ?? "no path") + "); texts use the built-in font, which lacks Chinese characters";
            return baked;
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            var codepoints = FontCharacters.Read(bytes);
            baked.PixelHeightPerEm = FontCharacters.PixelHeightPerEm(bytes);
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
                baked.Glyphs = Raylib.LoadFontData(data, bytes.Length, LoadSize, cps, codepoints.Length, FontType.Default);
            if (baked.Glyphs == null)
            {
                baked.Error = "font file " + path + " could not be rasterised; texts use the built-in font";
                return baked;
            }
            baked.Count = codepoints.Length;
            Rectangle* recs = null;
            baked.Atlas = Raylib.GenImageFontAtlas(baked.Glyphs, &recs, baked.Count, LoadSize, Padding, 0);
            baked.Recs = recs;
            CoverageOnly(ref baked.Atlas);
            CropToGlyphs(ref baked.Atlas, recs, baked.Count);
            // Text is drawn from the atlas alone: the glyphs' own images are not kept (unloading the font skips them).
            for (int i = 0; i < baked.Count; i++)
            {
                Raylib.UnloadImage(baked.Glyphs[i].Image);
                baked.Glyphs[i].Image = default;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            baked.Error = "font file " + path + " is unreadable (" + e.Message + "); texts use the built-in font";
        }
        return baked;
    }

    public GameFont(string? path, Log log) : this(Bake(path), log) { }

    /// <summary>Uploads the baked atlas; call with the window open.</summary>
    public GameFont(Baked baked, Log log)
    {
        Font font = default;
        if (baked.Error is not null) log.Error(baked.Error);
        else
        {
            // Loaded at a height of LoadSize, so one em is LoadSize / PixelHeightPerEm there: with that as the base
            // size, a text drawn "at size S" is S units to the em, as the game's layout and sizes mean it.
            font.BaseSize = Math.Max(1, (int)MathF.Round(LoadSize / baked.PixelHeightPerEm));
            font.GlyphCount = baked.Count;
            font.GlyphPadding = Padding;
            font.Glyphs = baked.Glyphs;
            font.Recs = baked.Recs;
            font.Texture = Upload(ref baked.Atlas);
            Raylib.UnloadImage(baked.Atlas);
            if (font.Texture.Id == 0)
            {
                log.Error("font atlas could not be uploaded; texts use the built-in font");
                Raylib.UnloadFont(font);
                font = default;
            }
        }

        if (font.GlyphCount > 0)
        {
            _owned = true;
            PixelHeightPerEm = baked.PixelHeightPerEm;
            // Drawn at roughly half to two thirds of the load size: bilinear filtering stays sharp there, and
            // mipmapping the large atlas would cost start-up time.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            font = Raylib.GetFontDefault();
        }
        Font = font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            _advance[glyph.Value] = advance;
            _index[glyph.Value] = i;
            if (glyph.Value == '?') _fallbackAdvance = advance;
        }
        if (_fallbackAdvance == 0) _fallbackAdvance = font.BaseSize * 0.5f;
    }

    /// <summary>
    /// The atlas comes as white plus coverage (two bytes a pixel); its white half is dropped, so that the texture the
    /// driver keeps all session is half the size (2 MB of its 4). Left as it is when any pixel is not white.
    /// </summary>
    internal static void CoverageOnly(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null) return;
        int pixels = atlas.Width * atlas.Height;
        var pairs = new ReadOnlySpan<byte>(atlas.Data, pixels * 2);
        for (int i = 0; i < pairs.Length; i += 2)
            if (pairs[i] != 255) return;
        var coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        if (coverage == null) return;
        for (int i = 0; i < pixels; i++) coverage[i] = pairs[i * 2 + 1];
        Raylib.MemFree(atlas.Data);
        atlas.Data = coverage;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>
    /// The atlas's rows below its last glyph's padding go: the packer makes the page a power of two high, and the
    /// glyphs fill little more than half of it. The padding stays, so that filtering at a glyph's edge still reads
    /// empty texels there. (raylib's white square in the last corner goes with them; nothing draws shapes from it.)
    /// </summary>
    internal static void CropToGlyphs(ref Image atlas, Rectangle* recs, int count)
    {
        if (atlas.Data == null || recs == null) return;
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int height = (int)MathF.Ceiling(bottom) + Padding;
        // The rows are stored one after the other: a lower image is the same block read shorter.
        if (height < atlas.Height) atlas.Height = height;
    }

    /// <summary>
    /// A coverage-only atlas is sampled as white with its coverage as alpha, which is what the two-byte atlas gives;
    /// without the GL calls to say so it goes up as two bytes a pixel again.
    /// </summary>
    static Texture2D Upload(ref Image atlas)
    {
        if (atlas.Format == PixelFormat.UncompressedGrayscale && !Rendering.GlTextures.Available)
        {
            int pixels = atlas.Width * atlas.Height;
            var pairs = (byte*)Raylib.MemAlloc((uint)pixels * 2);
            if (pairs == null) return default;
            var coverage = (byte*)atlas.Data;
            for (int i = 0; i < pixels; i++)
            {
                pairs[i * 2] = 255;
                pairs[i * 2 + 1] = coverage[i];
            }
            Raylib.MemFree(atlas.Data);
            atlas.Data = pairs;
            atlas.Format = PixelFormat.UncompressedGrayAlpha;
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (texture.Id != 0 && atlas.Format == PixelFormat.UncompressedGrayscale) Rendering.GlTextures.SampleAsCoverage(texture.Id);
        return texture;
    }

    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>Index of the character's glyph, or of '?' when the font lacks it; -1 when neither exists.</summary>
    public int GlyphIndex(int codepoint) =>
        _index.TryGetValue(codepoint, out int i) ? i : _index.TryGetValue('?', out i) ? i : -1;

    /// <summary>Advance of one character at the font's load size.</summary>
    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
