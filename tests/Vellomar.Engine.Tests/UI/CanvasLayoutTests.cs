/*
 * Checks where anchored nodes land on a 750 × 1334 canvas and how that canvas maps to windows of
 * other shapes. The layout tests build nodes in a UiScene and compare canvas rectangles or
 * positions with sums worked out by hand, while the last test reads the order of a UIDrawList.
 * Anchors and offsets count y upwards, but canvas coordinates start at the top left and count y
 * downwards, so a negative y offset gives a larger canvas y.
 */
using System.Numerics;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The expected scale is the smaller of width / 750 and height / 1334, and the space left on
    /// the other axis is halved. For 1080 × 1920 that is 1.439 against 1.44, so the height decides
    /// and about 0.27 is left at each side.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // width, height, expected scale, letterbox x, letterbox y
        { 1080, 1920, 1920f / 1334f, (1080f - 750f * 1920f / 1334f) / 2f, 0f },
        { 1920, 1080, 1080f / 1334f, (1920f - 750f * 1080f / 1334f) / 2f, 0f },
        { 750, 2000, 1f, 0f, 333f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchored_nodes_land_on_the_same_canvas_spot_and_map_through_the_letterbox(int w, int h, float scale, float ox, float oy)
    {
        using var ui = new UiScene { ScreenWidth = w, ScreenHeight = h };
        // Top-right corner, 60 in and 40 down, 100 × 50; a bottom bar stretched across with 10 margins.
        var corner = ui.Node("corner", null, Vector2.One, Vector2.One, new(100, 50), new(-60, -40));
        // Anchors from 0 to 1 across make the width 750 - 20 = 730. The pivot on the bottom edge
        // sits 50 up, so a height of 80 puts the top at 1334 - 50 - 80.
        var bar = ui.Node("bar", null, Vector2.Zero, new Vector2(1, 0), new(-20, 80), new(0, 50), new Vector2(0.5f, 0));

        Assert.Equal(new RectF(640, 15, 100, 50), corner.CanvasRect);
        Assert.Equal(new RectF(10, 1334 - 130, 730, 80), bar.CanvasRect);

        var m = Canvas.ScaleFor(w, h);
        Assert.Equal(scale, m.Scale, 3);
        Assert.Equal(ox, m.OffsetX, 2);
        Assert.Equal(oy, m.OffsetY, 2);
        // CanvasPosition is the pivot, here the centre (690, 40), and not the rectangle's corner
        // at (640, 15).
        var screen = m.CanvasToScreen(corner.CanvasPosition);
        Assert.Equal(new Vector2(ox + 690 * scale, oy + 40 * scale), screen);
        Assert.Equal(corner.CanvasPosition.X, m.ScreenToCanvas(screen).X, 3);
        Assert.Equal(corner.CanvasPosition.Y, m.ScreenToCanvas(screen).Y, 3);
    }

    [Fact]
    public void Children_keep_their_anchored_offsets_when_the_parent_is_resized()
    {
        using var ui = new UiScene();
        var panel = ui.Node("panel", null, new(0.5f), new(0.5f), new(400, 300));
        var fill = ui.Node("fill", panel.Transform, Vector2.Zero, Vector2.One, new(-20, -20));
        var topLeft = ui.Node("tl", fill.Transform, new(0, 1), new(0, 1), new(50, 50), new(30, -30));

        panel.SizeDelta = new Vector2(600, 500);

        Assert.Equal(new Vector2(580, 480), fill.Size);
        Assert.Equal(new Vector2(30, -30), topLeft.AnchoredPosition);
        // 75 + 10 margin + 30 from the left; 417 + 10 + 30 from the top.
        Assert.Equal(new Vector2(75 + 10 + 30, 417 + 10 + 30), topLeft.CanvasPosition);

        // A new pivot keeps the anchored position, so the panel itself shifts: its top-left corner
        // lands on the canvas centre (375, 667) and the children move along.
        panel.Pivot = new Vector2(0, 1);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(new Vector2(375 + 10 + 30, 667 + 10 + 30), topLeft.CanvasPosition);
    }

    [Fact]
    public void Move_to_puts_a_node_on_a_marker_under_another_scaled_and_scrolled_parent()
    {
        using var ui = new UiScene();
        var list = ui.Node("list", null, new(0.5f), new(0.5f), new(500, 500), new(-100, 50));
        list.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var slot = ui.Node("slot", list.Transform, new(0, 0), new(0, 0), new(10, 10), new(40, 60));
        var marker = ui.World.CreateObject("pos", slot.Transform);
        marker.Transform.LocalPosition = new Vector3(20, 0, 0);
        var box = ui.Node("box", null, new(0.5f), new(0.5f), new(200, 100));

        // The box has a different parent from the marker, so the list's offset and its 0.5 scale
        // must both be taken into account to reach (180, 712).
        box.MoveTo(marker.Transform);

        // list centre (275, 617); its bottom-left corner at (-250, -250) × 0.5; slot at 40, 60; marker 20 right.
        var expected = new Vector2(275 + (-250 + 40 + 20) * 0.5f, 617 - (-250 + 60) * 0.5f);
        Assert.Equal(expected.X, box.CanvasPosition.X, 3);
        Assert.Equal(expected.Y, box.CanvasPosition.Y, 3);
    }

    [Fact]
    public void Sub_canvases_with_sorting_override_draw_as_their_own_layers()
    {
        using var ui = new UiScene();
        var a = ui.Button("a", null, Vector2.Zero, new(10, 10)).Object;
        var overlay = ui.Node("overlay", null, new(0.5f), new(0.5f), new(10, 10));
        var sub = overlay.Object.AddComponent<Canvas>();
        sub.OverrideSorting = true;
        sub.SortingOrder = 5;
        var c = ui.Button("c", overlay.Transform, Vector2.Zero, new(10, 10)).Object;
        var b = ui.Button("b", null, Vector2.Zero, new(10, 10)).Object;
        var back = ui.World.CreateObject("Back").AddComponent<Canvas>();
        back.SortingOrder = -1;
        var d = ui.Button("d", back.Transform, Vector2.Zero, new(10, 10)).Object;

        var list = new UIDrawList();
        list.Rebuild(ui.World);

        // Sorting order comes before creation order: d at -1, then a and b on the root canvas,
        // then c at 5, although c was made before b.
        Assert.Equal(new[] { d, a, b, c }, list.Items.Select(i => i.Graphic.Object).ToArray());
        Assert.Same(c.GetComponent<UIGraphic>(), list.Raycast(new Vector2(375, 667)));
        Assert.False(sub.IsRoot);
    }
}
