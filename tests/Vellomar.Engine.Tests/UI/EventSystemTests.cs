/*
 * Drives buttons, a scroll view and a toggle through simulated pointer frames and checks which of
 * them react. Each test builds its own UiScene, whose Step feeds one input frame and advances the
 * world; Tap is a held step followed by a released one, and Drag is a series of held steps with a
 * release at the end. Pointer points are canvas units with y growing downwards, while anchored
 * positions have y growing upwards. A press, its release and any hover change therefore need
 * separate steps, in that order.
 */
using System.Numerics;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The canvas point under a node anchored at the middle with no offset; the tests add a node's
    /// offset to it to aim at that node.
    /// </summary>
    static readonly Vector2 Centre = new(375, 667);

    /// <summary>
    /// Ways to take the top button out of play. It is public because a public theory method takes
    /// it as a parameter.
    /// </summary>
    public enum TopState { Normal, NotRaycastTarget, ObjectInactive, ImageDisabled, NotInteractable, ButtonDisabled }

    [Theory]
    [InlineData(TopState.Normal, 1, 0)]
    [InlineData(TopState.NotRaycastTarget, 0, 1)]
    [InlineData(TopState.ObjectInactive, 0, 1)]
    [InlineData(TopState.ImageDisabled, 0, 1)]
    // A locked button swallows the tap: the one beneath must not fire through it.
    [InlineData(TopState.NotInteractable, 0, 0)]
    [InlineData(TopState.ButtonDisabled, 0, 0)]
    public void A_tap_goes_to_the_top_most_target_under_the_pointer(TopState state, int topClicks, int bottomClicks)
    {
        using var ui = new UiScene();
        var bottom = ui.Button("bottom", null, Vector2.Zero, new(200, 100));
        // Made second under the same parent, so it lies over the first. The shift of 20 leaves
        // both 200 wide buttons under Centre, so either could receive the tap.
        var top = ui.Button("top", null, new(20, 0), new(200, 100));
        int t = 0, b = 0;
        top.AddListener(() => t++);
        bottom.AddListener(() => b++);
        switch (state)
        {
            case TopState.NotRaycastTarget: top.Object.GetComponent<UIImage>()!.RaycastTarget = false; break;
            case TopState.ObjectInactive: top.Object.SetActive(false); break;
            case TopState.ImageDisabled: top.Object.GetComponent<UIImage>()!.Enabled = false; break;
            case TopState.NotInteractable: top.Interactable = false; break;
            case TopState.ButtonDisabled: top.Enabled = false; break;
        }

        ui.Tap(Centre);

        Assert.Equal((topClicks, bottomClicks), (t, b));
    }

    [Fact]
    public void A_text_over_a_button_passes_the_tap_to_the_button_and_a_press_released_elsewhere_is_no_tap()
    {
        using var ui = new UiScene();
        var left = ui.Button("left", null, new(-150, 0), new(200, 100));
        var right = ui.Button("right", null, new(150, 0), new(200, 100));
        // Anchors from zero to one with no extra size stretch the label over the whole button, so
        // the tap surely lands on the text's rect first.
        var label = ui.Node("Text", left.Transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        label.Object.AddComponent<UIText>().Text = "开始";
        int l = 0, r = 0;
        left.AddListener(() => l++);
        right.AddListener(() => r++);

        ui.Tap(Centre + new Vector2(-150, 0));
        Assert.Equal(1, l);

        // Presses on the left button and releases 300 units away over the right one. Neither may
        // count a click, and the left one has to drop its pressed tint even though the release
        // happened outside it.
        ui.Step(true, Centre + new Vector2(-150, 0));
        Assert.True(left.IsPressed);
        Assert.Equal(left.PressedColor, left.TargetGraphic!.Tint);
        ui.Step(false, Centre + new Vector2(150, 0));
        Assert.Equal((1, 0), (l, r));
        Assert.Equal(left.NormalColor, left.TargetGraphic.Tint);
    }

    [Fact]
    public void Removed_listeners_are_not_called_and_the_selected_object_is_the_last_tapped_button()
    {
        using var ui = new UiScene();
        var a = ui.Button("btn_a", null, new(-150, 0), new(200, 100));
        var b = ui.Button("btn_b", null, new(150, 0), new(200, 100));
        var calls = new List<string>();
        // Kept in variables because RemoveListener needs the same delegate that was added; a
        // second lambda with the same body would not match.
        Action first = () => calls.Add("first"), second = () => calls.Add("second");
        a.AddListener(first);
        a.AddListener(second);
        // Reads the selection from inside a click, which proves that the button is selected before
        // its listeners run.
        a.AddListener(() => calls.Add("selected=" + ui.Events.SelectedObject?.Name));
        a.RemoveListener(first);

        ui.Tap(Centre + new Vector2(-150, 0));
        Assert.Equal(new[] { "second", "selected=btn_a" }, calls);

        ui.Tap(Centre + new Vector2(150, 0));
        Assert.Same(b.Object, ui.Events.SelectedObject);
        ui.Tap(Centre + new Vector2(0, 400)); // nothing there: the selection stays
        Assert.Same(b.Object, ui.Events.SelectedObject);

        a.RemoveAllListeners();
        calls.Clear();
        // With no listeners left Click still returns true and still moves the selection from b to
        // a, without any pointer input.
        Assert.True(a.Click());
        Assert.Empty(calls);
        Assert.Same(a.Object, ui.Events.SelectedObject);
    }

    [Fact]
    public void A_tap_runs_the_listeners_it_found_even_when_one_rebinds_or_clicks_the_button_again()
    {
        using var ui = new UiScene();
        var a = ui.Button("btn_a", null, Vector2.Zero, new(200, 100));
        var calls = new List<string>();
        int depth = 0;
        a.AddListener(() =>
        {
            calls.Add("first " + depth);
            a.AddListener(() => calls.Add("added"));
            // The postfix increment lets only the first call click again; without that limit the
            // listener would recurse for ever. The inner call sees depth 1, adds one more listener
            // and returns, and that last one appears in neither run.
            if (depth++ == 0) a.Click();
        });
        a.AddListener(() => calls.Add("second"));
        Assert.True(a.Click());
        // The inner click saw the listener added by the outer one; the outer run kept its own two.
        Assert.Equal(new[] { "first 0", "first 1", "second", "added", "second" }, calls);
    }

    /// <summary>
    /// The viewport is 400 high around y 667, so it spans 467 to 867, and the content is 1000 high,
    /// which leaves 600 to scroll.
    /// </summary>
    [Fact]
    public void A_drag_inside_a_scroll_view_scrolls_it_and_cancels_the_tap_on_the_button_under_it()
    {
        using var ui = new UiScene();
        var view = ui.Node("Scroll View", null, new(0.5f), new(0.5f), new(400, 400));
        view.Object.AddComponent<UIImage>();
        var sv = view.Object.AddComponent<UIScrollView>();
        sv.Horizontal = false;
        // Without inertia the offset stops with the pointer, so the exact values below hold.
        sv.Inertia = false;
        var content = ui.Node("content", view.Transform, new(0, 1), new(1, 1), new(0, 1000), Vector2.Zero, new Vector2(0.5f, 1));
        sv.Content = content;
        var button = ui.Button("item", content.Transform, Vector2.Zero, new(200, 100));
        ((UIRect)button.Object.GetComponent<UIRect>()!).SetLayout(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(200, 100), new(0, -100));
        int clicks = 0;
        button.AddListener(() => clicks++);

        // The button sits 100 below the viewport's top: canvas y = 467 + 100.
        ui.Drag(new Vector2(375, 567), new Vector2(375, 367));
        Assert.Equal(0, clicks);
        Assert.Equal(200f, sv.VerticalOffset, 2);

        // Moves 1300 up from an offset of 200. Unclamped that would be 1500, but the limit is 1000
        // - 400 = 600.
        ui.Drag(new Vector2(375, 800), new Vector2(375, -500));
        Assert.Equal(600f, sv.VerticalOffset, 2); // clamped at the bottom of the content

        // A wheel value of 2 scrolls back by 80, from 600 to 520, so one unit of wheel is worth
        // 40.
        ui.Step(false, new Vector2(375, 667), wheel: 2f);
        Assert.Equal(520f, sv.VerticalOffset, 2);

        // Clipped: the button is scrolled out of the viewport and cannot be tapped there.
        sv.VerticalOffset = 200f;
        // At offset 200 the button has moved from y 567 to 367, above the viewport's top edge at
        // 467.
        var at = button.Object.GetComponent<UIRect>()!.CanvasPosition;
        Assert.Equal(367f, at.Y, 2);
        Assert.NotSame(button.Object, ui.Events.Raycast(at)?.Object);
    }

    [Fact]
    public void A_toggle_acting_as_a_button_reports_each_tap_and_stays_off()
    {
        using var ui = new UiScene();
        var r = ui.Node("clear", null, new(0.5f), new(0.5f), new(100, 40));
        r.Object.AddComponent<UIImage>();
        var check = ui.Node("check", r.Transform, new(0.5f), new(0.5f), new(20, 20)).Object.AddComponent<UIImage>();
        var toggle = r.Object.AddComponent<UIToggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.AddListener(seen.Add);

        ui.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        toggle.ActsAsButton = true;
        // Setting the value from code notifies listeners too; this is the false in the expected
        // list. The two taps after it each report true, yet IsOn reads false at the end.
        toggle.IsOn = false;
        ui.Tap(Centre);
        ui.Tap(Centre);

        Assert.Equal(new[] { true, false, true, true }, seen);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void The_pointer_lights_the_button_it_rests_on_but_never_a_disabled_one_nor_while_pressed()
    {
        using var ui = new UiScene();
        var left = ui.Button("left", null, new(-150, 0), new(200, 100));
        var right = ui.Button("right", null, new(150, 0), new(200, 100));
        right.Interactable = false;

        ui.Step(false, Centre + new Vector2(-150, 0));
        Assert.Same(left, ui.Events.Hovered);
        Assert.True(left.TargetGraphic!.Hovered);

        ui.Step(false, Centre + new Vector2(150, 0));
        Assert.Null(ui.Events.Hovered);
        Assert.False(left.TargetGraphic.Hovered);
        Assert.False(right.TargetGraphic!.Hovered);

        ui.Step(false, Centre + new Vector2(-150, 0));
        // Hover goes while the button is held and returns with the release step, although the
        // pointer never moves.
        ui.Step(true, Centre + new Vector2(-150, 0));
        Assert.False(left.TargetGraphic.Hovered);
        ui.Step(false, Centre + new Vector2(-150, 0));
        Assert.True(left.TargetGraphic.Hovered);

        // Locked under a resting pointer: no hover shows.
        left.Interactable = false;
        Assert.Null(ui.Events.Hovered);
        Assert.False(left.TargetGraphic.Hovered);
    }
}
