using System.Numerics;
using Raylib_cs;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Desktop.Tests.Rendering;

/// <summary>
/// The atlas's arithmetic, without a window: how deep a sprite's levels stay exact, the frame that stands in for
/// the repeating edge, the packer, and which draws may sample the page.
/// </summary>
public sealed class SpriteAtlasTests
{
    [Theory]
    [InlineData(128, 128, 2)] // halves evenly far deeper than the levels kept
    [InlineData(200, 88, 2)]
    [InlineData(156, 156, 2)]
    [InlineData(150, 150, 1)]
    [InlineData(750, 1334, 1)]
    [InlineData(96, 120, 2)]
    [InlineData(24, 64, 2)]
    [InlineData(75, 64, 0)] // an odd side: only level 0 lines up
    [InlineData(1, 1, 0)]
    public void A_sprite_keeps_exact_the_levels_both_its_sides_halve_to_evenly(int width, int height, int levels) =>
        Assert.Equal(levels, SpriteAtlas.ExactLevelsFor(width, height));

    [Fact]
    public void The_frame_repeats_the_opposite_edges_as_a_repeating_texture_samples_past_its_border()
    {
        // 3 x 2 RGB: a b c / d e f, framed one texel wide.
        byte[] rgb = [1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6];
        var framed = SpriteAtlas.Framed(rgb, PixelFormat.UncompressedR8G8B8, 3, 2, 1);
        int[] expected =
        [
            6, 4, 5, 6, 4,
            3, 1, 2, 3, 1,
            6, 4, 5, 6, 4,
            3, 1, 2, 3, 1,
        ];
        Assert.Equal(5 * 4 * 4, framed.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], framed[i * 4]);
            Assert.Equal(255, framed[i * 4 + 3]); // RGB reads as opaque
        }
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedGrayscale, new byte[] { 90 }, new byte[] { 90, 90, 90, 255 })]
    [InlineData(PixelFormat.UncompressedGrayAlpha, new byte[] { 90, 40 }, new byte[] { 90, 90, 90, 40 })]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, new byte[] { 1, 2, 3, 4 }, new byte[] { 1, 2, 3, 4 })]
    public void Grey_and_colour_pixels_widen_to_rgba_as_the_gpu_reads_them(PixelFormat format, byte[] pixel, byte[] rgba) =>
        Assert.Equal(rgba, SpriteAtlas.Framed(pixel, format, 1, 1, 0));

    [Fact]
    public void The_packer_fills_the_area_without_overlap_and_refuses_what_no_longer_fits()
    {
        var packer = new SkylinePacker(16, 16);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (5, 3), (7, 7), (4, 9), (16, 1), (3, 3), (6, 2), (2, 6), (8, 2), (1, 1) };
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryPlace(w, h, out int x, out int y), $"{w}x{h} did not go in");
            Assert.InRange(x, 0, 16 - w);
            Assert.InRange(y, 0, 16 - h);
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"{w}x{h} at {x},{y} overlaps {p}");
            placed.Add((x, y, w, h));
        }
        Assert.False(packer.TryPlace(17, 1, out _, out _));
        Assert.False(packer.TryPlace(16, 16, out _, out _));
        // Lowest first: a full-width strip goes on top of what stands, never into a hole it would overlap.
        var strips = new SkylinePacker(4, 4);
        Assert.True(strips.TryPlace(2, 3, out _, out _));
        Assert.True(strips.TryPlace(4, 1, out _, out int stripY));
        Assert.Equal(3, stripY);
    }

    static List<UIVertex> Quad(Vector2 size, Vector2 uvMin, Vector2 uvMax)
    {
        UIVertex V(float x, float y, float u, float v) => new(new Vector2(x, y), Vellomar.Engine.Color.White, new Vector2(u, v));
        return
        [
            V(0, 0, uvMin.X, uvMin.Y), V(0, size.Y, uvMin.X, uvMax.Y), V(size.X, size.Y, uvMax.X, uvMax.Y),
            V(size.X, size.Y, uvMax.X, uvMax.Y), V(size.X, 0, uvMax.X, uvMin.Y), V(0, 0, uvMin.X, uvMin.Y),
        ];
    }

    public static TheoryData<string, float, float, float, int, bool> Draws => new()
    {
        // name, drawn size on screen of a 128-texel sprite, turn (radians), uv reach, exact levels, from the page
        { "enlarged", 256, 0, 1, 0, true },
        { "at the window's scale, one level kept", 128 * 0.72f, 0, 1, 1, true },
        { "shrunk past its only exact level", 128 * 0.72f, 0, 1, 0, false },
        { "a third of its size, two levels kept", 128 / 3f, 0, 1, 2, true },
        { "a quarter of its size, one level kept", 32, 0, 1, 1, false },
        { "a quarter of its size, two levels kept", 32, 0, 1, 2, false },
        { "an eighth of its size", 16, 0, 1, 2, false },
        { "turned, shrunk past its levels", 128 * 0.3f, 0.7f, 1, 1, false },
        { "turned, well inside", 128 * 0.72f, 0.7f, 1, 1, true },
        { "coordinates past the sprite", 256, 0, 1.5f, 2, false },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_samples_the_page_only_while_it_reaches_no_level_the_page_lacks(string name, float size, float turn, float reach, int levels, bool fromPage)
    {
        var mesh = Quad(new Vector2(size), Vector2.Zero, new Vector2(reach));
        var toScreen = Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(200, 300);
        Assert.True(fromPage == UiRenderer.SamplesExactly(mesh, toScreen, 128, 128, levels), name);
    }
}
