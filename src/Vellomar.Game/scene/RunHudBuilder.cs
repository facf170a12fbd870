/*
 * Builds the run's HUD, and the card in the box panel, as trees of named nodes created from code.
 * RunSceneBuilder calls Build and BuildBoxPanel after the hero, camera and track manager are made,
 * each only if its panel was given. Both work through Node, Image and Text, which end in
 * NodeObject, where the rectangle is made; HpBar, Grid and OfferButton combine these into larger
 * parts. Positions are absolute on the canvas at each depth of the tree, so moving a group means
 * changing its children's numbers too.
 */
using System.Numerics;
using Vellomar.Engine;
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The HUD's node tree inside the "gamerun" panel: the hero's values, hit point bar and loot grids, the
/// boss's group with its skill icon slots, the boss banner with its dissolve effects, the reward dialog,
/// and the three offer buttons. Placement is in canvas units (750 × 1334, top left, y down).
/// </summary>
public static class RunHudBuilder
{
    /// <summary>
    /// The layout is made for four: slots centre on x 110, 180, 250 and 320, and a fifth at 390
    /// would stick out past the player panel's right edge at 370.
    /// </summary>
    public const int GridSlots = 4;
    /// <summary>
    /// A fifth slot would centre on 735 and, at 60 wide, reach 765, beyond the 750 wide canvas.
    /// </summary>
    public const int BossSkillSlots = 4;

    /// <summary>
    /// MenuSceneBuilder holds its own colours under these names, so a change here leaves the menu
    /// as it is.
    /// </summary>
    static readonly Color Soft = Color.FromBytes(236, 240, 255);
    static readonly Color Gold = Color.FromBytes(255, 214, 90);

    public static void Build(World world, SceneObject panel)
    {
        // Read once and captured by the three offer handlers. MenuSceneBuilder adds it when it
        // creates the panel; on a panel without it the tree is still built, but the offers do
        // nothing when clicked.
        var hud = panel.GetComponent<UiGameRun>();
        var root = panel.Transform;
        // Holds the two fighters' groups. The banner, the dialog and the offers hang from the
        // panel itself, so hiding this node leaves them alone.
        var battel = Node(root, "battelRoot", 375, 667, 750, 1334);

        var player = Node(battel, "playerroot", 190, 200, 360, 260);
        Image(player, "bg", "Kit/panel_dark", 190, 200, 360, 260);
        var info = Node(player, "playerinfo", 190, 110, 340, 40);
        Text(info, "atk", "", 80, 110, 110, 40, 24, Gold);
        Text(info, "def", "", 190, 110, 110, 40, 24, Soft);
        Text(info, "speed", "", 300, 110, 110, 40, 24, Soft);
        HpBar(player, "playerhp", 190, 160, "Kit/bar_fill_red");
        var have = Node(player, "currHave", 190, 260, 340, 130);
        Grid(have, "jndi", "技能", 215);
        Grid(have, "zbdi", "装备", 290);

        var enemy = Node(battel, "enemyroot", 560, 200, 360, 200);
        Image(enemy, "bg", "Kit/panel_dark", 560, 200, 360, 200);
        var enemyInfo = Node(enemy, "enemyInfo", 560, 130, 340, 40);
        Text(enemyInfo, "atk", "", 450, 130, 110, 40, 24, Gold);
        Text(enemyInfo, "def", "", 560, 130, 110, 40, 24, Soft);
        Text(enemyInfo, "speed", "", 670, 130, 110, 40, 24, Soft);
        HpBar(enemy, "enemyhp", 560, 180, "Kit/bar_fill_yellow");
        var skills = Node(enemy, "enemyskill", 560, 255, 340, 70);
        for (int i = 0; i < BossSkillSlots; i++)
        {
            // Centres run 455, 525, 595 and 665, which keeps the row centred on the group's x of
            // 560.
            var slot = Image(skills, "skill_" + Global.Str(i), "", 455 + i * 70, 255, 60, 60);
            slot.Object.SetActive(false);
        }
        // The boss's group, like the banner and the dialog below, is built in full and then
        // switched off, so showing it later needs no building.
        enemy.SetActive(false);

        var tips = Node(root, "tips", 375, 560, 750, 220);
        var banner = Image(tips, "banner", "Kit/boss_banner", 375, 560, 700, 200);
        // The ribbon carries its own lettering; a text over it would only blur it.
        banner.Object.AddComponent<EUI.UIDissolve>();
        tips.SetActive(false);

        var dialog = Node(root, "TipsRoot", 375, 667, 750, 1334);
        var shade = Image(dialog, "shade", "Kit/white", 375, 667, 750, 1334);
        shade.Color = Color.Black with { A = 0.55f };
        var card = Node(dialog, "Image", 375, 640, 560, 520);
        Image(card, "bg", "Kit/panel", 375, 640, 560, 520);
        Text(card, "tittle", "", 375, 430, 500, 60, 40, Gold).Alignment = EUI.TextAlignment.Center;
        Image(card, "icon", "", 375, 570, 140, 140);
        Text(card, "num", "", 375, 680, 300, 50, 36).Alignment = EUI.TextAlignment.Center;
        Text(card, "info", "", 375, 740, 500, 50, 26, Soft).Alignment = EUI.TextAlignment.Center;
        var video = Image(dialog, "video_get", "Kit/btn_wide_green", 375, 830, 320, 90);
        Text(video.Object.Transform, "Text", "观看广告", 375, 830, 320, 90, 32).Alignment = EUI.TextAlignment.Center;
        Image(dialog, "close", "Kit/btn_close", 620, 410, 64, 64);
        dialog.SetActive(false);

        // The offers: each shows the dialog, then asks for the video.
        OfferButton(root, "add_tili", "UI/tili", 700, 330, hud, h => h.SdkAddTili());
        OfferButton(root, "add_gold", "UI/jinbi", 700, 410, hud, h => h.SdkGold());
        OfferButton(root, "add_gem", "UI/zhuanshi", 700, 490, hud, h => h.SdkGem());
    }

    /// <summary>The box panel until the loot arrives: a card saying a box was opened, and its close button.</summary>
    public static void BuildBoxPanel(SceneObject panel)
    {
        var root = panel.Transform;
        var shade = Image(root, "shade", "Kit/white", 375, 667, 750, 1334);
        shade.Color = Color.Black with { A = 0.55f };
        Image(root, "bg", "Kit/panel", 375, 640, 560, 480);
        Image(root, "icon", "box/jn_di", 375, 600, 160, 160);
        Text(root, "tittle", "奖励", 375, 460, 400, 60, 44, Gold).Alignment = EUI.TextAlignment.Center;
        var close = Image(root, "close", "Kit/btn_wide_orange", 375, 800, 300, 90);
        Text(close.Object.Transform, "Text", "离开", 375, 800, 300, 90, 32).Alignment = EUI.TextAlignment.Center;
    }

    /// <summary>
    /// The node's name also picks the rule: the handler compares it with "add_tili", so renaming
    /// that node at the call alone would open the dialog even when the offer refuses.
    /// </summary>
    static void OfferButton(Transform root, string name, string sprite, float x, float y, UiGameRun? hud, Action<UiGameRun> offer)
    {
        var image = Image(root, name, sprite, x, y, 70, 70);
        image.Object.AddComponent<EUI.UIButton>().AddListener(() =>
        {
            if (hud == null) return;
            // The tili offer refuses with a tip while running or at full stamina; only a real offer opens the dialog.
            if (name != "add_tili" || (TrackManager.s_Instance is not { m_IsMoving: true } && GameData.saveData.Tili != 3))
                hud.TipsRoot?.SetActive(true);
            // Runs whether or not the dialog was opened. With Tili at 3 the dialog stays shut, yet
            // the call is still needed for the refusing tip. A missing track manager counts as not
            // running.
            offer(hud);
        });
    }

    /// <summary>
    /// Creation order puts the frame at the back, then the trace, the fill and the number. The
    /// trace takes the colour the fill does not have: the hero's red fill gets a yellow trace, the
    /// boss's yellow fill a red one.
    /// </summary>
    static void HpBar(Transform parent, string name, float x, float y, string fill)
    {
        var bar = Node(parent, name, x, y, 320, 34);
        Image(bar, "frame", "Kit/bar_frame", x, y, 320, 34);
        // Behind the fill, the trace of the last hit.
        var trace = Image(bar, "drain", fill == "Kit/bar_fill_yellow" ? "Kit/bar_fill_red" : "Kit/bar_fill_yellow", x, y, 312, 26);
        trace.Type = EUI.ImageType.Filled;
        trace.Color = Color.White with { A = 0.85f };
        var di = Image(bar, "di", fill, x, y, 312, 26);
        di.Type = EUI.ImageType.Filled;
        // Both images are Filled and 312 by 26, so at equal fill amounts the bar covers its trace
        // exactly.
        bar.Owner.AddComponent(new BarDrain { bar = di, trace = trace });
        Text(bar, "Text", "", x, y, 312, 34, 22).Alignment = EUI.TextAlignment.Center;
    }

    static void Grid(Transform have, string name, string label, float y)
    {
        var group = Node(have, name, 190, y, 340, 70);
        // Clear of the panel's rounded frame on the left, before the first slot.
        Text(group, "label", label, 54, y, 60, 40, 22, Soft);
        var grid = Node(group, "grid", 215, y, 280, 64);
        for (int i = 0; i < GridSlots; i++)
        {
            float x = 110 + i * 70;
            var slot = Image(grid, "slot_" + Global.Str(i), "Kit/slot_square", x, y, 62, 62);
            var icon = Image(slot.Object.Transform, "Image", "", x, y, 54, 54);
            // Only the image is turned off. Its node stays active and the slot's square keeps
            // showing, so an empty slot still reads as a slot.
            icon.Enabled = false;
        }
    }

    static Transform Node(Transform parent, string name, float x, float y, float w, float h) =>
        NodeObject(parent, name, x, y, w, h).Transform;

    /// <summary>
    /// x and y give the centre of the rectangle: a node covering the canvas is 750 by 1334 at (375,
    /// 667).
    /// </summary>
    static SceneObject NodeObject(Transform parent, string name, float x, float y, float w, float h)
    {
        var rect = EUI.UIRect.Create(parent.Owner.World, name, parent);
        rect.SizeDelta = new Vector2(w, h);
        rect.CanvasPosition = new Vector2(x, y);
        return rect.Object;
    }

    static void SetActive(this Transform t, bool on) => t.Owner.SetActive(on);

    static EUI.UIImage Image(Transform parent, string name, string sprite, float x, float y, float w, float h)
    {
        var o = NodeObject(parent, name, x, y, w, h);
        var image = o.AddComponent<EUI.UIImage>();
        // An empty name skips the load, and a sprite that cannot be loaded is passed over; the
        // node and its image exist either way, so the rest of the tree still gets built.
        if (sprite.Length > 0 && o.World.Resources.TryLoadSprite(sprite, out var s)) image.Sprite = s;
        return image;
    }

    /// <summary>
    /// A null colour means white, since Color.White is no compile-time constant and cannot be the
    /// default itself.
    /// </summary>
    static EUI.UIText Text(Transform parent, string name, string text, float x, float y, float w, float h, int size = 28, Color? color = null)
    {
        var o = NodeObject(parent, name, x, y, w, h);
        var t = o.AddComponent<EUI.UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        // Callers that want centred text override this on the returned component.
        t.Alignment = EUI.TextAlignment.Left;
        return t;
    }
}
