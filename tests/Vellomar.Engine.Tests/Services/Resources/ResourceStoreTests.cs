/*
 * Checks how ResourceStore turns a relative path into a text, sprite, clip or registered object,
 * and which paths it refuses. Each test fills its own temporary folder after the store was built
 * on it, so files must be looked up when asked for. Sprites come from Sprites/ and clips from
 * Sounds/, and the helpers at the end build just enough PNG, WAV and Ogg bytes to carry a size or
 * length. Load methods throw ResourceException for a missing resource and Try methods return
 * false, but a refused path throws from both.
 */
using System.Buffers.Binary;
using System.Text;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ResourceStore _store;

    public ResourceStoreTests() => _store = new ResourceStore(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("/Tables/floor2.xlsx", "rooted")]
    [InlineData("../secret", "\"..\"")]
    [InlineData("MapInfo/../../x", "\"..\"")]
    [InlineData("MapInfo\\1", "backslash")]
    [InlineData("C:/x", "drive letter")]
    [InlineData("c:x", "drive letter")]
    [InlineData("", "empty")]
    public void Paths_leaving_the_root_are_refused_with_the_reason(string path, string reason)
    {
        // Refused before any file is looked at, whichever way the path comes in.
        Action[] uses =
        [
            () => _store.LoadText(path),
            () => _store.TryLoadText(path, out _),
            () => _store.Load<object>(path),
            () => _store.Register(path, new object()),
            () => _store.TryLoadSprite(path, out _),
            () => _store.LoadClip(path),
        ];
        // The Try methods must throw here too, so a refused path is not reported as merely
        // missing.
        foreach (var use in uses)
        {
            var e = Assert.Throws<ResourceException>(use);
            Assert.Contains(reason, e.Message);
            Assert.Contains("\"" + path + "\"", e.Message);
        }
    }

    [Fact]
    public void Text_is_found_by_exact_name_first_then_by_extension_in_order()
    {
        _folder.Write("floor2", "exact");
        _folder.Write("floor2.txt", "txt");
        _folder.Write("MapInfo/1.json", "json");
        _folder.Write("MapInfo/1.txt", "txt");
        _folder.Write("MapInfo/1.xml", "<关卡/>");
        _folder.Write("MapInfo/tianfu.txt", "txt");

        Assert.Equal("exact", _store.LoadText("floor2"));
        // This name exists as .json, .txt and .xml, and the .xml one wins.
        Assert.Equal("<关卡/>", _store.LoadText("MapInfo/1"));
        Assert.Equal("txt", _store.LoadText("MapInfo/tianfu"));
        Assert.False(_store.TryLoadText("MapInfo/2", out _));
        var missing = Assert.Throws<ResourceException>(() => _store.LoadText("MapInfo/2"));
        Assert.Equal("MapInfo/2", missing.ResourcePath);
        Assert.Contains("\"MapInfo/2\"", missing.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text()
    {
        // Decoding the raw bytes as UTF-8 would leave U+FEFF in front of the text and fail the
        // comparison.
        _folder.Write("bom.txt", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("体力")]);
        Assert.Equal("体力", _store.LoadText("bom"));
    }

    [Fact]
    public void Registered_assets_are_kept_apart_by_type()
    {
        var template = new object();
        _store.Register("Prefabs/monster", template);
        // The same path with another type must not replace the template, since the type is part of
        // the key.
        _store.Register("Prefabs/monster", "a text");

        Assert.Same(template, _store.Load<object>("Prefabs/monster"));
        Assert.Equal("a text", _store.Load<string>("Prefabs/monster"));
        Assert.False(_store.TryLoad<Sprite>("Prefabs/monster", out _));
        var e = Assert.Throws<ResourceException>(() => _store.Load<Sprite>("Prefabs/monster"));
        Assert.Contains("Sprite", e.Message);
    }

    [Fact]
    public void Sprites_take_their_size_from_the_png_header_and_are_cached()
    {
        _folder.Write("Sprites/UI/jinbi.png", PngHeader(128, 64));
        _folder.Write("Sprites/k_1.png", "not a picture");

        var sprite = _store.LoadSprite("UI/jinbi");
        Assert.Equal(("UI/jinbi", 128, 64), (sprite.Name, sprite.Width, sprite.Height));
        Assert.True(File.Exists(sprite.Path));
        Assert.Same(sprite, _store.Load<Sprite>("UI/jinbi"));

        Assert.False(_store.TryLoadSprite("UI/zhuanshi", out _));
        Assert.Contains("UI/zhuanshi", Assert.Throws<ResourceException>(() => _store.LoadSprite("UI/zhuanshi")).Message);
        // A file that exists but is no PNG gets its own message, apart from the one for a missing
        // sprite.
        Assert.Contains("not a PNG", Assert.Throws<ResourceException>(() => _store.LoadSprite("k_1")).Message);
    }

    [Fact]
    public void Clips_take_their_length_from_the_file_header()
    {
        // 22050 data bytes at 22050 samples per second of 2 bytes each make 0.5 s; 441000 samples
        // at 44100 per second make 10 s.
        _folder.Write("Sounds/click.wav", Wav(sampleRate: 22050, channels: 1, bits: 16, dataBytes: 22050));
        _folder.Write("Sounds/bgm_1.ogg", Ogg(sampleRate: 44100, channels: 2, totalSamples: 441000));

        var click = _store.LoadClip("click");
        Assert.Equal((0.5f, 22050, 1), (click.LengthSeconds, click.SampleRate, click.Channels));
        var music = _store.Load<AudioClip>("bgm_1");
        Assert.Equal((10f, 44100, 2), (music.LengthSeconds, music.SampleRate, music.Channels));
        Assert.EndsWith("bgm_1.ogg", music.FilePath);
        Assert.Same(click, _store.LoadClip("click"));
        Assert.Throws<ResourceException>(() => _store.LoadClip("victory"));
    }

    private static byte[] PngHeader(int width, int height)
    {
        // The 33 bytes are the 8-byte signature and one chunk: length (4), type (4), 13 data bytes
        // and checksum (4). Width and height open the data, at 16 and 20; the rest, checksum
        // included, stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static byte[] Wav(int sampleRate, int channels, int bits, int dataBytes)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        // The RIFF size counts what follows it: 4 for WAVE, 24 for the format chunk and 8 for the
        // data header make 36. The LIST chunk adds 8 for its header, 1 data byte and 1 padding
        // byte, which its own size of 1 leaves out.
        w.Write("RIFF"u8); w.Write(36 + 10 + dataBytes); w.Write("WAVE"u8);
        // An unknown chunk of odd size before the format, as some tools write.
        w.Write("LIST"u8); w.Write(1); w.Write((byte)0); w.Write((byte)0);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        return stream.ToArray();
    }

    private static byte[] Ogg(int sampleRate, int channels, long totalSamples)
    {
        // The page has one segment whose length is a single byte, so a packet must stay below 255
        // bytes. Sequence number and checksum are written as 0.
        static void Page(BinaryWriter w, long granule, byte[] packet)
        {
            w.Write("OggS"u8); w.Write((byte)0); w.Write((byte)0); w.Write(granule);
            w.Write(1); w.Write(0); w.Write(0); w.Write((byte)1); w.Write((byte)packet.Length); w.Write(packet);
        }
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        Page(w, 0, id);
        // The granule position counts samples up to the end of the page. This page says 220500, so
        // taking it in place of the last one would give 5 s, not 10.
        Page(w, totalSamples / 2, new byte[200]);
        Page(w, totalSamples, new byte[100]);
        return stream.ToArray();
    }
}
