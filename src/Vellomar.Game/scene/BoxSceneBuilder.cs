/*
 * Builds the loot panel, its two sections and the separate frame, then registers a JSON dump of
 * the panel's state. Build runs in a fixed order: component, sprites and material first, then both
 * sections, then the box's Prepare, which therefore finds the whole tree in place. Both sections
 * draw their cards through Card and their buttons through small helpers, all in canvas coordinates
 * where x and y are centres and y grows downward. The dump reads the live UIBox each time it is
 * written, together with the skill and equipment lists that UIBox holds statically.
 */
using System.Text.Json;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The loot panel "box" with its two sections ("info_openbox" with the offer card, price and three
/// buttons; "info_settlement" with the three kind buttons, the card, the top card and five buttons),
/// and the canvas' decoration "biankuang" that frames the top card. Everything starts hidden.
/// </summary>
public static class BoxSceneBuilder
{
    const float W = MenuSceneBuilder.Width, H = MenuSceneBuilder.Height;
    /// <summary>
    /// Shared by the cards, the close button and the outer frame, so they move together. The band
    /// offsets inside Card are fixed numbers: a new CardH means measuring them again.
    /// </summary>
    const float CardX = W / 2, CardY = 640, CardW = 330, CardH = 450;
    public const string HighlightLook = "highlight";

    static readonly Color Soft = Color.FromBytes(230, 236, 255);
    static readonly Color TopGold = Color.FromBytes(255, 200, 60);
    static readonly Color TopLight = Color.FromBytes(255, 236, 160);

    internal static UIBox Build(Transform canvas)
    {
        var panel = UiKit.Node(canvas, "box", W / 2, H / 2, W, H, active: false).Object;
        var box = panel.AddComponent<UIBox>();
        UIBox.LoadSprites(panel.World);
        box.material = new UIMaterial(HighlightLook);
        var t = panel.Transform;
        // Taps on the shade stop here, so the HUD below cannot be used while a box is open.
        UiKit.Image(t, "shade", "Kit/white", W / 2, H / 2, W, H, raycast: true).Color = Color.Black with { A = 0.7f };

        OpenBox(t);
        Settlement(t, box);
        box.Prepare();

        // A child of the canvas, not of the panel, so hiding the panel does not hide it and it has
        // to be switched separately. At 400 by 530 it stands out 35 beyond the card at each side
        // and 40 above and below.
        var frame = UiKit.Image(canvas, "biankuang", "Kit/biankuang", CardX, CardY, CardW + 70, CardH + 80);
        frame.Type = ImageType.Sliced;
        frame.Object.SetActive(false);

        // The lambda holds on to this box, so each dump shows its state at that moment, not at
        // build time.
        GameContext.Dump.Register("box", w => WriteDump(w, box));
        return box;
    }

    static void OpenBox(Transform panel)
    {
        // Only the section is inactive here; CurrSelect inside it is active, so switching the
        // section on shows the offer at once.
        var section = UiKit.Node(panel, "info_openbox", W / 2, H / 2, W, H, active: false).Transform;
        Ribbon(section, "发现宝箱");
        var select = UiKit.Node(section, "CurrSelect", W / 2, H / 2, W, H).Transform;
        Card(select, "obj");

        // Built without a label because the icon and the amount stand side by side in its place;
        // "20" is just the starting text.
        var gem = Button(select, "zuanshi_get", "Kit/btn_wide_blue", "", W / 2, 940, 400, 104);
        UiKit.Image(gem, "icon", "UI/zhuanshi", W / 2 - 60, 940, 64, 64);
        UiKit.Text(gem, "num", "20", W / 2 + 30, 940, 140, 64, 40);

        var video = Button(select, "video_get", "Kit/btn_wide_green", "免费领取", W / 2, 1070, 400, 104);
        UiKit.Image(video, "icon", "Kit/icon_video", W / 2 - 140, 1070, 64, 64);

        // Sits on the card's top right corner: x is the card's right edge and y is 640 - 225 + 10
        // = 425.
        Button(select, "close", "Kit/btn_close", "", CardX + CardW / 2, CardY - CardH / 2 + 10, 80, 80);
    }

    static void Settlement(Transform panel, UIBox box)
    {
        var section = UiKit.Node(panel, "info_settlement", W / 2, H / 2, W, H, active: false).Transform;
        Ribbon(section, "战斗奖励");

        // The section opens on this choice of kind, since CurrSelect below starts inactive.
        var start = UiKit.Node(section, "StartSelect", W / 2, H / 2, W, H).Object;
        var pop = start.AddComponent<ScalePop>();
        pop.Duration = 0.3f;
        pop.PeakScale = 1.1f;
        pop.EndScale = 0.2f;
        var st = start.Transform;
        UiKit.Text(st, "hint", "选择一种奖励", W / 2, 460, 500, 50, 32, Soft);
        // These three get their click action here, straight from the box's methods, unlike the
        // buttons made by Button.
        Kind(st, "jn", "Kit/btn_wide_purple", "技能", "box/bj_skill", 580, box.JnOpen);
        Kind(st, "zb", "Kit/btn_wide_orange", "装备", "box/wq_4", 730, box.ZbOpen);
        Kind(st, "cf", "Kit/btn_wide_blue", "钻石", "box/gold", 880, box.CfOpen);

        var select = UiKit.Node(section, "CurrSelect", W / 2, H / 2, W, H, active: false).Transform;
        Card(select, "obj");
        // Lies exactly over "obj" with the same child names, so a lookup has to start from the
        // right card. It is painted once here and then hidden.
        var top = Card(select, "caiobj");
        PaintTop(top);
        top.Owner.SetActive(false);

        VideoButton(select, "upgrade", "Kit/btn_wide_orange", "升级技能", 950);
        VideoButton(select, "refresh", "Kit/btn_wide_blue", "刷新", 1070);
        // Takes the same rectangle as "upgrade" at y 950, so the two would cover each other if
        // shown together.
        VideoButton(select, "superdouble", "Kit/btn_wide_purple", "三倍领取", 950);
        Button(select, "ok2", "Kit/btn_green", "领取", W / 2, 1190, 200, 88);
        // The re-draw shows both; they sit on one spot and do the same.
        Button(select, "ok", "Kit/btn_green", "领取", W / 2, 1190, 200, 88).Owner.SetActive(false);
    }

    static void Ribbon(Transform parent, string title)
    {
        UiKit.Image(parent, "ribbon", "Kit/panel_title", W / 2, 330, 460, 120);
        UiKit.Text(parent, "title", title, W / 2, 325, 420, 80, 44);
    }

    static void Kind(Transform parent, string name, string sprite, string label, string icon, float y, Action choose)
    {
        // The icon is a child of the button, so it is shown, hidden and scaled with it.
        var b = UiKit.Button(parent, name, sprite, label, W / 2, y, 400, 110, choose, 40);
        UiKit.Image(b.Transform, "icon", icon, W / 2 - 130, y, 84, 84);
    }

    static void VideoButton(Transform parent, string name, string sprite, string label, float y)
    {
        var b = Button(parent, name, sprite, label, W / 2, y, 400, 104);
        UiKit.Image(b, "icon", "Kit/icon_video", W / 2 - 140, y, 64, 64);
    }

    // The panel binds the clicks when it is first shown.
    static Transform Button(Transform parent, string name, string sprite, string label, float x, float y, float w, float h)
    {
        var image = UiKit.Image(parent, name, sprite, x, y, w, h, raycast: true);
        image.Type = ImageType.Sliced;
        // The button's target graphic is its own background image, which also receives the
        // raycasts.
        image.Object.AddComponent<UIButton>().TargetGraphic = image;
        // An empty label creates no "Text" child at all, leaving room for callers to add their own
        // content under the returned transform.
        if (label.Length > 0) UiKit.Text(image.Transform, "Text", label, x, y, w, h, 34);
        return image.Transform;
    }

    /// <summary>A card: three bands inside the frame's rim, the icon background with the icon, title, description, frame on top.</summary>
    static Transform Card(Transform parent, string name)
    {
        var card = UiKit.Node(parent, name, CardX, CardY, CardW, CardH).Transform;
        // With the card centred at 640 and 450 high, top is 415. The bands then meet without gaps:
        // shangdi covers 445 to 541, zhongdi 541 to 741 and xiadi 741 to 833, leaving 30 above and
        // 32 below for the frame's rim.
        float top = CardY - CardH / 2;
        // The higher frames carry a star on the top rim: the title sits below it.
        var shangdi = Band(card, "shangdi", top + 78, 96);
        UiKit.Text(shangdi, "Text", "", CardX, top + 82, CardW - 60, 70, 34);
        var zhongdi = Band(card, "zhongdi", top + 226, 200);
        var di = UiKit.Image(zhongdi, "obj_di", "box/jn_di", CardX, top + 226, 156, 156);
        UiKit.Image(di.Transform, "obj", "box/bj_skill", CardX, top + 226, 128, 128);
        var xiadi = Band(card, "xiadi", top + 372, 92);
        UiKit.Text(xiadi, "Text", "", CardX, top + 372, CardW - 70, 80, 26);
        // Created after the bands so that it is drawn over their edges.
        var frame = UiKit.Image(card, "kuang", "box/k_1", CardX, CardY, CardW, CardH);
        frame.Type = ImageType.Sliced;
        return card;
    }

    static Transform Band(Transform card, string name, float y, float h)
    {
        // The band is 56 narrower than the card, 28 at each side, and starts white; its colour is
        // set later on the image, as PaintTop does.
        var band = UiKit.Image(card, name, "Kit/white", CardX, y, CardW - 56, h);
        return band.Transform;
    }

    /// <summary>The top card has no quality colours of its own: gold bands and the highest frame.</summary>
    static void PaintTop(Transform top)
    {
        // The wrapper is only needed to reach the images. The colours and sprite are set on the
        // images themselves, so they stay after it is dropped.
        var card = new LootCard(top.Owner);
        if (card.image_shangdi != null) card.image_shangdi.Color = TopGold;
        if (card.image_xiadi != null) card.image_xiadi.Color = TopGold;
        if (card.image_zhongdi != null) card.image_zhongdi.Color = TopLight;
        if (card.kuang != null) UiKit.SetSprite(card.kuang, "box/k_5");
    }

    /// <summary>
    /// Writes one complete JSON object, so the caller must have the writer where a value is
    /// allowed. Keys are written whether or not their objects exist, which keeps the shape the same
    /// in each state of the panel.
    /// </summary>
    static void WriteDump(Utf8JsonWriter w, UIBox box)
    {
        w.WriteStartObject();
        w.WriteNumber("openType", UIBox.OpenType);
        w.WriteBoolean("open", box.Object.ActiveSelf);
        w.WriteString("propType", box.propType.ToString());
        w.WriteNumber("currLevel", box.currLevel);
        w.WriteNumber("gemNum", box.gemNum);
        w.WriteNumber("gold", box.gold);
        WriteCard(w, "card", box.Card);
        WriteCard(w, "openBoxCard", box.OpenBoxCard);
        WriteCard(w, "topCard", box.TopCard);
        w.WriteStartObject("buttons");
        WriteShown(w, "videoGet", box.videoGet);
        WriteShown(w, "gemGet", box.gemGet);
        WriteShown(w, "close", box.close);
        WriteShown(w, "StartSelect", box.StartSelect);
        WriteShown(w, "CurrSelect", box.CurrSelect);
        WriteShown(w, "upgrade", box.upgrade);
        WriteShown(w, "refresh", box.refresh);
        WriteShown(w, "superdouble", box.superdouble);
        WriteShown(w, "ok2", box.ok2);
        WriteShown(w, "ok", box.ok);
        w.WriteEndObject();
        w.WriteStartArray("skills");
        var skills = UIBox.AllSkillInfo;
        for (int i = 0; i < skills.Count; i++)
        {
            w.WriteStartObject();
            w.WriteString("kind", skills[i].jntype.ToString());
            w.WriteNumber("beishu", skills[i].beishu);
            // A missing sprite gives a null string, which the writer puts out as JSON null; the
            // key stays.
            w.WriteString("sprite", skills[i].sprite?.Name);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("equips");
        var equips = UIBox.AllEquipInfo;
        for (int i = 0; i < equips.Count; i++)
        {
            w.WriteStartObject();
            w.WriteString("slot", equips[i].zbtype.ToString());
            w.WriteNumber("num", equips[i].num);
            w.WriteString("sprite", equips[i].sprite?.Name);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteCard(Utf8JsonWriter w, string key, LootCard? card)
    {
        // A card that does not exist yet becomes a null under its key instead of being left out.
        if (card == null)
        {
            w.WriteNull(key);
            return;
        }
        w.WriteStartObject(key);
        w.WriteString("title", card.name?.Text);
        w.WriteString("info", card.info?.Text);
        w.WriteString("icon", card.image_prop?.Sprite?.Name);
        // Tells only whether the icon has a material set, not which one.
        w.WriteBoolean("iconLit", card.image_prop?.Material != null);
        w.WriteString("frame", card.kuang?.Sprite?.Name);
        w.WriteEndObject();
    }

    /// <summary>
    /// Missing and inactive objects both give false. ActiveSelf ignores the parents, so a button
    /// can read true while its section or the whole panel is hidden.
    /// </summary>
    static void WriteShown(Utf8JsonWriter w, string key, SceneObject? o) => w.WriteBoolean(key, o != null && o.ActiveSelf);
}
