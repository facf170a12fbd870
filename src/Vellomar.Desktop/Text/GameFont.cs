using Raylib_cs;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Text;

/// <summary>
/// The game's font, loaded once at <see cref="LoadSize"/> pixels with every character its file maps, and
/// drawn smaller with mipmapped filtering so that 20–30 px text stays crisp. A font that is missing or
/// unreadable is logged and replaced by the built-in font, which shows '?' for what it lacks.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    public const int LoadSize = 48;

    readonly Dictionary<int, float> _advance = new();
    readonly bool _owned;
    float _fallbackAdvance;

    public Font Font { get; }
    public bool IsFallback => !_owned;
    public int GlyphCount => Font.GlyphCount;

    public GameFont(string? path, Log log)
    {
        Font font = default;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            log.Error("font file not found (" + (path ?? "no path") + "); texts use the built-in font, which lacks Chinese characters");
        }
        else
        {
            try
            {
                var codepoints = FontCharacters.Read(File.ReadAllBytes(path));
                font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
                {
                    log.Error("font file " + path + " could not be loaded; texts use the built-in font");
                    font = default;
                }
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                log.Error("font file " + path + " is unreadable (" + e.Message + "); texts use the built-in font");
                font = default;
            }
        }

        if (font.GlyphCount > 0)
        {
            _owned = true;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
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
            if (glyph.Value == '?') _fallbackAdvance = advance;
        }
        if (_fallbackAdvance == 0) _fallbackAdvance = font.BaseSize * 0.5f;
    }

    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>Advance of one character at the font's load size.</summary>
    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
