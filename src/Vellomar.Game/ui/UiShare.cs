using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>The share panel ("share"), opened from the result panel: a picture and title for the
/// outcome, a share button that asks the host to share the screen recording, and Back.</summary>
public sealed class UiShare : Component, UI
{
    public string[] Alltitle = { "快点唱征服！", "不讲武德啊！" };
    public string[] Allbtn = { "装个伯夷", "找人报仇" };
    public SceneObject? image1;
    public SceneObject? image2;
    public UIText? tittle_text;
    public UIText? btn_text;

    public void Show()
    {
        if (Global.status is 1 or 2) Fill(won: false);
        else if (Global.status == 3) Fill(won: true);
        UiResuit.Bind(Object.Find("Bt_share"), Share);
        UiResuit.Bind(Object.Find("Bt_back"), Back);
        Object.SetActive(true);
    }

    void Fill(bool won)
    {
        image1?.SetActive(won);
        image2?.SetActive(!won);
        int i = won ? 0 : 1;
        if (tittle_text != null) tittle_text.Text = Alltitle[i];
        if (btn_text != null) btn_text.Text = Allbtn[i];
    }

    public void Hide()
    {
        Object.SetActive(false);
        BattleLinks.ShowPanel("main");
    }

    public void Share()
    {
        BattleLinks.PlaySound("click");
        Report(CountType.其他视频点, CountMgr.Instance.OtherVideo(OtherType.分享点击));
        BattleLinks.ShareScreenRecord();
        Back();
    }

    // No analytics service is part of the game: the record is only noted for scripts and tests.
    static void Report(CountType kind, Dictionary<string, int> record)
    {
        var entries = new List<string>(record.Count);
        foreach (var kv in record) entries.Add(kv.Key + "=" + Global.Str(kv.Value));
        GameContext.Journal.Add("analytics", CountMgr.Instance.KeyOf(kind), "record", entries);
    }

    public void Back()
    {
        BattleLinks.PlaySound("click");
        if (Global.status == 3)
        {
            BattleLinks.SetGQ(1);
            BattleLinks.ReadLevel(GameData.saveData.Currfloor);
        }
        Global.CurrLevel = GameData.saveData.Currfloor;
        Global.battleController?.ResetGame();
        Global.status = 0;
        BattleLinks.CloseBattleRoot();
        if (Global.playerBattle != null) Global.playerBattle.IsDie = false;
        BattleLinks.TrackInitInfo();
        BattleLinks.ShowPalyerInfo(false);
        BattleLinks.ChangePanel("share", "main");
    }
}
