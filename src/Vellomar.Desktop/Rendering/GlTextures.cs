namespace Vellomar.Desktop.Rendering;

/// <summary>
/// The few texture calls raylib does not offer: a texture whose mip levels are written a rectangle at a time, and
/// a one-channel texture read as coverage (<see cref="GlEntryPoints"/>); when they cannot be found,
/// <see cref="Available"/> is false and callers keep to raylib's own textures.
/// </summary>
internal static unsafe class GlTextures
{
    const uint Texture2D = 0x0DE1, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, MaxLevel = 0x813D, UnpackAlignment = 0x0CF5;
    const int Linear = 0x2601, LinearMipmapLinear = 0x2703, Repeat = 0x2901;
    const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;

    static readonly string[] Names = ["glGenTextures", "glBindTexture", "glTexParameteri", "glPixelStorei", "glTexImage2D", "glTexSubImage2D"];
    static readonly GlEntry[] Entries = new GlEntry[Names.Length];

    // Read at each call: the entry points belong to the window open now.
    static delegate* unmanaged<int, uint*, void> GenTextures => (delegate* unmanaged<int, uint*, void>)Entries[0].Address;
    static delegate* unmanaged<uint, uint, void> BindTexture => (delegate* unmanaged<uint, uint, void>)Entries[1].Address;
    static delegate* unmanaged<uint, uint, int, void> TexParameteri => (delegate* unmanaged<uint, uint, int, void>)Entries[2].Address;
    static delegate* unmanaged<uint, int, void> PixelStorei => (delegate* unmanaged<uint, int, void>)Entries[3].Address;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D =>
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Entries[4].Address;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D =>
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Entries[5].Address;

    public static bool Available { get; }

    static GlTextures()
    {
        for (int i = 0; i < Names.Length; i++)
            if (!(Entries[i] = GlEntryPoints.Find(Names[i])).Found) return;
        Available = true;
    }

    /// <summary>
    /// An RGBA texture of <paramref name="levels"/> mip levels with undefined content, sampled trilinear and
    /// repeating as raylib's mipmapped textures are; 0 when it cannot be made. Unload it with raylib.
    /// </summary>
    public static uint Create(int width, int height, int levels)
    {
        if (!Available) return 0;
        uint id = 0;
        GenTextures(1, &id);
        if (id == 0) return 0;
        BindTexture(Texture2D, id);
        for (int level = 0; level < levels; level++)
            TexImage2D(Texture2D, level, (int)Rgba8, Math.Max(1, width >> level), Math.Max(1, height >> level), 0, Rgba, UnsignedByte, null);
        TexParameteri(Texture2D, MaxLevel, levels - 1);
        TexParameteri(Texture2D, MinFilter, LinearMipmapLinear);
        TexParameteri(Texture2D, MagFilter, Linear);
        TexParameteri(Texture2D, WrapS, Repeat);
        TexParameteri(Texture2D, WrapT, Repeat);
        BindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>A one-channel texture is read as white with that channel as alpha (GL 3.3's swizzle).</summary>
    public static void SampleAsCoverage(uint id)
    {
        if (!Available) return;
        BindTexture(Texture2D, id);
        TexParameteri(Texture2D, SwizzleR, One);
        TexParameteri(Texture2D, SwizzleG, One);
        TexParameteri(Texture2D, SwizzleB, One);
        TexParameteri(Texture2D, SwizzleA, Red);
        BindTexture(Texture2D, 0);
    }

    /// <summary>Writes tightly packed RGBA rows into one mip level of the texture.</summary>
    public static void Write(uint id, int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the rectangle holds", nameof(rgba));
        BindTexture(Texture2D, id);
        PixelStorei(UnpackAlignment, 1);
        fixed (byte* data = rgba)
            TexSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, data);
        BindTexture(Texture2D, 0);
    }
}
