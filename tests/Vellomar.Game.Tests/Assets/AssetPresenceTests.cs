/*
 * Reads the resources that lie beside the test assembly and checks them by their raw header bytes,
 * without an audio, image or font decoder. Sprite names are paths below the Sprites folder with
 * forward slashes and no extension, such as "box/gold"; the code's list, the manifest and
 * slices.json share that form, and SpriteFile turns it into a file path. ManifestNames and PngSize
 * supply the other side of the comparisons.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Vellomar.Game.Tests.Assets;

// The shipped resources that code loads by name: a missing or malformed file only shows up
// when that sound plays or that panel opens, so check them all up front.
public class AssetPresenceTests
{
    /// <summary>
    /// The folder the tests run from, so the build has to copy the resources there.
    /// </summary>
    static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>
    /// Must stay below Resources: static fields are initialised in textual order, and Path.Combine
    /// throws on a null part.
    /// </summary>
    static readonly string Sprites = Path.Combine(Resources, "Sprites");

    public static TheoryData<string> SoundEffects => new()
    {
        "click", "open", "zhuangji", "monster_fly", "player_up", "player_shoot",
        "boss_enter", "boss_atk", "prop_up", "prop_ref", "victory", "defeat", "run",
    };

    // Names the game code builds itself (loot catalogues, talent states and attributes,
    // currency and wheel pictures), independent of the manifest.
    public static TheoryData<string> CodeSprites()
    {
        // Gives 54 names: 5 + 3 + 8 + 5 + 9 and, from the last loop, 4 slots with 6 numbers each.
        // The "k_" pictures start at 1, those of the slots at 0.
        var data = new TheoryData<string>();
        foreach (var n in new[] { "jinbi", "zhuanshi", "tili", "jiangpin1", "jiangpin2" }) data.Add("UI/" + n);
        for (int s = 0; s <= 2; s++) data.Add($"UI/state_{s}");
        for (int a = 1; a <= 8; a++) data.Add($"UI/{a}");
        for (int q = 1; q <= 5; q++) data.Add($"box/k_{q}");
        foreach (var n in new[] { "bj_skill", "lj_skill", "mj_skill", "sl_skill", "sq_skill", "tz_skill", "jn_di", "zb_di", "gold" })
            data.Add("box/" + n);
        foreach (var slot in new[] { "yf", "wq", "xz", "dp" })
            for (int q = 0; q <= 5; q++) data.Add($"box/{slot}_{q}");
        return data;
    }

    [Theory]
    [MemberData(nameof(SoundEffects))]
    public void Sound_effect_is_mono_22050_hz_16_bit_pcm(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Resources, "Sounds", name + ".wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The format fields start at byte 20, after the 12-byte RIFF header and the 8-byte header
        // of the format chunk.
        var fmt = bytes.AsSpan(20);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(fmt));              // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]));         // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(fmt[14..]));
        // Byte 40 holds the size of the sample data only while the file has the plain 44-byte
        // header. An extra chunk before the data, which some editors write, would put another
        // value here.
        Assert.True(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) > 0, "no samples");
    }

    [Theory]
    [InlineData("bgm_0")]
    [InlineData("bgm_1")]
    public void Music_loop_is_an_ogg_stream_of_at_least_90_seconds(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Resources, "Sounds", name + ".ogg"));
        Assert.Equal("OggS", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The identification header follows the first page's segment table; the last page's granule position is
        // the stream's length in samples.
        int packet = 27 + bytes[26];
        Assert.Equal("\u0001vorbis", System.Text.Encoding.ASCII.GetString(bytes, packet, 7));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(packet + 12));
        // Searching from the end finds the last page; its granule position is 6 bytes in. At 44100
        // Hz, 90 seconds are 3,969,000 samples.
        int last = bytes.AsSpan().LastIndexOf("OggS"u8);
        long samples = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(last + 6));
        Assert.Equal(44100, rate);
        Assert.True(samples >= 90L * rate, $"{name} lasts {samples / (double)rate:0.0} s; a loop shorter than 90 s repeats audibly");
    }

    [Theory]
    [MemberData(nameof(CodeSprites))]
    public void Sprite_the_code_asks_for_exists(string name)
    {
        Assert.True(File.Exists(SpriteFile(name)), $"missing sprite {name}");
    }

    [Fact]
    public void Manifest_and_sprite_folder_agree()
    {
        var listed = ManifestNames();
        // Brings a path such as "box\gold.png" to the manifest's form "box/gold", so that the
        // comparison gives the same result on every platform.
        var onDisk = Directory.GetFiles(Sprites, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Sprites, f).Replace('\\', '/')[..^4])
            .ToHashSet();
        // Listed names without a file fail here, files without an entry on the next line.
        Assert.Empty(listed.Except(onDisk));
        Assert.Empty(onDisk.Except(listed));
    }

    [Fact]
    public void Nine_slice_borders_leave_a_stretchable_middle()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Sprites, "slices.json")));
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var b = entry.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var (w, h) = PngSize(SpriteFile(entry.Name));
            // Comes before the sums below, so an entry with too few numbers fails with its name
            // and not with an index error.
            Assert.True(b.Length == 4 && b.All(v => v >= 0), $"{entry.Name}: bad border");
            // Entries 0 and 2 share the width, 1 and 3 the height. The comparison is strict so
            // that at least one pixel is left to stretch: borders of 4 and 4 fail on a width of 8
            // and pass on 9.
            Assert.True(b[0] + b[2] < w && b[1] + b[3] < h, $"{entry.Name}: border {string.Join(",", b)} does not fit {w}x{h}");
        }
    }

    [Fact]
    public void Font_ships_with_its_licence()
    {
        var font = File.ReadAllBytes(Path.Combine(Resources, "Fonts", "game.otf"));
        // The signature of an OpenType font with CFF outlines; a TrueType file starts with other
        // bytes.
        Assert.Equal("OTTO", System.Text.Encoding.ASCII.GetString(font, 0, 4));
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(Resources, "Fonts", "OFL.txt")));
    }

    static string SpriteFile(string name) => Path.Combine(Sprites, name + ".png");

    static HashSet<string> ManifestNames()
    {
        var names = new HashSet<string>();
        foreach (var line in File.ReadLines(Path.Combine(Sprites, "MANIFEST.md")))
        {
            // A row "| box/gold | ... |" splits into an empty cell, then the name, then the rest,
            // so the name is cell 1. Empty cells must be kept for that to hold. The conditions
            // after it drop prose, the heading row and the dashed rule.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length > 2 && cells[1].Length > 0 && cells[1] != "name" && !cells[1].StartsWith("---"))
                names.Add(cells[1]);
        }
        return names;
    }

    /// <summary>
    /// Reads width and height from the first 24 bytes: signature 8, chunk length 4, "IHDR" 4, then
    /// two big-endian integers. A shorter file makes ReadExactly throw.
    /// </summary>
    static (int Width, int Height) PngSize(string file)
    {
        var head = new byte[24];
        using (var s = File.OpenRead(file)) s.ReadExactly(head);
        Assert.Equal(0x89, head[0]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(head, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }
}
