using Raylib_cs;

namespace Vellomar.Desktop.Tests.Support;

/// <summary>A PNG read back for colour checks (decoded on the CPU, no window needed).</summary>
internal sealed class Picture
{
    readonly byte[] _rgba;

    public int Width { get; }
    public int Height { get; }

    Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public static unsafe Picture Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) throw new InvalidDataException("not a readable PNG: " + path);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        var picture = new Picture(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return picture;
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Share of pixels within <paramref name="tolerance"/> of the colour on every channel, in a region (fractions of the picture).</summary>
    public double Share(byte r, byte g, byte b, int tolerance = 24, double top = 0, double bottom = 1)
    {
        int y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        long hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < Width; x++)
            {
                var (pr, pg, pb) = At(x, y);
                all++;
                if (Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - b) <= tolerance) hits++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>How many distinct colours (in 32-level buckets) cover at least 0.1 % of the picture.</summary>
    public int DistinctColours()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            int key = (_rgba[i] >> 5) << 6 | (_rgba[i + 1] >> 5) << 3 | (_rgba[i + 2] >> 5);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int needed = Width * Height / 1000, n = 0;
        foreach (var c in counts.Values) if (c >= needed) n++;
        return n;
    }
}
