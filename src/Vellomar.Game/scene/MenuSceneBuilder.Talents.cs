/*
 * Builds the hidden talent page: currency texts, a scrolling list that reuses its rows, and two
 * boxes that open over it. BuildTalents connects the scroll view and the RecycleList and hands the
 * list a template from TalentRowTemplate, which records its texts, slots and lines in a
 * TestChildItem so that they can be reached without a search. Two coordinate systems meet here:
 * UiKit places nodes on the canvas with y running down, while Local, Line and LocalText place them
 * from the parent's centre with y running up.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

// The talent tab: the currency texts, the recycling list of talent rows, the detail box and the
// attribute summary.
public static partial class MenuSceneBuilder
{
    public const int TalentSlots = 3;
    /// <summary>
    /// Serves as the template's height, the list's row step and the base of the connector lengths.
    /// The lines reach towards the next row, so these must stay equal or they miss its slots.
    /// </summary>
    public const float TalentRowHeight = 230f;
    const float SlotSize = 150f, SlotPitch = 225f;

    static void BuildTalents(World world, Transform main, UiMain menu, Dictionary<string, UIText> texts)
    {
        float h = ContentBottom - ContentTop, cy = ContentTop + h / 2;
        var tfroot = UiKit.Node(main, "tfroot", Width / 2, cy, Width, h, active: false).Object;
        UiKit.Image(tfroot.Transform, "bg", "Kit/menu_bg", Width / 2, cy, Width, h, raycast: true);

        // The talent tree's copies of the currency texts.
        UiKit.Image(tfroot.Transform, "gold_icon", "UI/jinbi", 60, 160, 48, 48);
        // ManagerSceneBuilder later looks up tf_gold and tf_gem by key, and a missing key would
        // throw, so both must be entered before the managers are built.
        texts["tf_gold"] = UiKit.Text(tfroot.Transform, "tf_gold", "", 160, 160, 150, 40, 28, Gold, TextAlignment.Left);
        UiKit.Image(tfroot.Transform, "gem_icon", "UI/zhuanshi", 280, 160, 48, 48);
        texts["tf_gem"] = UiKit.Text(tfroot.Transform, "tf_gem", "", 380, 160, 150, 40, 28, Soft, TextAlignment.Left);
        menu.CurrInfo_btn = UiKit.Button(tfroot.Transform, "btn_info", "Kit/btn_blue", "属性", 650, 160, 150, 56, () => { }, 28);
        // The scene binds nothing to it: the menu binds the summary at its creation.
        menu.CurrInfo_btn.RemoveAllListeners();

        float listTop = 200f, listH = ContentBottom - listTop;
        var list = UiKit.Node(tfroot.Transform, "list", Width / 2, listTop + listH / 2, Width, listH);
        var content = UIRect.Create(world, "content", list.Transform);
        // Stretched across the list's width and hung from its top edge with the pivot there, so
        // added height extends the content downwards. It starts with no height.
        content.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var scroll = list.Object.AddComponent<UIScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var recycle = list.Object.AddComponent<RecycleList>();
        recycle.ItemTemplate = TalentRowTemplate(world);
        recycle.RowHeight = TalentRowHeight;
        menu.scrollList = recycle;

        // Both boxes come after the list so that they lie over its rows. Only the summary is
        // stored on the menu here.
        DetailBox(tfroot.Transform);
        menu.CurrAllTalentInfo = SummaryBox(tfroot.Transform);
    }

    /// <summary>One row: the level badge, the row number and three slots with their connector lines.</summary>
    static SceneObject TalentRowTemplate(World world)
    {
        var row = world.CreateTemplate("talent_row");
        row.AddComponent<UIRect>().SizeDelta = new Vector2(Width, TalentRowHeight);
        var item = row.AddComponent<TestChildItem>();

        var badge = Local(row.Transform, "badge", -335, 0, 60, 60).Object.AddComponent<UIImage>();
        UiKit.SetSprite(badge, "Kit/slot_round");
        badge.RaycastTarget = false;
        item.level = LocalText(badge.Transform, "level", 0, 0, 60, 60, 28, Gold);
        item.rowText = LocalText(row.Transform, "rowText", 318, -95, 110, 30, 22, Dim);

        for (int k = 0; k < TalentSlots; k++)
        {
            // Gives columns at -225, 0 and 225 from the row's centre. The 1 is the middle index of
            // three slots and would have to change with TalentSlots.
            float x = (k - 1) * SlotPitch;
            var slot = Local(row.Transform, "slot" + Global.Str(k + 1), x, 0, SlotSize, SlotSize).Object;
            var info = new TestChildItem.TalentUIInfo { obj = slot };
            // Lines first, so the slot's picture covers their ends.
            float gap = SlotPitch - SlotSize, drop = TalentRowHeight - SlotSize;
            // The five lines run down left, straight down, down right, left and right, each
            // centred halfway to the neighbour. Every slot gets all of them, even towards a side
            // without a neighbour; they start hidden, so filling a row means showing just those
            // that apply.
            info.path1 = Line(slot.Transform, "path1", -SlotPitch / 2, -TalentRowHeight / 2, Diagonal(), -Slant());
            info.path2 = Line(slot.Transform, "path2", 0, -TalentRowHeight / 2, drop, 0);
            info.path3 = Line(slot.Transform, "path3", SlotPitch / 2, -TalentRowHeight / 2, Diagonal(), Slant());
            // The length is what remains between two pictures: 225 - 150 = 75 sideways here, and
            // 230 - 150 = 80 for the straight drop of path2.
            info.path4 = Line(slot.Transform, "path4", -SlotPitch / 2, 0, gap, 90);
            info.path5 = Line(slot.Transform, "path5", SlotPitch / 2, 0, gap, 90);
            var bg = Local(slot.Transform, "bg", 0, 0, SlotSize, SlotSize).Object.AddComponent<UIImage>();
            UiKit.SetSprite(bg, "UI/state_0");
            info.bg = bg;
            info.button = bg.Object.AddComponent<UIButton>();
            var icon = Local(slot.Transform, "icon", 0, 0, 128, 128).Object.AddComponent<UIImage>();
            // The icon is a later sibling of bg and lies over it, so it must let taps through to
            // the button there.
            icon.RaycastTarget = false;
            icon.Object.AddComponent<UIGrayscale>();
            info.icon = icon;
            // The detail box opens beside the slot, towards the middle of the screen and a little
            // higher, so that it stays above the tab bar for the bottom row.
            info.pos = Local(slot.Transform, "pos", k == 0 ? 235 : -235, 95, 1, 1).Transform;
            // Added in column order: index 0 is the left slot, index 2 the right one.
            item.AllTalentInfo.Add(info);
        }
        return row;
    }

    /// <summary>
    /// Degrees between upright and the way to the slot one column over and one row down: atan2(225,
    /// 230) is about 44.4.
    /// </summary>
    static float Slant() => MathF.Atan2(SlotPitch, TalentRowHeight) * 180f / MathF.PI;

    /// <summary>
    /// Distance between two diagonal slot centres less half a picture at each end: about 321.8 -
    /// 150 = 171.8. Along the slant a square's edge lies about 105 from its centre, not 75, so each
    /// end reaches some 30 units under a picture.
    /// </summary>
    static float Diagonal() => MathF.Sqrt(SlotPitch * SlotPitch + TalentRowHeight * TalentRowHeight) - SlotSize;

    /// <summary>A connector line centred at (x, y) in the slot's space (y up), turned by degrees from upright.</summary>
    static SceneObject Line(Transform slot, string name, float x, float y, float length, float degrees)
    {
        // The length goes into the height, so the line stands upright at 0 degrees and lies flat
        // at 90.
        var rect = Local(slot, name, x, y, 12, length);
        rect.Transform.LocalRotation = Rotation.Euler(0f, 0f, degrees);
        var image = rect.Object.AddComponent<UIImage>();
        UiKit.SetSprite(image, "Kit/talent_line");
        image.RaycastTarget = false;
        rect.Object.AddComponent<UIGrayscale>();
        rect.Object.SetActive(false);
        return rect.Object;
    }

    /// <summary>A node placed from its parent's centre (y up), for templates that live outside the canvas.</summary>
    static UIRect Local(Transform parent, string name, float x, float y, float w, float h)
    {
        var rect = UIRect.Create(parent.Owner.World, name, parent);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    static UIText LocalText(Transform parent, string name, float x, float y, float w, float h, int size, Color color)
    {
        var t = Local(parent, name, x, y, w, h).Object.AddComponent<UIText>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAlignment.Center;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Returns nothing, so the box has to be reached through the node tree. The position is only a
    /// starting one; each slot's pos node marks where it opens.
    /// </summary>
    static void DetailBox(Transform tfroot)
    {
        float x = Width / 2, y = 640;
        // Opaque: it opens over the talent graph, whose icons would show through the text.
        var box = UiKit.Image(tfroot, "CurrTalentInfo", "Kit/panel_solid", x, y, 300, 340, raycast: true);
        var t = box.Transform;
        UiKit.Text(t, "tittle", "", x, y - 135, 270, 40, 30, Gold);
        var info = UiKit.Text(t, "info", "", x, y - 75, 270, 70, 22, Soft);
        info.Wrap = true;
        var gold = UiKit.Node(t, "gold", x, y + 5, 270, 44).Transform;
        UiKit.Image(gold, "icon", "UI/jinbi", x - 60, y + 5, 40, 40);
        UiKit.Text(gold, "Text", "", x + 20, y + 5, 120, 40, 26, Color.White, TextAlignment.Left);
        var gem = UiKit.Node(t, "gem", x, y + 55, 270, 44).Transform;
        UiKit.Image(gem, "icon", "UI/zhuanshi", x - 60, y + 55, 40, 40);
        UiKit.Text(gem, "Text", "", x + 20, y + 55, 120, 40, 26, Color.White, TextAlignment.Left);
        // The empty action only fills the parameter and is removed again, so the button does
        // nothing until a handler is bound.
        var up = UiKit.Button(t, "btn_up", "Kit/btn_wide_orange", "学习", x, y + 125, 190, 64, () => { }, 30);
        up.RemoveAllListeners();
        up.Object.AddComponent<UIGrayscale>().Factor = 0f;
        // Overlaps the button and is drawn over it, so it starts hidden.
        var hook = UiKit.Image(t, "hook", "Kit/hook", x, y + 115, 80, 80);
        hook.Object.SetActive(false);
        box.Object.SetActive(false);
    }

    /// <summary>
    /// Name becomes the row's node name and Label its caption; the value text beside it starts
    /// empty.
    /// </summary>
    static readonly (string Name, string Label)[] SummaryRows =
    {
        ("blood", "生命"), ("atk", "攻击"), ("def", "防御"), ("speed", "速度"),
        ("atk_Strike", "暴击率"), ("atk_damge", "暴击伤害"), ("atk_add", "攻击加成"), ("def_add", "减伤"),
    };

    static SceneObject SummaryBox(Transform tfroot)
    {
        float x = Width / 2, y = 640, w = 520, h = 640;
        var box = UiKit.Image(tfroot, "CurrAllTalentInfo", "Kit/panel_solid", x, y, w, h, raycast: true);
        var t = box.Transform;
        UiKit.Text(t, "title", "角色属性", x, y - h / 2 + 50, 300, 50, 34, Gold);
        for (int i = 0; i < SummaryRows.Length; i++)
        {
            var (name, label) = SummaryRows[i];
            // Rows stand 62 apart, from y 440 to 874. A ninth would sit at 936 and end at 964,
            // past the box's lower edge at 960, so more rows need a taller box.
            float ry = y - h / 2 + 120 + i * 62;
            var node = UiKit.Node(t, name, x, ry, w - 60, 56).Transform;
            UiKit.Text(node, "label", label, x - 110, ry, 200, 50, 28, Soft, TextAlignment.Left);
            UiKit.Text(node, "Text", "", x + 120, ry, 160, 50, 28, Color.White, TextAlignment.Right);
        }
        // Sits in the box's top right corner and, like btn_up, is left without a handler.
        UiKit.Button(t, "close", "Kit/btn_close", "", x + w / 2 - 30, y - h / 2 + 30, 64, 64, () => { }).RemoveAllListeners();
        box.Object.SetActive(false);
        return box.Object;
    }
}
