/*
 * Drives DebugGui and reads back the Commands it recorded or the values its controls returned. The
 * markup test opens a pass itself with BeginPass and EndPass; the others call RunPass on a world,
 * which reaches the nested Console components through OnGui. Pointer input has to be put into the
 * world before RunPass, and a click takes two passes, one with the pointer held and one with it
 * released.
 */
using System.Numerics;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class DebugGuiTests
{
    sealed class Console : Component, IGuiDrawer
    {
        /// <summary>
        /// Holds the test's drawing code; while it is null OnGui draws nothing, so a test may leave
        /// the second console unset.
        /// </summary>
        public Action<DebugGui>? Draw;
        public void OnGui(DebugGui gui) => Draw?.Invoke(gui);
    }

    static (World world, DebugGui gui, Console first, Console second) Scene()
    {
        var world = new World();
        var o = world.CreateObject("console");
        var a = o.AddComponent<Console>();
        var b = world.CreateObject("second").AddComponent<Console>();
        return (world, new DebugGui(), a, b);
    }

    /// <summary>
    /// The window of 960 × 960 makes ScreenHeight / 480 come to 2, the scale that the matrix test
    /// expects in its rectangles.
    /// </summary>
    static void Pointer(World w, Vector2 p, bool held) =>
        w.Input.BeginFrame(new InputFrame { PointerPosition = p, PointerHeld = held, ScreenWidth = 960, ScreenHeight = 960 });

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f)]
    public void Texts_come_laid_out_from_their_markup_and_aligned_in_their_box(TextAlignment alignment, float down)
    {
        var gui = new DebugGui();
        var style = new GuiStyle { Alignment = alignment, TextColor = Color.White, Padding = 0f };
        gui.BeginPass(480, 480, Vector2.Zero, false);
        gui.Label(new RectF(10, 20, 200, 100), "ab<color=red>c</color>", style);
        gui.EndPass();

        var text = Assert.Single(gui.Commands, c => c.Kind == GuiCommandKind.Text);
        var glyphs = text.Glyphs!;
        Assert.Equal("abc", string.Concat(glyphs.Select(g => (char)g.Codepoint)));
        Assert.Equal(new[] { Color.White, Color.White, Color.Red }, glyphs.Select(g => g.Color));
        float lineH = glyphs[0].Box.Height;
        // The three alignments run along the diagonal, so the same fraction serves for the free
        // height here and the free width below. Glyph positions count from the label's box, which
        // is why its corner (10, 20) does not appear.
        Assert.Equal((100f - lineH) * down, text.GlyphsTop, 3);
        float width = glyphs[^1].Box.XMax - glyphs[0].Box.X;
        Assert.Equal((200f - width) * down, glyphs[0].Box.X, 3);
        // Measured as shown: the tags take no room.
        Assert.Equal(gui.CalcHeight("abc", 30f, style), gui.CalcHeight("ab<color=red>c</color>", 30f, style));
    }

    [Fact]
    public void The_matrix_stack_restores_the_transform_even_after_a_drawer_fails()
    {
        var (world, gui, first, second) = Scene();
        first.Draw = g =>
        {
            float fy = g.ScreenHeight / 480f;
            g.PushMatrix(Matrix3x2.CreateScale(fy));
            g.Label(new RectF(10, 5, 70, 30), "显示日志");
            g.PopMatrix();
            g.Label(new RectF(10, 5, 70, 30), "after");
            // This push has no matching pop because the drawer throws next. RunPass must still go
            // on to the second console and start it without the scale of 3.
            g.PushMatrix(Matrix3x2.CreateScale(3f));
            throw new InvalidOperationException("drawer bug");
        };
        second.Draw = g => g.Label(new RectF(1, 2, 3, 4), "next");

        Pointer(world, Vector2.Zero, false);
        gui.RunPass(world);

        var texts = gui.Commands.Where(c => c.Kind == GuiCommandKind.Text).ToArray();
        Assert.Equal(new RectF(20 + 4, 10 + 4, 140 - 8, 60 - 8), texts[0].ScreenRect); // scaled by 2, padding 2 × 2
        Assert.Equal(2f * DebugGui.DefaultFontSize, texts[0].ScreenFontSize, 3);
        // The second text shows that an ordinary pop restores the identity; the third shows the
        // same after the failure.
        Assert.Equal(Matrix3x2.Identity, texts[1].Matrix);
        Assert.Equal(Matrix3x2.Identity, texts[2].Matrix);
        Assert.Equal("next", texts[2].Text);
    }

    [Fact]
    public void Buttons_fire_on_release_inside_and_a_toggle_that_is_always_passed_off_acts_as_a_button()
    {
        var (world, gui, first, _) = Scene();
        var clear = new RectF(100, 0, 70, 30);
        int clicks = 0, clears = 0;
        bool shown = false;
        first.Draw = g =>
        {
            g.PushMatrix(Matrix3x2.CreateScale(2f));
            if (g.Button(new RectF(0, 0, 50, 30), "clear")) clicks++;
            shown = g.Toggle(new RectF(0, 40, 70, 30), shown, "显示日志");
            // The state passed in is false on each pass, so true comes back only on the pass where
            // a tap flips it, and the count equals the taps. The toggle above feeds its result
            // back and so keeps its state.
            if (g.Toggle(clear, false, "清空日志")) clears++;
            g.PopMatrix();
        };
        // The press and the release need a pass each, since the control has to see the pointer go
        // down before it can fire on the release.
        void Tap(Vector2 at) { Pointer(world, at, true); gui.RunPass(world); Pointer(world, at, false); gui.RunPass(world); }

        Tap(new Vector2(40, 20));               // inside the button (scaled by 2)
        Pointer(world, new Vector2(40, 20), true); gui.RunPass(world);
        // With the scale of 2 the button ends at x = 100 and the clear toggle at x = 340, so a
        // release at 400 is outside both and adds nothing.
        Pointer(world, new Vector2(400, 20), false); gui.RunPass(world); // released outside
        Tap(new Vector2(40, 100));              // the show toggle
        Tap(new Vector2(250, 30));              // the clear toggle
        Tap(new Vector2(250, 30));

        Assert.Equal((1, true, 2), (clicks, shown, clears));
    }

    [Fact]
    public void A_scroll_view_clips_its_content_and_scrolls_by_what_was_drawn_last_pass()
    {
        var (world, gui, first, _) = Scene();
        var scroll = Vector2.Zero;
        var lines = Enumerable.Range(0, 40).Select(i => "line " + i).ToArray();
        first.Draw = g =>
        {
            g.ScrollbarWidth = 30;
            // The returned offset must be stored, as that is how the clamped value gets back to
            // the caller.
            scroll = g.BeginScrollView(new RectF(0, 0, 480, 200), scroll);
            foreach (var l in lines) g.LayoutLabel(l);
            g.EndScrollView();
        };
        Pointer(world, new Vector2(10, 10), false);
        gui.RunPass(world);
        // The first pass has drawn the 40 lines, so the second knows the content height and can
        // cut this huge offset down to 40 lines less the 200 of the view.
        scroll = new Vector2(0, 1e6f);
        gui.RunPass(world);

        float lineH = gui.CalcHeight("line 0", 450);
        Assert.Equal(40 * lineH - 200, scroll.Y, 2);
        var text = gui.Commands.Where(c => c.Kind == GuiCommandKind.Text).ToArray();
        // The scrollbar takes 30 of the 480, which leaves 450 for the text.
        Assert.All(text, c => Assert.Equal(new RectF(0, 0, 450, 200), c.Clip));
        // ScreenRect leaves out the label's padding of 2; with it added back, the last line ends
        // exactly on the view's lower edge.
        Assert.Equal(200f, text[^1].ScreenRect.YMax + 2, 2);
        Assert.Contains(gui.Commands, c => c.Kind == GuiCommandKind.Fill && c.Rect.Width == 30);
    }
}
