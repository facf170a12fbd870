using System.Buffers.Binary;

namespace Vellomar.Desktop.Text;

/// <summary>
/// The characters an OpenType or TrueType font can draw, read from its character map. The window loads
/// the font with exactly this list (the font loader only loads the codepoints it is given), and the
/// coverage test checks every game text against it.
/// </summary>
public static class FontCharacters
{
    /// <summary>Sorted codepoints that map to a real glyph. Throws <see cref="InvalidDataException"/> on a file that is not a font.</summary>
    public static int[] Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("too short for a font file");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version == 0x74746366) // "ttcf": collections are not supported by the loader either
            throw new InvalidDataException("font collections (.ttc) are not supported; cut a single face");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("not an OpenType/TrueType font");

        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            var record = Slice(font, 12 + i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) != 0x636D6170) continue; // "cmap"
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            return ReadCmap(Slice(font, offset, length));
        }
        throw new InvalidDataException("font has no character map");
    }

    /// <summary>
    /// The font loader's size is the height from the lowest descender to the highest ascender; the game's text
    /// sizes are em sizes. This is that height in ems (about 1.45 for the CJK fonts), read as the loader reads it.
    /// </summary>
    public static float PixelHeightPerEm(ReadOnlySpan<byte> font)
    {
        var head = Table(font, 0x68656164); // "head"
        var hhea = Table(font, 0x68686561); // "hhea"
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(Slice(head, 18, 2));
        int ascent = BinaryPrimitives.ReadInt16BigEndian(Slice(hhea, 4, 2));
        int descent = BinaryPrimitives.ReadInt16BigEndian(Slice(hhea, 6, 2));
        if (unitsPerEm <= 0 || ascent - descent <= 0) throw new InvalidDataException("font has no usable em size or line height");
        return (float)(ascent - descent) / unitsPerEm;
    }

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, uint tag)
    {
        if (font.Length < 12) throw new InvalidDataException("too short for a font file");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            var record = Slice(font, 12 + i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) != tag) continue;
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            return Slice(font, offset, length);
        }
        throw new InvalidDataException("font lacks a required table");
    }

    static int[] ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            var rec = Slice(cmap, 4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]));
            int format = BinaryPrimitives.ReadUInt16BigEndian(Slice(cmap, offset, 2));
            // Full-Unicode tables first, then the BMP ones.
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 3
                     : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 2
                     : 0;
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var sub = cmap[best..];
        var set = new SortedSet<int>();
        if (bestRank == 3) ReadFormat12(sub, set); else ReadFormat4(sub, set);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    static void ReadFormat4(ReadOnlySpan<byte> t, SortedSet<int> into)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(Slice(t, ends + s * 2, 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(Slice(t, starts + s * 2, 2));
            int delta = BinaryPrimitives.ReadInt16BigEndian(Slice(t, deltas + s * 2, 2));
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(Slice(t, rangeAt, 2));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(Slice(t, rangeAt + range + (c - start) * 2, 2));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> t, SortedSet<int> into)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (int g = 0; g < groups; g++)
        {
            var group = Slice(t, 16 + g * 12, 12);
            int start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(group));
            int end = checked((int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]));
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            if (end - start > 0x110000) throw new InvalidDataException("character map group out of range");
            for (int c = start; c <= end; c++, glyph++)
                if (glyph != 0) into.Add(c);
        }
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || offset > data.Length - length)
            throw new InvalidDataException("font table points outside the file");
        return data.Slice(offset, length);
    }
}
