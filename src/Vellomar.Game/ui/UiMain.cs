using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The main menu ("main"): five tabs at the bottom (shop, equipment, battle, talents, events), the
/// shop with its free currency, exchange, unlimited stamina and lottery wheel, and the talent tree.
/// The start button is bound in the scene to the game manager. Shop and talent parts live in the
/// partial files beside this one.
/// </summary>
public sealed partial class UiMain : Component, UI
{
    public enum Tab
    {
        营销 = -2,
        装备 = -1,
        战斗 = 0,
        天赋 = 1,
        活动 = 2,
    }

    public const float FullVideoDelay = 60f;
    const float TabMoveSeconds = 0.1f;

    /// <summary>Horizontal distance between two tab positions.</summary>
    public int offect = 156;
    /// <summary>How far the selected tab's icon rises.</summary>
    public int highOffect = 30;
    public Tab tab = Tab.战斗;
    /// <summary>The highlight under the selected tab ("bottom/root/Image").</summary>
    public SceneObject? image_di;
    /// <summary>The tab icons, in the order of the tab values −2 to 2.</summary>
    public UIRect[] rectTransforms = new UIRect[5];
    public UIRect? LastSelect;
    /// <summary>The tab button to select at creation; cleared once used.</summary>
    public SceneObject? Currobj;
    /// <summary>The pending delayed full-screen video request.</summary>
    public Tween? tween;

    [NotCopied] SceneObject? _lastTabButton;
    [NotCopied] SceneObject? _shopRoot, _talentRoot;
    // Icons rise from and fall back to where the scene put them, so quick taps cannot make them drift.
    [NotCopied] float[] _iconRestY = new float[5];
    [NotCopied] readonly Tween?[] _iconTweens = new Tween?[5];
    [NotCopied] Tween? _highlightTween;
    [NotCopied] readonly Action _requestFullVideo = () => SDKManager.Instance?.PlayFullVideo();

    /// <summary>The tab button shown as selected.</summary>
    public SceneObject? SelectedTabButton => _lastTabButton;

    protected override void OnCreated()
    {
        InitTalentPanel();
        ResolveShopPaths();
        _shopRoot = Object.Find("shoproot");
        _talentRoot = Object.Find("tfroot");
        for (int i = 0; i < rectTransforms.Length; i++)
            if (rectTransforms[i] != null) _iconRestY[i] = rectTransforms[i].AnchoredPosition.Y;
        tab = Tab.战斗;
        CollectWheelSlots();
        ChangeInfo();
        RefashText(false);
    }

    protected override void OnFirstActive()
    {
        RunRoutine(InitTiliBtn());
        InitLottery();
    }

    public void Show()
    {
        Object.SetActive(true);
        SDKManager.Instance?.PlayInterstitialAd();
        // Real time: a paused or slowed game still gets its advert. Never cancelled, also not by a run.
        tween = World.Tweens.Timer(FullVideoDelay, _requestFullVideo).SetRealTime();
    }

    public void Hide()
    {
        Object.SetActive(false);
        StartVideo();
    }

    public void StartVideo() => SDKManager.Instance?.StartScreenRecord();

    public void StopVideo() => SDKManager.Instance?.EndScreenRecord();

    static GameManager Game => GameManager.Instance!;

    static void Click() => Global.musicManger?.PlaySound("click");

    /// <summary>The object of the button tapped last.</summary>
    SceneObject? SelectedObject => World.GetSystem<EventSystem>()?.SelectedObject;

    // ----- tabs -----

    /// <summary>The action of the five tab buttons.</summary>
    public void ChangeInfo()
    {
        var button = Currobj ?? SelectedObject;
        if (button == null || button == _lastTabButton) return;

        if (_lastTabButton != null) _lastTabButton.GetComponentInChildren<UIShiny>(true)?.Stop();
        button.GetComponentInChildren<UIShiny>(true)?.Play();

        int before = LastSelect == null ? -1 : Array.IndexOf(rectTransforms, LastSelect);
        GetTypeByName(button.Name);
        if (image_di != null)
        {
            // Quick taps on two tabs: the older slide must not finish after the newer one.
            _highlightTween?.Kill();
            _highlightTween = World.Tweens.MoveLocalX(image_di.Transform, (int)tab * offect, TabMoveSeconds);
        }
        int now = (int)tab + 2;
        MoveIcon(now, highOffect);
        if (before >= 0 && before != now) MoveIcon(before, 0);

        _lastTabButton?.Find("Text")?.SetActive(false);
        button.Find("Text")?.SetActive(true);

        Currobj = null;
        LastSelect = rectTransforms[now];
        _lastTabButton = button;
        ShowInfoByEnum();
    }

    void MoveIcon(int index, float rise)
    {
        var icon = rectTransforms[index];
        if (icon == null) return;
        _iconTweens[index]?.Kill();
        _iconTweens[index] = World.Tweens.MoveAnchoredY(icon, _iconRestY[index] + rise, TabMoveSeconds);
    }

    public void GetTypeByName(string name)
    {
        switch (name)
        {
            case "btn_yx": tab = Tab.营销; break;
            case "btn_zb": tab = Tab.装备; break;
            case "btn_zd": tab = Tab.战斗; break;
            case "btn_tf": tab = Tab.天赋; break;
            case "btn_hd": tab = Tab.活动; break;
        }
    }

    public void ShowInfoByEnum()
    {
        switch (tab)
        {
            case Tab.营销:
                _shopRoot?.SetActive(true);
                _talentRoot?.SetActive(false);
                break;
            case Tab.战斗:
                _shopRoot?.SetActive(false);
                _talentRoot?.SetActive(false);
                var manager = Global.uiManager;
                if (manager != null && manager.GameRun != null) manager.GameRun.TipsRoot?.SetActive(false);
                break;
            case Tab.天赋:
                _shopRoot?.SetActive(false);
                _talentRoot?.SetActive(true);
                OpenTalentTab();
                break;
            default:
                _shopRoot?.SetActive(false);
                _talentRoot?.SetActive(false);
                break;
        }
    }
}
