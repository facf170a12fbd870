using System.Globalization;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

// The talent tab: the tree as a recycling list of rows, the detail box of a tapped talent with its
// purchase, and the summary of the hero's attributes.
public sealed partial class UiMain
{
    /// <summary>The detail box ("tfroot/CurrTalentInfo").</summary>
    public SceneObject? CurrTalentInfo;
    public RecycleList? scrollList;
    public List<TestChildData> data = new();
    public UIButton? CurrInfo_btn;
    /// <summary>The attribute summary box.</summary>
    public SceneObject? CurrAllTalentInfo;

    public void InitTalentPanel()
    {
        if (scrollList != null) scrollList.FillRow = PopulateItem;
        Object.Find("tfroot/CurrAllTalentInfo/close")?.GetComponent<UIButton>()?.AddListener(() => CurrAllTalentInfo?.SetActive(false));
        CurrInfo_btn?.AddListener(OpenCurrAllTalentInfo);
        CurrTalentInfo = Object.Find("tfroot/CurrTalentInfo");
    }

    /// <summary>One row per talent level, the highest at the top.</summary>
    public void CreateList()
    {
        int n = TalentInfo.CurrMaxLevel;
        data.Clear();
        for (int r = 0; r < n; r++) data.Add(new TestChildData(n - r, r, TalentInfo.AllTalents[n - r]));
        if (scrollList != null) scrollList.RowCount = data.Count;
    }

    void OpenTalentTab()
    {
        if (scrollList != null)
        {
            if (data.Count > 0) scrollList.RowCount = data.Count;
            else CreateList();
            // Past the last row: the list clamps it, so level 1 sits at the bottom of the view.
            scrollList.ScrollTo(data.Count + 1, RowAlign.Bottom);
        }
        HideCurrClickInfo();
        CurrAllTalentInfo?.SetActive(false);
    }

    public void PopulateItem(RecycleListItem item, int rowIndex)
    {
        if (item is TestChildItem row) row.ChildData = data[rowIndex];
    }

    /// <summary>Refreshes every visible row after talents became available at a level-up; the level is not needed.</summary>
    public void PopualteItemByLevel(int level)
    {
        if (scrollList != null && scrollList.RowCount > 0) scrollList.RefreshAll();
    }

    public void MoveToRow(RowAlign posType, int rowIndex) => scrollList?.ScrollTo(rowIndex, posType);

    public void ClearList()
    {
        data.Clear();
        scrollList?.Clear();
    }

    public void Refresh() => scrollList?.RefreshAll();

    public void Refresh(int rowStart, int count) => scrollList?.RefreshRange(rowStart, count);

    // ----- the detail box -----

    public void ShowCurrClickInfo(Talent talent, int row, TestChildItem item)
    {
        var box = CurrTalentInfo;
        if (box == null) return;
        var up = box.FindRequired("btn_up");
        var upButton = up.RequireComponent<UIButton>();
        upButton.RemoveAllListeners();
        var gem = box.FindRequired("gem");
        var gold = box.FindRequired("gold");
        var hook = box.FindRequired("hook");
        switch (talent.State)
        {
            case 0:
                up.SetActive(true);
                gem.SetActive(true);
                gold.SetActive(true);
                hook.SetActive(false);
                SetGrey(up, 1f);
                upButton.Interactable = false;
                break;
            case 1:
                SetGrey(up, 0f);
                up.SetActive(true);
                gem.SetActive(true);
                gold.SetActive(true);
                hook.SetActive(false);
                upButton.Interactable = true;
                upButton.AddListener(() => Purchase(talent));
                break;
            default:
                up.SetActive(false);
                gem.SetActive(false);
                gold.SetActive(false);
                hook.SetActive(true);
                break;
        }
        var game = Game;
        var gemText = gem.FindRequired("Text").RequireComponent<UIText>();
        var goldText = gold.FindRequired("Text").RequireComponent<UIText>();
        gemText.Color = game.CheckGem(talent.CostGem, false) ? Color.White : Color.Red;
        goldText.Color = game.CheckMoney(talent.Costgold, false) ? Color.White : Color.Red;
        gemText.Text = "x" + Global.Str(talent.CostGem);
        goldText.Text = "x" + Global.Str(talent.Costgold);
        box.FindRequired("tittle").RequireComponent<UIText>().Text = talent.Tittle;
        box.FindRequired("info").RequireComponent<UIText>().Text = talent.Info;
        box.SetActive(true);
    }

    static void SetGrey(SceneObject o, float factor)
    {
        var g = o.GetComponent<UIGrayscale>() ?? o.AddComponent<UIGrayscale>();
        g.Factor = factor;
    }

    public void HideCurrClickInfo() => CurrTalentInfo?.SetActive(false);

    void Purchase(Talent talent)
    {
        Click();
        var game = Game;
        if (!game.CheckGem(talent.CostGem, true) || !game.CheckMoney(talent.Costgold, true))
        {
            HideCurrClickInfo();
            return;
        }
        game.setMoneyCount(-talent.Costgold);
        game.setGemCount(-talent.CostGem);
        TalentInfo.SetTalentState(talent.Id, 2);
        TalentInfo.GetTalentIndexAndSetState(talent.Level + 1, false);
        TalentInfo.GetTalentIndexAndSetState(talent.Level, false);
        HideCurrClickInfo();
        // Every item in view is refilled with the row it shows now: the list may have been scrolled
        // since the box opened, so the tapped item can hold another row, and the row above holds the
        // next level, whose talents this purchase may have made available.
        scrollList?.RefreshAll();
    }

    // ----- the attribute summary -----

    public void OpenCurrAllTalentInfo()
    {
        var box = CurrAllTalentInfo;
        if (box == null) return;
        SetText(box, "blood/Text", Global.Str(GameData.Hp));
        SetText(box, "atk/Text", Global.Str(GameData.Atk));
        SetText(box, "def/Text", Global.Str(GameData.Def));
        SetText(box, "speed/Text", Global.Str(GameData.Speed));
        SetText(box, "atk_Strike/Text", Percent(GameData.Atk_Strike));
        SetText(box, "atk_damge/Text", Percent(GameData.Atk_Damage));
        SetText(box, "atk_add/Text", Percent(GameData.Atk_Add));
        SetText(box, "def_add/Text", Percent(GameData.Def_Add));
        box.SetActive(true);
        HideCurrClickInfo();
    }

    static string Percent(float v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    static void SetText(SceneObject box, string path, string text) => box.FindRequired(path).RequireComponent<UIText>().Text = text;
}
