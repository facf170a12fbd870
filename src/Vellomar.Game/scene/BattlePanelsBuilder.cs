/*
 * Builds the end-of-run result panel and the share panel as node trees under a canvas, and returns
 * the component attached to each. The three result views come from one shared layout, so they
 * differ only in name, title, picture and the label of the first button. Positions are centres in
 * the same canvas coordinates at every depth, which is why a child on its parent's spot repeats
 * the parent's x and y.
 */
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The result panel with its three views (won, died on the track, battle lost), each holding the
/// amounts "goldnum" and "Text" and the buttons "bt_contine", "bt_back" and "bt_share"; and the
/// share panel with its two pictures, title, "Bt_share" and "Bt_back". Both start hidden.
/// </summary>
public static class BattlePanelsBuilder
{
    const float W = MenuSceneBuilder.Width, H = MenuSceneBuilder.Height;
    static readonly Color Dark = Color.FromBytes(60, 40, 90);

    /// <summary>
    /// Panel and views are both created inactive, so showing an outcome takes activating the panel
    /// and one view. BindViews comes last, when all three views are assigned and their children
    /// exist.
    /// </summary>
    internal static UiResuit BuildResult(Transform canvas)
    {
        var panel = UiKit.Node(canvas, "result", W / 2, H / 2, W, H, active: false).Object;
        var result = panel.AddComponent<UiResuit>();
        UiKit.Image(panel.Transform, "shade", "Kit/white", W / 2, H / 2, W, H, raycast: true).Color = Color.Black with { A = 0.6f };
        result.Suc = View(panel.Transform, "Suc", "通关成功", "Kit/star", "开始");
        result.Fail1 = View(panel.Transform, "Fail1", "生命不足", "UI/state_0", "再来一次");
        result.Fail2 = View(panel.Transform, "Fail2", "战斗失败", "Kit/boss_banner", "再来一次");
        result.BindViews();
        return result;
    }

    static SceneObject View(Transform panel, string name, string title, string picture, string again)
    {
        var view = UiKit.Node(panel, name, W / 2, H / 2, W, H, active: false).Object;
        var t = view.Transform;
        UiKit.Image(t, "bg", "Kit/panel", W / 2, 640, 600, 720);
        UiKit.Image(t, "ribbon", "Kit/panel_title", W / 2, 320, 460, 120);
        UiKit.Text(t, "title", title, W / 2, 315, 420, 80, 44);
        UiKit.Image(t, "picture", picture, W / 2, 500, 200, 200);
        UiKit.Image(t, "gold_icon", "UI/jinbi", 230, 680, 80, 80);
        UiKit.Text(t, "goldnum", "+0", 340, 680, 160, 64, 40, Dark);
        UiKit.Image(t, "gem_icon", "UI/zhuanshi", 440, 680, 80, 80);
        UiKit.Text(t, "Text", "+0", 550, 680, 160, 64, 40, Dark);
        // Centres and widths set the gaps: bt_back covers x 150 to 350 and bt_share 400 to 600.
        Button(t, "bt_contine", "Kit/btn_wide_green", again, W / 2, 830, 400, 104);
        Button(t, "bt_back", "Kit/btn_orange", "返回", 250, 960, 200, 88);
        Button(t, "bt_share", "Kit/btn_blue", "分享", 500, 960, 200, 88);
        return view;
    }

    internal static UiShare BuildShare(Transform canvas)
    {
        var panel = UiKit.Node(canvas, "share", W / 2, H / 2, W, H, active: false).Object;
        var share = panel.AddComponent<UiShare>();
        var t = panel.Transform;
        UiKit.Image(t, "shade", "Kit/white", W / 2, H / 2, W, H, raycast: true).Color = Color.Black with { A = 0.6f };
        UiKit.Image(t, "bg", "Kit/panel", W / 2, 640, 600, 760);
        share.image1 = UiKit.Image(t, "image1", "Kit/star", W / 2, 520, 260, 260).Object;
        // Shares its centre with image1, so the two pictures overlap if both are active.
        share.image2 = UiKit.Image(t, "image2", "Kit/boss_banner", W / 2, 520, 480, 150).Object;
        // Dark on the cream panel: gold there could hardly be read.
        share.tittle_text = UiKit.Text(t, "tittle", "", W / 2, 340, 520, 80, 44, Dark);
        // The empty label makes Button add no text of its own; the separate "Text" node below
        // takes its place and is kept in btn_text.
        var bt = Button(t, "Bt_share", "Kit/btn_wide_blue", "", W / 2, 800, 400, 104);
        share.btn_text = UiKit.Text(bt.Transform, "Text", "", W / 2, 800, 400, 104, 34);
        Button(t, "Bt_back", "Kit/btn_orange", "返回", W / 2, 930, 200, 88);
        return share;
    }

    /// <summary>
    /// Makes a raycast image with an optional centred label and attaches no click handler itself.
    /// </summary>
    static SceneObject Button(Transform parent, string name, string sprite, string label, float x, float y, float w, float h)
    {
        var image = UiKit.Image(parent, name, sprite, x, y, w, h, raycast: true);
        if (label.Length > 0) UiKit.Text(image.Transform, "label", label, x, y, w, h, 32);
        return image.Object;
    }
}
