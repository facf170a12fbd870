using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>The root canvas "Canvas" with its six panels, the loading bar and the tip root, and the main
/// menu: its currency and hero texts, the start button, the five tabs at the bottom, the shop and the
/// talent tree (in the partial files beside this one).</summary>
public static partial class MenuSceneBuilder
{
    public const float Width = 750f, Height = 1334f;

    /// <summary>The keyboard focus and its ring, drawn over everything.</summary>
    static void BuildFocus(SceneObject canvas)
    {
        var focus = canvas.AddComponent<FocusControl>();
        var ring = UiKit.Image(canvas.Transform, FocusControl.RingName, "Kit/biankuang", Width / 2, Height / 2, 100, 100);
        ring.Type = ImageType.Sliced;
        ring.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        ring.Object.SetActive(false);
        focus.Ring = ring.Rect;
    }

    static readonly Color Gold = Color.FromBytes(255, 214, 90);
    static readonly Color Soft = Color.FromBytes(230, 236, 255);
    static readonly Color Dim = Color.FromBytes(150, 160, 190);
    /// <summary>Dark text for the light cards.</summary>
    static readonly Color Ink = Color.FromBytes(92, 62, 40);

    /// <summary>Height of the tab bar at the bottom of the menu.</summary>
    public const float TabBarHeight = 160f;
    /// <summary>The area between the top bar and the tab bar, where the shop and the talent tree sit.</summary>
    public const float ContentTop = 120f, ContentBottom = Height - TabBarHeight;

    /// <summary>What the managers bind to.</summary>
    internal sealed class MenuScene
    {
        public required SceneObject Canvas;
        public required UiManager Manager;
        public required Loading Loading;
        public required Transform TipRoot;
        public required SceneObject TipTemplate;
        public required Dictionary<string, UIText> Texts;
        public required UIImage ExpBar;
        public required UIImage RunExpBar;
        public required UIButton StartButton;
    }

    internal static MenuScene Build(World world)
    {
        var canvas = world.CreateObject(Panels.CanvasName);
        canvas.AddComponent<Canvas>();
        var canvasRect = canvas.AddComponent<UIRect>();
        canvasRect.SizeDelta = new System.Numerics.Vector2(Width, Height);
        var manager = canvas.AddComponent<UiManager>();
        var root = canvas.Transform;
        var texts = new Dictionary<string, UIText>();

        // The HUD sits beneath the menu: it is active under it from the loading switch on.
        var run = UiKit.Node(root, "gamerun", Width / 2, Height / 2, Width, Height, active: false).Object;
        manager.GameRun = run.AddComponent<UiGameRun>();
        // The HUD's own copies of the currency and stamina texts, shown in its offer dialog.
        var runTop = UiKit.Node(run.Transform, "top", Width / 2, 60, Width, 120, active: false).Object;
        texts["tili"] = UiKit.Text(runTop.Transform, "tili", "", 170, 60, 150, 56);
        texts["gold"] = UiKit.Text(runTop.Transform, "gold", "", 400, 60, 140, 56);
        texts["gem"] = UiKit.Text(runTop.Transform, "gem", "", 610, 60, 140, 56);
        // The run's level, stage name and experience along the top, above the hero's group.
        var runInfo = UiKit.Node(run.Transform, "runinfo", Width / 2, 36, 734, 58).Object;
        UiKit.Image(runInfo.Transform, "bg", "Kit/panel_dark", Width / 2, 36, 734, 58);
        texts["run_gq"] = UiKit.Text(runInfo.Transform, "gq", "", 175, 36, 300, 50, 28, Gold, TextAlignment.Left);
        UiKit.Text(runInfo.Transform, "level_label", "等级", 368, 36, 70, 50, 24, Soft);
        texts["run_level"] = UiKit.Text(runInfo.Transform, "level", "", 420, 36, 50, 50, 28, alignment: TextAlignment.Left);
        UiKit.Image(runInfo.Transform, "exp_frame", "Kit/bar_frame", 592, 36, 276, 30);
        var runExpBar = UiKit.Image(runInfo.Transform, "exp_image", "Kit/bar_fill_blue", 592, 36, 272, 24);
        runExpBar.Type = ImageType.Filled;
        texts["run_exp_num"] = UiKit.Text(runInfo.Transform, "exp_num", "", 592, 36, 272, 30, 22);

        // The menu sits below the loading screen, which covers it until the switch.
        var main = UiKit.Node(root, "main", Width / 2, Height / 2, Width, Height, active: false).Object;
        var menu = main.AddComponent<UiMain>();
        manager.Main = menu;
        // The menu covers the HUD beneath it, also for taps.
        UiKit.Image(main.Transform, "bg", "Kit/menu_bg", Width / 2, Height / 2, Width, Height, raycast: true);
        var top = UiKit.Node(main.Transform, "top", Width / 2, 60, Width, 120).Object;
        UiKit.Image(top.Transform, "tili_icon", "UI/tili", 60, 60, 64, 64);
        // The stamina display offers stamina for a video; unlimited stamina switches it off.
        var tiliButton = UiKit.Button(top.Transform, "btn_tili", "Kit/panel_dark", "", 170, 60, 150, 56, () => Global.uiManager.GameRun.SdkAddTili());
        texts["tili_text"] = UiKit.Text(tiliButton.Transform, "tili_text", "", 170, 60, 150, 56, 30);
        texts["countDown"] = UiKit.Text(top.Transform, "countDown", "180s", 170, 110, 150, 30, 22, Soft);
        // Shown only while a point is coming back.
        texts["countDown"].Object.SetActive(false);
        UiKit.Image(top.Transform, "gold_icon", "UI/jinbi", 300, 60, 64, 64);
        texts["Gold"] = UiKit.Text(top.Transform, "Gold", "", 400, 60, 140, 56, 30, Gold);
        UiKit.Image(top.Transform, "gem_icon", "UI/zhuanshi", 510, 60, 64, 64);
        texts["Gem"] = UiKit.Text(top.Transform, "Gem", "", 610, 60, 140, 56, 30, Soft);
        UiKit.Button(top.Transform, "btn_settings", "Kit/btn_gear", "", 712, 60, 60, 60, () => GameContext.Pause?.Settings?.Show());

        var hero = UiKit.Node(main.Transform, "hero", Width / 2, 260, 640, 200).Object;
        UiKit.Image(hero.Transform, "panel", "Kit/panel", Width / 2, 260, 640, 200);
        texts["gq"] = UiKit.Text(hero.Transform, "gq", "", Width / 2, 200, 600, 60, 40, Color.FromBytes(214, 120, 30));
        UiKit.Text(hero.Transform, "level_label", "等级", 150, 270, 100, 40, 28, Ink);
        texts["level"] = UiKit.Text(hero.Transform, "level", "", 230, 270, 80, 40, 32, Ink);
        UiKit.Image(hero.Transform, "exp_frame", "Kit/bar_frame", 430, 270, 300, 30);
        var expBar = UiKit.Image(hero.Transform, "exp_image", "Kit/bar_fill_blue", 430, 270, 296, 26);
        expBar.Type = ImageType.Filled;
        texts["exp_num"] = UiKit.Text(hero.Transform, "exp_num", "", 430, 310, 300, 36, 24, Ink);

        var start = UiKit.Button(main.Transform, "btn_start", "Kit/btn_wide_orange", "开始游戏", Width / 2, 1040, 420, 120, () => GameManager.Instance?.startGame());
        BuildShop(main.Transform, menu);
        BuildTalents(world, main.Transform, menu, texts);
        BuildTabs(main.Transform, menu);
        RegisterDump(menu);

        manager.Box = BoxSceneBuilder.Build(root);
        manager.Result = BattlePanelsBuilder.BuildResult(root);
        manager.Share = BattlePanelsBuilder.BuildShare(root);

        var loadingPanel = UiKit.Node(root, "loading", Width / 2, Height / 2, Width, Height).Object;
        UiKit.Image(loadingPanel.Transform, "bg", "Kit/loading_bg", Width / 2, Height / 2, Width, Height);
        UiKit.Image(loadingPanel.Transform, "logo", "Kit/logo", Width / 2, 480, 480, 240);
        var bar = UiKit.Image(loadingPanel.Transform, "LoadingBar", "Kit/bar_frame", Width / 2, 1050, 560, 40);
        var handle = UiKit.Image(bar.Transform, "handle", "Kit/bar_fill_green", Width / 2, 1050, 552, 32);
        var scrollbar = bar.Object.AddComponent<UIScrollbar>();
        // The handle stretches over the filled part of the frame; its size is then an inset, not a width.
        handle.Rect.SizeDelta = new System.Numerics.Vector2(-8f, -8f);
        scrollbar.Handle = handle.Rect;
        scrollbar.Size = 0f;
        UiKit.Text(loadingPanel.Transform, "tip", "加载中…", Width / 2, 1110, 400, 40, 28, Soft);
        var loading = loadingPanel.AddComponent<Loading>();
        loading.LoadingBar = scrollbar;
        manager.Loading = loading;

        SettingsSceneBuilder.Build(canvas);

        // Tips float above every panel.
        var tipRoot = UiKit.Node(root, "tiproot", Width / 2, Height / 2, 0, 0).Object;
        var tip = world.CreateTemplate("showtip");
        tip.AddComponent<UIRect>().SizeDelta = new System.Numerics.Vector2(600, 64);
        var tipBg = tip.AddComponent<UIImage>();
        UiKit.SetSprite(tipBg, "Kit/tip_bg");
        tipBg.RaycastTarget = false;
        var tipLabel = world.CreateObject("Text", tip.Transform);
        tipLabel.AddComponent<UIRect>().SizeDelta = new System.Numerics.Vector2(600, 64);
        var tipText = tipLabel.AddComponent<UIText>();
        tipText.FontSize = 32;
        tipText.Alignment = TextAlignment.Center;
        tipText.RaycastTarget = false;
        tip.AddComponent<UIDissolve>();
        tip.AddComponent<UiShowTip>();
        tip.SetActive(false);
        SettingsSceneBuilder.BuildFps(canvas);
        BuildFocus(canvas);

        return new MenuScene
        {
            Canvas = canvas,
            Manager = manager,
            Loading = loading,
            TipRoot = tipRoot.Transform,
            TipTemplate = tip,
            Texts = texts,
            ExpBar = expBar,
            RunExpBar = runExpBar,
            StartButton = start,
        };
    }
}
