/*
 * Boots the game on an edited save, opens the talent tab and works its rows, detail box and
 * summary through their buttons, then checks the save, the tips and the sprites. Each test calls
 * Open first, because the helpers read the live menu through Global.uiManager. Rows count from 0
 * at the top and levels from 1 at the bottom, so LastRow shows level 1 and LastRow - 1 level 2. In
 * AllTalentState the talent with id n sits at index n - 1, where 1 means on offer and 2 bought.
 */
using Vellomar.Engine;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Menu;

/// <summary>The talent tab of the real game: rows, the detail box, purchases and the attribute summary.
/// In the shipped tree talent 1 (row 1, column 1, 50 gold and 1 gem, attack +3) leads to talent 3
/// (row 2, column 1), and talent 5 (row 2, column 2) hangs on talent 3 beside it.</summary>
[Collection(GameStatics.Name)]
public sealed class TalentPanelTests : IDisposable
{
    /// <summary>
    /// Set by Open and nullable because a test may fail before both exist; Dispose then releases
    /// whatever was made.
    /// </summary>
    MenuData? _data;
    GameBoot? _boot;

    /// <summary>
    /// Runs after each test, as xUnit builds a new instance for each. The game goes first because
    /// it was booted on the folder that is removed next.
    /// </summary>
    public void Dispose()
    {
        _boot?.Dispose();
        _data?.Dispose();
    }

    /// <summary>
    /// Writes the save before the boot, since the game reads it on starting. The callback more runs
    /// last, so it can also override level, gold and gem.
    /// </summary>
    GameBoot Open(int level = 1, int gold = 0, int gem = 0, Action<SaveData>? more = null)
    {
        _data = new MenuData(save: s =>
        {
            s.Level = level;
            s.Gold = gold;
            s.Gem = gem;
            more?.Invoke(s);
        });
        _boot = _data.Boot();
        _boot.Tap("bottom/root/btn_tf");
        return _boot;
    }

    static UiMain Menu => Global.uiManager.Main;
    static int LastRow => TalentInfo.CurrMaxLevel - 1;

    /// <summary>
    /// Finds the item by the row it shows at this moment, since items are reused for other rows
    /// while scrolling. The row must be in view: Single throws when no active item shows it.
    /// </summary>
    static TestChildItem RowItem(int row) =>
        Menu.scrollList!.Items.OfType<TestChildItem>().Single(i => i.Row == row && i.Object.ActiveSelf);

    /// <summary>
    /// Columns count from 1 as in the talent data, while the array counts from 0.
    /// </summary>
    static TestChildItem.TalentUIInfo Slot(int row, int column) => RowItem(row).AllTalentInfo[column - 1];

    static void TapSlot(int row, int column) => Assert.True(Slot(row, column).button!.Click());

    /// <summary>
    /// Wraps the menu's current box anew on each use, so Shown and the texts are read live and not
    /// kept from an earlier state.
    /// </summary>
    static DetailBox Box => new(Menu.CurrTalentInfo!);

    sealed record DetailBox(SceneObject Object)
    {
        public bool Shown => Object.ActiveSelf;
        public UIButton Buy => Object.FindRequired("btn_up").RequireComponent<UIButton>();
        public UIText Text(string path) => Object.FindRequired(path).RequireComponent<UIText>();
    }

    static string? Background(int row, int column) => Slot(row, column).bg!.Sprite?.Name;

    [Theory]
    [InlineData(1, "UI/state_0")] // the hero has not reached row 2 yet
    [InlineData(2, "UI/state_1")]
    public void Buying_with_exactly_the_costs_pays_both_and_opens_the_talents_above_for_a_hero_who_reached_them(int level, string above)
    {
        var boot = Open(level, gold: 50, gem: 1);
        TapSlot(LastRow, 1);
        Assert.True(Box.Shown);
        Assert.Equal("x50", Box.Text("gold/Text").Text);
        Assert.Equal("x1", Box.Text("gem/Text").Text);
        Assert.Equal(Color.White, Box.Text("gold/Text").Color);
        Assert.Equal(TalentInfo.FindTalents[1].Tittle, Box.Text("tittle").Text);
        // The box opens at the slot's placement mark.
        var mark = Slot(LastRow, 1).pos!.Owner.GetComponent<UIRect>()!;
        Assert.Equal(mark.CanvasPosition, Box.Object.RequireComponent<UIRect>().CanvasPosition);

        Assert.True(Box.Buy.Click());
        Assert.Equal((0, 0), (boot.Save.Gold, boot.Save.Gem));
        Assert.Equal(2, boot.Save.AllTalentState[0]);
        // The hero's own attack is 2 × level + 10 and talent 1 adds 3: 15 at level 1 and 17 at
        // level 2.
        Assert.Equal(2 * level + 10 + 3, GameData.Atk);
        Assert.False(Box.Shown);
        Assert.Equal("UI/state_2", Background(LastRow, 1));
        Assert.Equal(0f, Slot(LastRow, 1).icon!.Object.RequireComponent<UIGrayscale>().Factor);
        Assert.Equal(above, Background(LastRow - 1, 1));
    }

    /// <summary>
    /// Each case lacks just one of the two costs, by a single unit: 0 of 1 gem, or 49 of 50 gold.
    /// Only the tip for that cost may appear.
    /// </summary>
    [Theory]
    [InlineData(50, 0, "钻石不足", "金币不足")]
    [InlineData(49, 1, "金币不足", "钻石不足")]
    public void A_purchase_short_of_one_cost_shows_its_tip_closes_the_box_and_pays_nothing(int gold, int gem, string tip, string noTip)
    {
        var boot = Open(gold: gold, gem: gem);
        TapSlot(LastRow, 1);
        Assert.Equal(Color.Red, Box.Text(gem == 0 ? "gem/Text" : "gold/Text").Color);
        // The button still reacts when the money is short, and the refusal follows the click. A
        // locked talent differs: there Click itself returns false.
        Assert.True(Box.Buy.Click());
        Assert.Equal(1, boot.Tips(tip));
        Assert.Equal(0, boot.Tips(noTip));
        Assert.False(Box.Shown);
        Assert.Equal((gold, gem), (boot.Save.Gold, boot.Save.Gem));
        Assert.Equal(1, boot.Save.AllTalentState[0]);
    }

    [Fact]
    public void A_locked_talent_cannot_be_bought_and_a_bought_one_shows_its_mark()
    {
        // Index 1 marks talent 2 as bought, while talent 1 is not, which keeps talent 3 locked.
        // Gold and gems are plentiful, so the lock alone can stop the purchase.
        Open(level: 2, gold: 1000, gem: 100, more: s => s.AllTalentState[1] = 2);
        TapSlot(LastRow - 1, 1); // talent 3: its prerequisite is not bought
        Assert.True(Box.Object.FindRequired("btn_up").ActiveSelf);
        Assert.False(Box.Buy.Click());
        Assert.False(Box.Object.FindRequired("hook").ActiveSelf);

        // Tapping the talent tab again changes nothing: the box stays open.
        _boot!.Tap("bottom/root/btn_tf");
        Assert.True(Box.Shown);

        TapSlot(LastRow, 3); // talent 2, bought
        Assert.False(Box.Object.FindRequired("btn_up").ActiveSelf);
        Assert.False(Box.Object.FindRequired("gold").ActiveSelf);
        Assert.True(Box.Object.FindRequired("hook").ActiveSelf);
    }

    [Fact]
    public void A_purchase_after_scrolling_the_open_box_away_refreshes_each_row_with_its_own_talents()
    {
        // Everything bought but the first talent of row 2 (level 13 of 15), which is on offer.
        var boot = Open(level: 15, gold: 100000, gem: 10000, more: s =>
        {
            for (int i = 0; i < s.AllTalentState.Count; i++) s.AllTalentState[i] = 2;
        });
        // Row 2 from the top is level 15 - 2 = 13. Its talent is put back on offer by id, since
        // the loop above bought it too.
        var offered = Menu.data[2].Talents[0];
        TalentInfo.SetTalentState(offered.Id, 1);
        Menu.MoveToRow(RowAlign.Top, 0);
        // Keeps the item itself, not its row number: the test needs this very item to move on to
        // another row while the box stays open for the first one.
        var clicked = RowItem(2);
        TapSlot(2, offered.Deskid);
        Assert.True(Box.Buy.Interactable);
        // A finger drags the list up until the item of that row shows a row further down.
        for (int drag = 0; drag < 8 && clicked.Row <= 2; drag++)
        {
            var shown = Menu.scrollList!.Items.OfType<TestChildItem>().Where(i => i.Object.ActiveSelf && i.Row >= 0).Select(i => i.Row).ToList();
            int middle = (shown.Min() + shown.Max()) / 2;
            // The drag has to begin on a slot whose centre the open box does not cover, so that
            // the touch lands on the list and not on the box.
            var box = Box.Object.RequireComponent<UIRect>().CanvasRect;
            var slot = RowItem(middle).AllTalentInfo.Select(t => t.obj!.RequireComponent<UIRect>().CanvasRect.Center)
                .First(c => !box.Contains(c));
            Drag(boot, slot, slot.Y - 300f);
        }
        // Fails here if the eight drags ran out before the item was reused, as the rest would then
        // prove nothing.
        Assert.True(clicked.Row > 2, "row " + clicked.Row);
        Assert.True(Box.Shown);

        // The item first tapped now shows another row, so the purchase must go by the talent the
        // box was opened for.
        Assert.True(Box.Buy.Click());
        boot.Frames(1);

        Assert.Equal(2, boot.Save.AllTalentState[offered.Id - 1]);
        foreach (var item in Menu.scrollList!.Items.OfType<TestChildItem>().Where(i => i.Object.ActiveSelf && i.Row >= 0))
        {
            // An item refreshed with another row's talents would differ here. The label is 15 less
            // the row, so row 5 must read 10.
            Assert.Equal(item.Row, item.ChildData!.Row);
            Assert.Equal(Global.Str(TalentInfo.CurrMaxLevel - item.Row), item.level!.Text);
        }
        // Row 2 was scrolled out of view, and Background can only read a row that an active item
        // shows.
        Menu.MoveToRow(RowAlign.Top, 0);
        Assert.Equal("UI/state_2", Background(2, offered.Deskid));
    }

    /// <summary>
    /// Plays a finger over seven frames: held for the first six and released in the last at the end
    /// point, moving a sixth of the way each frame. Points are given in canvas units and mapped to
    /// the screen, as the input frame expects. The second afterwards lets the list settle.
    /// </summary>
    static void Drag(GameBoot boot, System.Numerics.Vector2 from, float toY)
    {
        var screen = boot.World.Screen;
        var map = Canvas.ScaleFor(screen.Width, screen.Height);
        for (int i = 0; i <= 6; i++)
        {
            var at = map.CanvasToScreen(new System.Numerics.Vector2(from.X, from.Y + (toY - from.Y) * i / 6f));
            boot.Session.Step(1f / 60f, new Engine.Services.InputFrame { PointerHeld = i < 6, PointerPosition = at });
        }
        boot.Seconds(1f);
    }

    [Fact]
    public void A_level_up_refreshes_the_rows_in_view()
    {
        // With talent 1 bought, only the hero's level still keeps the row above locked.
        var boot = Open(level: 1, more: s => s.AllTalentState[0] = 2);
        Assert.Equal("UI/state_0", Background(LastRow - 1, 1));
        // A full experience bar raises the level to 2 while the tab stays open, so the row must
        // change without a tap or a scroll.
        boot.Game.SetEmp(GameData.MaxEmpValue);
        Assert.Equal(2, boot.Save.Level);
        Assert.Equal("UI/state_1", Background(LastRow - 1, 1));
    }

    /// <summary>
    /// Gives the name of the line shown, or null for none. SingleOrDefault throws when two are
    /// active, so each call also checks that lines never overlap.
    /// </summary>
    static string? Line(TestChildItem.TalentUIInfo slot)
    {
        var paths = new[] { slot.path1, slot.path2, slot.path3, slot.path4, slot.path5 };
        return paths.SingleOrDefault(p => p!.ActiveSelf)?.Name;
    }

    [Fact]
    public void A_recycled_row_item_drops_the_line_of_the_row_it_showed_before()
    {
        Open();
        var bottomItem = RowItem(LastRow);
        Menu.MoveToRow(RowAlign.Top, 0);
        // The item that showed level 1 now shows a higher row, whose column-1 talent has a prerequisite.
        Assert.NotEqual(LastRow, bottomItem.Row);
        Assert.NotNull(Line(bottomItem.AllTalentInfo[0]));

        // The list may serve the row with any of its items, so the item is looked up again.
        Menu.MoveToRow(RowAlign.Bottom, LastRow);
        var again = RowItem(LastRow);
        Assert.Equal(1, again.ChildData!.Level);
        Assert.Null(Line(again.AllTalentInfo[0]));
        Assert.Null(Line(again.AllTalentInfo[2]));
        Assert.False(again.AllTalentInfo[1].obj!.ActiveSelf); // row 1 has no column-2 talent
        Assert.Equal("行号：" + LastRow, again.rowText!.Text);
    }

    /// <summary>
    /// The first pair is the talent's level and column, the second its prerequisite's. The cases
    /// without a note are a prerequisite one row below to the left (path1), below to the right
    /// (path3) and on the right in the same row (path5).
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1, "path2")] // same column, row below
    [InlineData(2, 2, 1, 1, "path1")]
    [InlineData(2, 1, 1, 2, "path3")]
    [InlineData(2, 2, 2, 1, "path4")] // same row, prerequisite on the left
    [InlineData(2, 1, 2, 3, "path5")]
    public void The_connector_line_follows_where_the_prerequisite_sits(int level, int column, int prepLevel, int prepColumn, string line)
    {
        Open();
        // The second argument is the id and the third the prerequisite's id: 902 hangs on 901. The
        // entry in FindTalents lets CheckPrep find 901 by that id.
        var prep = new Talent(prepLevel, 901, 0, prepColumn, prepType.atk, 1, 1, 1, "p", "p");
        var talent = new Talent(level, 902, 901, column, prepType.atk, 1, 1, 1, "t", "t");
        TalentInfo.FindTalents[901] = prep;
        var item = RowItem(LastRow);
        item.CheckPrep(talent, column - 1);
        Assert.Equal(line, Line(item.AllTalentInfo[column - 1]));
        Assert.Same(item.AllTalentInfo[column - 1].RealPath, item.AllTalentInfo[column - 1].obj!.Find(line));
    }

    [Fact]
    public void The_summary_shows_every_attribute_and_closes()
    {
        var boot = Open(level: 3);
        // Set after the tab was opened, so the 2.5% below shows that the summary reads its values
        // when it opens.
        GameData.Atk_Strike = 2.5f;
        // Opens the detail box first; otherwise the check that the summary closes it would pass
        // without cause.
        TapSlot(LastRow, 1);
        Assert.True(Menu.CurrInfo_btn!.Click());
        var box = Menu.CurrAllTalentInfo!;
        Assert.True(box.ActiveSelf);
        Assert.False(Box.Shown);
        string Text(string name) => box.FindRequired(name + "/Text").RequireComponent<UIText>().Text;
        Assert.Equal(("110", "16", "8", "8"), (Text("blood"), Text("atk"), Text("def"), Text("speed")));
        Assert.Equal(("2.5%", "150%", "0%", "0%"), (Text("atk_Strike"), Text("atk_damge"), Text("atk_add"), Text("def_add")));

        Assert.True(box.FindRequired("close").RequireComponent<UIButton>().Click());
        Assert.False(box.ActiveSelf);
        // Opening the tab again closes both boxes and keeps the rows built once.
        var rows = Menu.data;
        boot.Tap("bottom/root/btn_zd");
        boot.Tap("bottom/root/btn_tf");
        // The same list object and still 15 rows: a second opening neither rebuilds the data nor
        // adds the rows again.
        Assert.Same(rows, Menu.data);
        Assert.Equal(TalentInfo.CurrMaxLevel, Menu.scrollList!.RowCount);
    }
}
