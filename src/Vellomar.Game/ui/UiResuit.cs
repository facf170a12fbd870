using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The result panel ("result"): shows what the level pays for the outcome in <see cref="Global.status"/>,
/// pays it when hidden, and offers Continue (the next or the same level at once, one stamina point),
/// Back (the main menu) and Share. Leaving after a win advances the stage number.
/// </summary>
public sealed class UiResuit : Component, UI
{
    public SceneObject? Suc;
    public SceneObject? Fail1;
    public SceneObject? Fail2;
    public UIText? Money;
    public UIText? Gem;
    public SceneObject? Continue;
    public SceneObject? Back;
    public SceneObject? Share;
    public int moneyNum;
    public int gemNum;

    // Hiding pays; only a result that was shown is paid, so a second hide cannot pay twice.
    [NotCopied] bool _unpaid;

    public void Show()
    {
        BattleLinks.PlayInterstitialAd();
        BattleLinks.EndScreenRecord();
        var settlement = MapInfo.currInfo?.settlementdata;
        SceneObject? view = Global.status switch { 3 => Suc, 1 => Fail1, 2 => Fail2, _ => null };
        if (view != null && settlement != null)
        {
            Suc?.SetActive(view == Suc);
            Fail1?.SetActive(view == Fail1);
            Fail2?.SetActive(view == Fail2);
            bool won = Global.status == 3;
            BattleLinks.PlaySound(won ? "victory" : "defeat");
            moneyNum = won ? settlement.succesc_gold : settlement.failed_gold;
            gemNum = won ? settlement.succesc_gem : settlement.failed_gem;
            Money = view.Find("goldnum")?.GetComponent<UIText>();
            Gem = view.Find("Text")?.GetComponent<UIText>();
            Continue = view.Find("bt_contine");
            Back = view.Find("bt_back");
            Share = view.Find("bt_share");
        }
        // The amounts are written as characters and the clicks made once: showing the panel again allocates nothing.
        SetAmount(Money, moneyNum);
        SetAmount(Gem, gemNum);
        Bind(Continue, _continue ??= ContinueFunction);
        Bind(Back, _back ??= BackFunction);
        Bind(Share, _share ??= ShareFunction);
        _unpaid = true;
        Object.SetActive(true);
    }

    [NotCopied] Action? _continue, _back, _share;

    /// <summary>Gives every view's buttons their clicks when the panel is built, not in the frame the hero falls.</summary>
    internal void BindViews()
    {
        BindView(Suc);
        BindView(Fail1);
        BindView(Fail2);
    }

    void BindView(SceneObject? view)
    {
        if (view == null) return;
        view.Find("goldnum")?.GetComponent<UIText>()?.Reserve(AmountChars);
        view.Find("Text")?.GetComponent<UIText>()?.Reserve(AmountChars);
        Bind(view.Find("bt_contine"), _continue ??= ContinueFunction);
        Bind(view.Find("bt_back"), _back ??= BackFunction);
        Bind(view.Find("bt_share"), _share ??= ShareFunction);
    }

    // "+" and an int.
    const int AmountChars = 12;

    static void SetAmount(UIText? text, int amount)
    {
        if (text == null) return;
        Span<char> chars = stackalloc char[AmountChars];
        chars[0] = '+';
        amount.TryFormat(chars[1..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        text.SetText(chars[..(written + 1)]);
    }

    /// <summary>Gives <paramref name="button"/> a click that calls <paramref name="action"/>, once per view.</summary>
    internal static void Bind(SceneObject? button, Action action)
    {
        if (button == null || button.GetComponent<UIButton>() != null) return;
        var b = button.AddComponent<UIButton>();
        b.TargetGraphic = button.GetComponent<UIImage>();
        b.AddListener(action);
    }

    public void Hide()
    {
        Object.SetActive(false);
        if (!_unpaid) return;
        _unpaid = false;
        BattleLinks.SetMoneyCount(moneyNum);
        BattleLinks.SetGemCount(gemNum);
    }

    public void ContinueFunction()
    {
        BattleLinks.PlaySound("click");
        Global.CurrLevel = GameData.saveData.Currfloor;
        if (GameData.saveData.Tili <= 0)
        {
            BattleLinks.ShowTipText("体力不足，请观看广告获取体力", TipsType.bad);
            return;
        }
        if (Global.status == 3) BattleLinks.SetGQ(1);
        BattleLinks.ReadLevel(GameData.saveData.Currfloor);
        Global.battleController?.ResetGame();
        Global.status = 0;
        if (Global.playerBattle != null) Global.playerBattle.IsDie = false;
        BattleLinks.SeTtili(-1);
        BattleLinks.ClosePanel("main");
        BattleLinks.TrackInitInfo();
        BattleLinks.TrackStartGame();
        BattleLinks.PlayBgm(1);
        BattleLinks.HudStartGame();
        BattleLinks.CloseBattleRoot();
        BattleLinks.ShowPalyerInfo(false);
        BattleLinks.ClosePanel("result");
    }

    public void BackFunction()
    {
        BattleLinks.PlaySound("click");
        if (Global.status == 3) BattleLinks.SetGQ(1);
        BattleLinks.ReadLevel(GameData.saveData.Currfloor);
        Global.CurrLevel = GameData.saveData.Currfloor;
        Global.battleController?.ResetGame();
        Global.status = 0;
        if (Global.playerBattle != null) Global.playerBattle.IsDie = false;
        BattleLinks.CloseBattleRoot();
        BattleLinks.TrackInitInfo();
        BattleLinks.ShowPalyerInfo(false);
        BattleLinks.ShowPalyerInfo(false);
        BattleLinks.ChangePanel("result", "main");
    }

    public void ShareFunction()
    {
        BattleLinks.PlaySound("click");
        // The stage advances when the share panel is left.
        BattleLinks.ReadLevel(GameData.saveData.Currfloor);
        BattleLinks.ChangePanel("result", "share");
    }
}
