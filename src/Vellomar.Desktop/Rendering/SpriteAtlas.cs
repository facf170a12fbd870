using System.Numerics;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>Where a sprite stands in an atlas page, and down to which mip level it is sampled there as it is alone.</summary>
/// <param name="Uv">Offset and size of the sprite in the page's texture coordinates (x, y, width, height; y down).</param>
/// <param name="ExactLevels">The page's levels 0 to this one hold the sprite's own mip levels, so any draw that samples no deeper looks the same.</param>
/// <param name="Width">The sprite's size in texels.</param>
internal readonly record struct AtlasRegion(Texture2D Page, Vector4 Uv, int ExactLevels, int Width, int Height)
{
    /// <summary>The page coordinates of a coordinate of the sprite alone (y down).</summary>
    public Vector2 Map(Vector2 uv) => new(Uv.X + uv.X * Uv.Z, Uv.Y + uv.Y * Uv.W);
}

/// <summary>
/// UI sprites packed into a few shared textures, so that a panel's sprites draw in one call instead of one
/// each. The pictures stay as they were: each sprite keeps its own mip chain (its region of every page level is
/// that level of the sprite, never a blend with its neighbours), it starts on a multiple of 2^levels so its
/// texels fall where they fell alone, and it is framed by its own opposite edges, as the repeating texture it
/// was alone shows at its borders. Levels deeper than a sprite's odd dimensions allow are not exact: draws that
/// would sample them use the sprite's own texture (<see cref="AtlasRegion.ExactLevels"/>).
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>Deepest level kept exact: a sprite drawn at an eighth of its size or more.</summary>
    public const int MaxLevel = 3;
    /// <summary>Cells start on multiples of this, so every level up to <see cref="MaxLevel"/> starts on a whole texel.</summary>
    const int Grid = 1 << MaxLevel;

    readonly int _pageSize;
    readonly int _maxSprite;
    readonly int _reserveWidth, _reserveHeight;
    readonly List<(Texture2D Texture, SkylinePacker Packer)> _pages = new();
    readonly int _laterPageSize;

    /// <param name="reserveWidth">A rectangle at the top left of the first page kept for <see cref="WriteReserved"/> (the font's glyphs).</param>
    /// <param name="laterPageSize">Size of the pages after the first, which hold what the first has no room for.</param>
    public SpriteAtlas(int pageSize = 2048, int maxSprite = 512, int reserveWidth = 0, int reserveHeight = 0, int laterPageSize = 1024)
    {
        _pageSize = pageSize;
        _laterPageSize = Math.Min(pageSize, laterPageSize);
        _maxSprite = maxSprite;
        bool fits = reserveWidth > 0 && reserveHeight > 0 && reserveWidth <= pageSize && reserveHeight <= pageSize / 2;
        _reserveWidth = fits ? reserveWidth : 0;
        _reserveHeight = fits ? reserveHeight : 0;
    }

    /// <summary>The page holding the reserved rectangle, once there is one.</summary>
    public Texture2D? FirstPage => _pages.Count > 0 ? _pages[0].Texture : null;

    public bool HasReserve => _reserveWidth > 0;

    public static bool Supported => GlTextures.Available;

    public int PageCount => _pages.Count;
    public IEnumerable<Texture2D> Pages => _pages.Select(p => p.Texture);

    /// <summary>Bytes the pages take, all levels counted.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var (texture, _) in _pages)
                for (int l = 0; l <= MaxLevel; l++) bytes += 4L * (texture.Width >> l) * (texture.Height >> l);
            return bytes;
        }
    }

    /// <summary>The levels a sprite of this size keeps exact in a page: as deep as both sides halve evenly.</summary>
    public static int ExactLevelsFor(int width, int height) =>
        Math.Min(MaxLevel, Math.Min(BitOperations.TrailingZeroCount(width | (1 << 30)), BitOperations.TrailingZeroCount(height | (1 << 30))));

    /// <summary>Whether the image can go in: a small picture of 8-bit channels whose mip chain reaches the levels kept exact.</summary>
    public bool Accepts(in Image image)
    {
        if (image.Width <= 0 || image.Height <= 0 || image.Width > _maxSprite || image.Height > _maxSprite) return false;
        if (image.Mipmaps < ExactLevelsFor(image.Width, image.Height) + 1) return false;
        return BytesPerPixel(image.Format) > 0;
    }

    /// <summary>Packs the decoded image (mip chain included) into a page; null when it does not go in.</summary>
    public unsafe AtlasRegion? Add(in Image image)
    {
        if (!Supported || !Accepts(image)) return null;
        int w = image.Width, h = image.Height;
        int levels = ExactLevelsFor(w, h);
        int pad = 1 << levels;
        int cellW = (w + 2 * pad + Grid - 1) / Grid, cellH = (h + 2 * pad + Grid - 1) / Grid;
        int page = -1, cx = 0, cy = 0;
        for (int i = 0; i < _pages.Count && page < 0; i++)
            if (_pages[i].Packer.TryPlace(cellW, cellH, out cx, out cy)) page = i;
        if (page < 0)
        {
            if (!AddPage()) return null;
            page = _pages.Count - 1;
            if (!_pages[page].Packer.TryPlace(cellW, cellH, out cx, out cy)) return null;
        }
        int x0 = cx * Grid + pad, y0 = cy * Grid + pad;
        var source = new ReadOnlySpan<byte>(image.Data, LevelOffset(w, h, image.Format, image.Mipmaps));
        int offset = 0;
        for (int level = 0; level <= levels; level++)
        {
            int lw = w >> level, lh = h >> level, lp = pad >> level;
            int size = lw * lh * BytesPerPixel(image.Format);
            var block = Framed(source.Slice(offset, size), image.Format, lw, lh, lp);
            GlTextures.Write(_pages[page].Texture.Id, level, (x0 >> level) - lp, (y0 >> level) - lp, lw + 2 * lp, lh + 2 * lp, block);
            offset += size;
        }
        float s = _pages[page].Texture.Width;
        return new AtlasRegion(_pages[page].Texture, new Vector4(x0 / s, y0 / s, w / s, h / s), levels, w, h);
    }

    bool AddPage()
    {
        int size = _pages.Count == 0 ? _pageSize : _laterPageSize;
        uint id = GlTextures.Create(size, MaxLevel + 1);
        if (id == 0) return false;
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = MaxLevel + 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var packer = new SkylinePacker(size / Grid, size / Grid);
        // A frame of one grid cell keeps the sprites' mip levels clear of the reserved rectangle.
        if (_pages.Count == 0 && _reserveWidth > 0
            && !packer.TryPlace(Math.Min(size / Grid, (_reserveWidth + Grid - 1) / Grid + 1), (_reserveHeight + Grid - 1) / Grid + 1, out _, out _))
        {
            Rlgl.UnloadTexture(id);
            return false;
        }
        _pages.Add((texture, packer));
        return true;
    }

    /// <summary>
    /// Copies a grey-and-alpha picture (the font's glyphs) into the reserved rectangle's level 0, as white with its
    /// alpha, which is how the GPU reads it alone. Only level 0 holds it: draw it sampling that level alone.
    /// </summary>
    public unsafe Texture2D? WriteReserved(in Image image)
    {
        if (!Supported || _reserveWidth == 0 || image.Width != _reserveWidth || image.Height != _reserveHeight || image.Format != PixelFormat.UncompressedGrayAlpha) return null;
        if (_pages.Count == 0 && !AddPage()) return null;
        var page = _pages[0].Texture;
        var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
        // A band of rows at a time, so that no copy of the whole picture is made.
        const int Rows = 64;
        var band = new byte[image.Width * Rows * 4];
        for (int y = 0; y < image.Height; y += Rows)
        {
            int rows = Math.Min(Rows, image.Height - y);
            var from = source.Slice(y * image.Width * 2, rows * image.Width * 2);
            for (int i = 0, d = 0; i < from.Length; i += 2, d += 4)
            {
                band[d] = band[d + 1] = band[d + 2] = from[i];
                band[d + 3] = from[i + 1];
            }
            GlTextures.Write(page.Id, 0, 0, y, image.Width, rows, band.AsSpan(0, rows * image.Width * 4));
        }
        return page;
    }

    /// <summary>Bytes of an image's first <paramref name="levels"/> mip levels, as raylib lays them one after the other.</summary>
    static int LevelOffset(int w, int h, PixelFormat format, int levels)
    {
        int total = 0;
        for (int l = 0; l < levels; l++) total += Math.Max(1, w >> l) * Math.Max(1, h >> l) * BytesPerPixel(format);
        return total;
    }

    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>
    /// The pixels as RGBA with a frame <paramref name="pad"/> wide taken from the opposite sides (the texels a
    /// repeating texture samples past its edge); grey and RGB widened as the GPU reads them.
    /// </summary>
    public static byte[] Framed(ReadOnlySpan<byte> pixels, PixelFormat format, int width, int height, int pad)
    {
        int bpp = BytesPerPixel(format);
        int fw = width + 2 * pad, fh = height + 2 * pad;
        var result = new byte[fw * fh * 4];
        for (int y = 0; y < fh; y++)
        {
            int sy = ((y - pad) % height + height) % height;
            for (int x = 0; x < fw; x++)
            {
                int sx = ((x - pad) % width + width) % width;
                var p = pixels.Slice((sy * width + sx) * bpp, bpp);
                int d = (y * fw + x) * 4;
                switch (bpp)
                {
                    case 1: result[d] = result[d + 1] = result[d + 2] = p[0]; result[d + 3] = 255; break;
                    case 2: result[d] = result[d + 1] = result[d + 2] = p[0]; result[d + 3] = p[1]; break;
                    case 3: result[d] = p[0]; result[d + 1] = p[1]; result[d + 2] = p[2]; result[d + 3] = 255; break;
                    default: result[d] = p[0]; result[d + 1] = p[1]; result[d + 2] = p[2]; result[d + 3] = p[3]; break;
                }
            }
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _pages) Rlgl.UnloadTexture(texture.Id);
        _pages.Clear();
    }
}

/// <summary>
/// Places rectangles in a fixed area, lowest first and then leftmost, along the skyline the earlier ones left.
/// </summary>
internal sealed class SkylinePacker(int width, int height)
{
    // Segments of the skyline, left to right: where each starts and how high it stands.
    readonly List<(int X, int Width, int Y)> _line = [(0, width, 0)];

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > height) return false;
        int best = -1, bestY = int.MaxValue, bestX = 0;
        for (int i = 0; i < _line.Count; i++)
        {
            int left = _line[i].X;
            if (left + w > width) break;
            int top = 0;
            for (int j = i; j < _line.Count && _line[j].X < left + w; j++) top = Math.Max(top, _line[j].Y);
            if (top + h <= height && top < bestY) { best = i; bestY = top; bestX = left; }
        }
        if (best < 0) return false;
        x = bestX;
        y = bestY;
        // The new segment replaces what it covers; a segment it covers in part keeps its right end.
        int right = bestX + w;
        var kept = new List<(int X, int Width, int Y)>(_line.Count + 2);
        foreach (var s in _line)
        {
            int end = s.X + s.Width;
            if (end <= bestX || s.X >= right) { kept.Add(s); continue; }
            if (s.X < bestX) kept.Add((s.X, bestX - s.X, s.Y));
            if (end > right) kept.Add((right, end - right, s.Y));
        }
        kept.Add((bestX, w, bestY + h));
        kept.Sort((a, b) => a.X.CompareTo(b.X));
        // Neighbours of one height merge, so later searches see the widest gaps.
        _line.Clear();
        foreach (var s in kept)
        {
            if (_line.Count > 0 && _line[^1].Y == s.Y && _line[^1].X + _line[^1].Width == s.X) _line[^1] = (_line[^1].X, _line[^1].Width + s.Width, s.Y);
            else _line.Add(s);
        }
        return true;
    }
}
