using Raylib_cs;
using Vellomar.Desktop.Tests.Support;
using Vellomar.Desktop.Text;

namespace Vellomar.Desktop.Tests.Text;

public sealed unsafe class FontAtlasTests
{
    [Fact]
    public void The_baked_atlas_keeps_only_the_coverage_of_each_glyph()
    {
        var baked = GameFont.Bake(Path.Combine(Repo.GameResources, "Fonts", "game.otf"));
        Assert.Null(baked.Error);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, baked.Atlas.Format);
            var coverage = new ReadOnlySpan<byte>(baked.Atlas.Data, baked.Atlas.Width * baked.Atlas.Height);
            // Glyphs are there: some pixels fully covered, most of the page empty.
            Assert.Contains((byte)255, coverage.ToArray());
            Assert.True(coverage.Count((byte)0) > coverage.Length / 4);
            // Cut below the last glyph, but every glyph inside, with empty rows under the lowest for filtering to read.
            Assert.True(baked.Atlas.Height < 1024 && (baked.Atlas.Height & (baked.Atlas.Height - 1)) != 0, "height " + baked.Atlas.Height);
            for (int i = 0; i < baked.Count; i++) Assert.True(baked.Recs[i].Y + baked.Recs[i].Height + 4 <= baked.Atlas.Height);
            Assert.Equal(-1, coverage[^(4 * baked.Atlas.Width)..].IndexOfAnyExcept((byte)0));
        }
        finally
        {
            Raylib.UnloadImage(baked.Atlas);
            Raylib.MemFree(baked.Glyphs);
            Raylib.MemFree(baked.Recs);
        }
    }

    [Theory]
    [InlineData(new byte[] { 255, 0, 255, 128, 255, 255 }, PixelFormat.UncompressedGrayscale, new byte[] { 0, 128, 255 })]
    // A pixel that is not white would lose its colour: such an atlas is left as it came.
    [InlineData(new byte[] { 255, 0, 200, 128, 255, 255 }, PixelFormat.UncompressedGrayAlpha, new byte[] { 255, 0, 200, 128, 255, 255 })]
    public void Only_a_white_atlas_drops_its_white_half(byte[] pairs, PixelFormat format, byte[] expected)
    {
        var image = new Image { Width = 3, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha, Data = Raylib.MemAlloc((uint)pairs.Length) };
        pairs.CopyTo(new Span<byte>(image.Data, pairs.Length));
        GameFont.CoverageOnly(ref image);
        Assert.Equal(format, image.Format);
        Assert.Equal(expected, new ReadOnlySpan<byte>(image.Data, expected.Length).ToArray());
        Raylib.UnloadImage(image);
    }
}
