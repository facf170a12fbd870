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
    /// <summary>
    /// Deepest level kept exact: a sprite drawn down to about a quarter of its size. Each level deeper would double
    /// the frame around every sprite; the UI draws its sprites at about half to three quarters of their size.
    /// </summary>
    public const int MaxLevel = 2;
    /// <summary>Cells start on multiples of this, so every level up to <see cref="MaxLevel"/> starts on a whole texel.</summary>
    const int Grid = 1 << MaxLevel;

    readonly int _firstWidth, _firstHeight, _pageSize;
    readonly int _maxSprite;
    readonly List<(Texture2D Texture, SkylinePacker Packer)> _pages = new();
    // One block at a time goes to the GPU: the same buffer serves them all, so packing leaves no garbage behind.
    byte[] _scratch = [];

    /// <param name="firstWidth">Size of the first page, which holds the menu's sprites.</param>
    /// <param name="pageSize">Size of the pages after it, which hold what came later: smaller, so that little of them stands empty.</param>
    public SpriteAtlas(int firstWidth = 1024, int firstHeight = 1024, int pageSize = 512, int maxSprite = 496)
    {
        _firstWidth = firstWidth;
        _firstHeight = firstHeight;
        _pageSize = pageSize;
        _maxSprite = Math.Min(maxSprite, Math.Min(pageSize, firstHeight) - 2 * Grid);
    }

    public static bool Supported => GlTextures.Available;

    /// <summary>The largest side a sprite may have to go in.</summary>
    public int MaxSprite => _maxSprite;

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
            int bytes = (lw + 2 * lp) * (lh + 2 * lp) * 4;
            if (_scratch.Length < bytes) _scratch = new byte[bytes];
            Framed(source.Slice(offset, size), image.Format, lw, lh, lp, _scratch);
            GlTextures.Write(_pages[page].Texture.Id, level, (x0 >> level) - lp, (y0 >> level) - lp, lw + 2 * lp, lh + 2 * lp, _scratch.AsSpan(0, bytes));
            offset += size;
        }
        float pw = _pages[page].Texture.Width, ph = _pages[page].Texture.Height;
        return new AtlasRegion(_pages[page].Texture, new Vector4(x0 / pw, y0 / ph, w / pw, h / ph), levels, w, h);
    }

    bool AddPage()
    {
        int w = _pages.Count == 0 ? _firstWidth : _pageSize, h = _pages.Count == 0 ? _firstHeight : _pageSize;
        uint id = GlTextures.Create(w, h, MaxLevel + 1);
        if (id == 0) return false;
        var texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = MaxLevel + 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _pages.Add((texture, new SkylinePacker(w / Grid, h / Grid)));
        return true;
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
        var result = new byte[(width + 2 * pad) * (height + 2 * pad) * 4];
        Framed(pixels, format, width, height, pad, result);
        return result;
    }

    /// <summary>As <see cref="Framed(ReadOnlySpan{byte}, PixelFormat, int, int, int)"/>, into the start of <paramref name="result"/>.</summary>
    public static void Framed(ReadOnlySpan<byte> pixels, PixelFormat format, int width, int height, int pad, Span<byte> result)
    {
        int bpp = BytesPerPixel(format);
        int fw = width + 2 * pad, fh = height + 2 * pad;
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
