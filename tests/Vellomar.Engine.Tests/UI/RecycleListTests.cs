/*
 * Checks a list that shows many rows with a few reused items. ListScene builds a view 350 high
 * over rows of 100, and its FillRow callback writes the row's text and badge and records the call
 * in Filled. Tests scroll, refresh or change the row count, then compare Filled with the expected
 * fills, or Shown with the rows that are active. Offsets count down from the top of the content.
 */
using System.Numerics;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class RecycleListTests
{
    sealed class Row : RecycleListItem
    {
        public UIText? Label;
        public SceneObject? Badge; // shown on even rows only: a reused item must hide it again
        public int Fills;
    }

    sealed class ListScene : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly RecycleList List;
        public readonly UIScrollView View;
        public readonly List<(int row, Row item)> Filled = new();

        public ListScene(int rows)
        {
            var viewRect = Ui.Node("scrollList", null, new(0.5f), new(0.5f), new(400, 350));
            viewRect.Object.AddComponent<UIImage>();
            View = viewRect.Object.AddComponent<UIScrollView>();
            View.Horizontal = false;
            View.Inertia = false;
            // The height starts at 0 and is set by the list from the row count, 1000 for ten rows.
            View.Content = Ui.Node("content", viewRect.Transform, new(0, 1), new(1, 1), new(0, 0), Vector2.Zero, new(0.5f, 1));

            var template = Ui.World.CreateTemplate("row");
            var tr = template.AddComponent<UIRect>();
            // Pinned to the top edge with its pivot there, so a row's distance from the top is its
            // number times 100.
            tr.SetLayout(new(0, 1), new(1, 1), new(0.5f, 1), new(0, 100), Vector2.Zero);
            var label = Ui.World.CreateObject("level", template.Transform).AddComponent<UIText>();
            var badge = Ui.World.CreateObject("badge", template.Transform);
            // The copies made from the template must have Label and Badge pointing at their own
            // children; otherwise rows would overwrite each other's text.
            template.AddComponent(new Row { Label = label, Badge = badge });

            List = viewRect.Object.AddComponent<RecycleList>();
            List.ItemTemplate = template;
            List.FillRow = (item, row) =>
            {
                var r = (Row)item;
                r.Fills++;
                r.Label!.Text = "行号：" + row;
                // Set on odd rows too, as a reused item may still show the badge of the even row
                // it held before.
                r.Badge!.SetActive(row % 2 == 0);
                Filled.Add((row, r));
            };
            // Comes last because setting the count fills rows at once, which needs the template
            // and the callback.
            List.RowCount = rows;
        }

        /// <summary>
        /// Parked items are inactive and left out. The y offset is negated because it counts
        /// upwards, which gives the distance from the content's top.
        /// </summary>
        public IEnumerable<(int row, string text, float top)> Shown() =>
            List.Items.Where(i => i.Object.ActiveSelf).OrderBy(i => i.Row)
                .Select(i => (i.Row, ((Row)i).Label!.Text, -i.Object.GetComponent<UIRect>()!.AnchoredPosition.Y));

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_small_pool_shows_the_rows_in_view_and_refills_reused_items_after_a_scroll()
    {
        using var s = new ListScene(10);
        Assert.Equal(5, s.List.Items.Count); // 350 / 100 rounded up, plus one
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, s.Shown().Select(x => x.row));
        Assert.Equal(1000f, s.View.Content!.Size.Y);

        // Drag up by 430: rows 4 to 7 are in view (offset 430, view 350).
        s.Ui.Drag(new Vector2(375, 800), new Vector2(375, 370));
        s.Filled.Clear();
        s.Ui.Step(false, Vector2.Zero);

        Assert.Equal(430f, s.View.VerticalOffset, 2);
        var shown = s.Shown().ToArray();
        // The view covers 430 to 780, that is rows 4 to 7; the fifth item of the pool takes row 8.
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, shown.Select(x => x.row));
        Assert.All(shown, x => Assert.Equal(("行号：" + x.row, x.row * 100f), (x.text, x.top)));
        Assert.All(s.List.Items, i => Assert.Equal(i.Row % 2 == 0, ((Row)i).Badge!.ActiveSelf));
        Assert.All(s.List.Items, i => Assert.Same(s.List, i.List));
    }

    [Fact]
    public void Scroll_to_places_a_row_and_clamps_to_the_content()
    {
        using var s = new ListScene(10);

        s.List.ScrollTo(6, RowAlign.Top);
        Assert.Equal(600f, s.View.VerticalOffset, 2);
        Assert.Equal(6, s.Shown().First().row);

        s.List.ScrollTo(5, RowAlign.Center);
        // Row 5 has its middle at 550, and half the view is 175.
        Assert.Equal(375f, s.View.VerticalOffset, 2);

        // The talent tab asks for one past the last row at the bottom: the list ends at the bottom.
        s.List.ScrollTo(11, RowAlign.Bottom);
        // The largest offset is 1000 - 350 = 650, so a row past the end stops there.
        Assert.Equal(650f, s.View.VerticalOffset, 2);
        Assert.Equal(9, s.Shown().Last().row);

        s.List.ScrollTo(0, RowAlign.Bottom);
        // Row 0 at the bottom would need 100 - 350 = -250, which is held at 0.
        Assert.Equal(0f, s.View.VerticalOffset, 2);
    }

    [Fact]
    public void Refresh_refills_all_or_a_range_of_visible_rows_and_clear_parks_the_items()
    {
        using var s = new ListScene(10);
        s.Filled.Clear();

        s.List.RefreshRange(1, 2);
        Assert.Equal(new[] { 1, 2 }, s.Filled.Select(f => f.row));

        s.Filled.Clear();
        s.List.RefreshAll();
        // Sorted before comparing, so the order in which RefreshAll fills the rows is left open,
        // unlike that of RefreshRange above.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, s.Filled.Select(f => f.row).OrderBy(r => r));

        s.Filled.Clear();
        s.List.RowCount = 10; // the same count still rebuilds the rows
        Assert.Equal(5, s.Filled.Count);

        s.List.RowCount = 3;
        // Three rows need fewer items than the pool of five, so the spare ones are hidden.
        Assert.Equal(new[] { 0, 1, 2 }, s.Shown().Select(x => x.row));

        s.List.Clear();
        Assert.Equal(0, s.List.RowCount);
        Assert.Empty(s.Shown());
        Assert.Equal(0f, s.View.Content!.Size.Y);
    }
}
