/*
 * Builds the tab bar along the bottom edge and the shop page, which starts hidden. BuildTabs
 * stores the highlight, the icon rects and the current button on UiMain, and BuildShop binds its
 * buttons to UiMain methods, so the layout is here and the behaviour there. Positions are canvas
 * coordinates with y running down, repeated for children. RegisterDump makes the menu's state
 * available to the dump.
 */
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

// The menu's tab bar and shop.
public static partial class MenuSceneBuilder
{
    /// <summary>
    /// Order is position: the index gives both the column and the place in menu.rectTransforms.
    /// Index 2 is the middle column, so adding a tab also means changing the centring in BuildTabs.
    /// </summary>
    static readonly (string Button, string Icon, string Label)[] TabButtons =
    {
        ("btn_yx", "Kit/tab_shop", "营销"),
        ("btn_zb", "Kit/tab_equip", "装备"),
        ("btn_zd", "Kit/tab_battle", "战斗"),
        ("btn_tf", "Kit/tab_talent", "天赋"),
        ("btn_hd", "Kit/tab_event", "活动"),
    };

    static void BuildTabs(Transform main, UiMain menu)
    {
        float y = Height - TabBarHeight / 2;
        var bottom = UiKit.Node(main, "bottom", Width / 2, y, Width, TabBarHeight).Object;
        UiKit.Image(bottom.Transform, "bar", "Kit/tab_bar", Width / 2, y, Width, TabBarHeight, raycast: true);
        var root = UiKit.Node(bottom.Transform, "root", Width / 2, y, Width, TabBarHeight).Object;
        // Starts under the battle tab, where the menu opens.
        menu.image_di = UiKit.Image(root.Transform, "Image", "Kit/tab_highlight", Width / 2, y, menu.offect, 148).Object;
        for (int i = 0; i < TabButtons.Length; i++)
        {
            var (name, icon, label) = TabButtons[i];
            // Columns stand one offect apart: index 0 lies two steps left of the middle, index 4
            // two steps right. menu.offect must hold its value before this runs.
            float x = Width / 2 + (i - 2) * menu.offect;
            var button = UiKit.Button(root.Transform, name, "Kit/white", "", x, y, menu.offect, TabBarHeight, menu.ChangeInfo);
            // Fully transparent, so the whole column takes taps while only the icon shows.
            button.Object.RequireComponent<UIImage>().Color = Color.Clear;
            var iconImage = UiKit.Image(button.Transform, "icon", icon, x, y - 14, 96, 96);
            iconImage.Object.AddComponent<UIShiny>();
            menu.rectTransforms[i] = iconImage.Rect;
            // The label of the chosen tab stands inside its highlight, under the icon.
            var text = UiKit.Text(button.Transform, "Text", label, x, y + 48, menu.offect, 36, 26, Ink);
            text.Object.SetActive(false);
            // Matched by name: renaming btn_zd in the table alone would leave Currobj unset here,
            // while the highlight would still stand in the middle.
            if (name == "btn_zd") menu.Currobj = button.Object;
        }
    }

    static void BuildShop(Transform main, UiMain menu)
    {
        float h = ContentBottom - ContentTop, cy = ContentTop + h / 2;
        var shop = UiKit.Node(main, "shoproot", Width / 2, cy, Width, h, active: false).Object;
        UiKit.Image(shop.Transform, "bg", "Kit/menu_bg", Width / 2, cy, Width, h, raycast: true);
        // These four nested nodes share one rectangle and only form a path; the cards inside keep
        // canvas coordinates whatever their depth.
        var info = UiKit.Node(shop.Transform, "info", Width / 2, cy, Width, h).Object;
        var view = UiKit.Node(info.Transform, "Scroll View", Width / 2, cy, Width, h).Object;
        var di2 = UiKit.Node(view.Transform, "di2", Width / 2, cy, Width, h).Object;
        var cont = UiKit.Node(di2.Transform, "cont", Width / 2, cy, Width, h).Transform;

        // Free gold and gems for a video.
        var free = UiKit.Node(cont, "Free", Width / 2, 220, Width, 150).Transform;
        FreeCard(free, "gold", "UI/jinbi", 200, "btn_freegold", menu.SdkGold);
        FreeCard(free, "gem", "UI/zhuanshi", 550, "btn_freegem", menu.SdkGem);

        // The exchange: gems for gold and gold for gems.
        var exchange = UiKit.Node(cont, "Exchange", Width / 2, 385, Width, 140).Transform;
        // Both buttons call the same ExChange. The amounts exist here only as caption text, so
        // they must be kept in step with what that method trades.
        ExchangeCard(exchange, 200, "100钻石换9500金币", "btn_getgold", menu.ExChange);
        ExchangeCard(exchange, 550, "10000金币换95钻石", "btn_getgem", menu.ExChange);

        // A day of unlimited stamina for three videos.
        var maxTili = UiKit.Node(cont, "MaxTili", Width / 2, 540, 700, 130).Transform;
        var card = UiKit.Image(maxTili, "Image", "Kit/panel_dark", Width / 2, 540, 700, 130).Transform;
        UiKit.Image(card, "icon", "UI/tili", 95, 540, 80, 80);
        UiKit.Text(card, "title", "无限体力", 305, 515, 300, 40, 30, Gold, TextAlignment.Left);
        UiKit.Text(card, "info", "看3次视频，24小时内体力无限", 315, 565, 320, 36, 22, Soft, TextAlignment.Left);
        var offer = UiKit.Button(card, "btn_gettili", "Kit/btn_green", "", 585, 540, 190, 96, menu.Add_TiliMax);
        offer.Object.AddComponent<UIShiny>();
        UiKit.Text(offer.Transform, "Text", "看视频", 585, 525, 190, 40, 28);
        // The name begins with a space, so a search by name has to include it.
        UiKit.Text(offer.Transform, " num", "(0/3)", 585, 565, 190, 30, 22);

        // The lottery wheel: ten slots in a ring, the buttons and the counter in the middle.
        var wheelRoot = UiKit.Node(cont, "BigWheel", Width / 2, 890, Width, 540).Transform;
        var conter = UiKit.Image(wheelRoot, "conter", "Kit/panel_dark", Width / 2, 890, 720, 540).Transform;
        UiKit.Text(conter, "title", "幸运转盘", Width / 2, 648, 300, 40, 30, Gold);
        // Slot names count from item1, while WheelSlotPlace takes the index from zero.
        for (int i = 0; i < UiMain.WheelSlots; i++)
        {
            var (x, y) = WheelSlotPlace(i);
            WheelSlot(conter, "item" + Global.Str(i + 1), x, y);
        }
        var tips = UiKit.Node(conter, "tips", Width / 2, 830, 320, 36).Transform;
        UiKit.Text(tips, "label", "次后必得大奖", 395, 830, 160, 36, 22, Soft);
        // The menu writes the counter only after a spin.
        UiKit.Text(tips, "num", "10", 295, 830, 50, 36, 26, Gold);
        // The two spin buttons cover x 220 to 530 and so fit between the side slots, whose
        // highlights end at 209 and begin at 541.
        var gemSpin = UiKit.Button(conter, "btn_gemGet", "Kit/btn_orange", "", 295, 900, 150, 80, menu.Lottery);
        UiKit.Text(gemSpin.Transform, "Text", "100钻石", 295, 900, 150, 80, 26);
        var videoSpin = UiKit.Button(conter, "btn_videoGet", "Kit/btn_green", "", 455, 900, 150, 80, menu.Lottery);
        UiKit.Text(videoSpin.Transform, "Text", "看视频", 455, 900, 150, 80, 26);
    }

    /// <summary>Slot i of the wheel: clockwise from the top left, four on top, one right, four below, one left.</summary>
    static (float X, float Y) WheelSlotPlace(int i)
    {
        // The bottom row reads the columns backwards to keep going clockwise: slot 5 takes xs[3] =
        // 615, slot 8 takes xs[0] = 135, and slot 9 closes the ring on the left. The ring holds
        // ten: a higher index would land on slot 9's place, and a negative one would fall outside
        // the array.
        float[] xs = { 135, 295, 455, 615 };
        return i switch
        {
            < 4 => (xs[i], 730),
            4 => (615, 890),
            < 9 => (xs[8 - i], 1050),
            _ => (135, 890),
        };
    }

    static void WheelSlot(Transform conter, string name, float x, float y)
    {
        var highlight = UiKit.Image(conter, name, "Kit/wheel_highlight", x, y, 148, 148);
        // Only the picture component is off, not the object, so the prize nested under it stays
        // visible. Deactivating the object would hide the whole slot.
        highlight.Enabled = false;
        var di = UiKit.Image(highlight.Transform, "di", "UI/jiangpin1", x, y, 128, 128);
        var icon = UiKit.Image(di.Transform, "icon", "UI/jinbi", x, y - 14, 72, 72);
        UiKit.Text(icon.Transform, "num", "", x, y + 40, 128, 30, 24);
    }

    /// <summary>
    /// Only x moves a card. The heights are fixed to the Free row at y 220, so moving that row
    /// means changing them here as well.
    /// </summary>
    static void FreeCard(Transform free, string name, string icon, float x, string button, Action onClick)
    {
        var card = UiKit.Image(free, name, "Kit/panel_dark", x, 220, 320, 150).Transform;
        UiKit.Image(card, "icon", icon, x - 100, 195, 72, 72);
        UiKit.Text(card, "Text", "", x + 30, 195, 160, 44, 32, Gold, TextAlignment.Left);
        UiKit.Button(card, button, "Kit/btn_wide_green", "免费领取", x, 262, 220, 56, onClick, 26);
    }

    /// <summary>
    /// The card is named after its button, which keeps the two cards apart. Its heights are tied to
    /// the Exchange row at y 385.
    /// </summary>
    static void ExchangeCard(Transform exchange, float x, string what, string button, Action onClick)
    {
        var card = UiKit.Image(exchange, button + "_card", "Kit/panel_dark", x, 385, 320, 140).Transform;
        UiKit.Text(card, "Text", what, x, 355, 300, 40, 24, Soft);
        UiKit.Button(card, button, "Kit/btn_wide_blue", "兑换", x, 420, 200, 56, onClick, 28);
    }

    /// <summary>
    /// The lambda keeps the menu and reads it when a dump is written, not now.
    /// </summary>
    static void RegisterDump(UiMain menu) => GameContext.Dump.Register("menu", w => MainMenuDump.Write(w, menu));
}
