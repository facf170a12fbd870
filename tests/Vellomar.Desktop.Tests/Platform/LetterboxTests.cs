using System.Numerics;
using Vellomar.Desktop.Platform;

namespace Vellomar.Desktop.Tests.Platform;

public class LetterboxTests
{
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // width, height, scale, bar left/right, bar top/bottom
        { 750, 1334, 1f, 0f, 0f },
        { 540, 960, 960f / 1334f, (540 - 750 * 960f / 1334f) / 2, 0f }, // the default window: a hair wider than the canvas shape
        { 1920, 1080, 1080f / 1334f, (1920 - 750 * 1080f / 1334f) / 2, 0f }, // landscape: bars at the sides
        { 750, 2000, 1f, 0f, 333f },          // a tall phone: bars above and below
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Canvas_keeps_its_shape_centred_in_any_window(int w, int h, float scale, float barX, float barY)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(barX, box.Offset.X, 1);
        Assert.Equal(barY, box.Offset.Y, 1);
        // The canvas centre sits at the window centre, and corners map back exactly.
        Assert.True(Vector2.Distance(box.CanvasToScreen(new Vector2(375, 667)), new Vector2(w / 2f, h / 2f)) < 0.01f);
        var corner = new Vector2(750, 1334);
        Assert.True(Vector2.Distance(box.ScreenToCanvas(box.CanvasToScreen(corner)), corner) < 0.01f);
    }

    [Fact]
    public void Points_on_the_bars_are_outside_the_canvas()
    {
        var box = Letterbox.For(1920, 1080);
        Assert.False(box.ContainsScreenPoint(new Vector2(10, 540)));
        Assert.True(box.ContainsScreenPoint(new Vector2(960, 540)));
    }
}
