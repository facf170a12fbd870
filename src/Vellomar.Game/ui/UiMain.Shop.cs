using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

// The shop tab: free gold and gems for videos, the exchange, unlimited stamina and the lottery wheel.
public sealed partial class UiMain
{
    public const string ShopPath = "shoproot/info/Scroll View/di2/cont/";
    public const string WheelPath = ShopPath + "BigWheel/conter";
    public const int WheelSlots = 10;
    public const int DefaultGoldNum = 10000;
    public const int DefaultGemNum = 100;
    public const int UnlimitedTili = 9999999;
    public const int UnlimitedSeconds = 86400;

    public UIText? Free_goldtext, Free_gemtext;
    public SceneObject? Add_tiliBtn;
    public UIText? tiliinfo;
    /// <summary>The lottery wheel.</summary>
    public SceneObject? Conter;
    /// <summary>The wheel's slots "item1" to "item10".</summary>
    public List<SceneObject> AllGift = new();
    public int goldNum = DefaultGoldNum;
    public int gemNum = DefaultGemNum;
    /// <summary>Videos watched toward unlimited stamina since the game was started.</summary>
    public int TiliMaxNumbe;

    [NotCopied] UIButton? _gemSpin, _videoSpin;
    [NotCopied] UIText? _giftNumText;

    void ResolveShopPaths()
    {
        tiliinfo = Object.Find(ShopPath + "MaxTili/Image/btn_gettili/ num")?.GetComponent<UIText>();
        Add_tiliBtn = Object.Find(ShopPath + "MaxTili/Image/btn_gettili");
        Free_goldtext = Object.Find(ShopPath + "Free/gold/Text")?.GetComponent<UIText>();
        Free_gemtext = Object.Find(ShopPath + "Free/gem/Text")?.GetComponent<UIText>();
        Conter = Object.Find(WheelPath);
        _gemSpin = Object.Find(WheelPath + "/btn_gemGet")?.GetComponent<UIButton>();
        _videoSpin = Object.Find(WheelPath + "/btn_videoGet")?.GetComponent<UIButton>();
        _giftNumText = Object.Find(WheelPath + "/tips/num")?.GetComponent<UIText>();
    }

    void CollectWheelSlots()
    {
        AllGift.Clear();
        if (Conter == null) return;
        for (int i = 1; i <= WheelSlots; i++) AllGift.Add(Conter.FindRequired("item" + Global.Str(i)));
    }

    /// <summary>The spins-left text of the wheel.</summary>
    public UIText? GiftNumText => _giftNumText;

    // ----- free currency -----

    /// <summary>Shows the free gold and gem amounts; the flag changes nothing.</summary>
    public void RefashText(bool IsFail)
    {
        if (Free_goldtext != null) Free_goldtext.Text = Global.Str(goldNum);
        if (Free_gemtext != null) Free_gemtext.Text = Global.Str(gemNum);
    }

    public void SdkGold()
    {
        Click();
        goldNum = DefaultGoldNum;
        GameManager._type = VideoType.add_gold_main;
        SDKManager.Instance?.PlayRewardVideo();
    }

    public void SdkGem()
    {
        Click();
        gemNum = DefaultGemNum;
        GameManager._type = VideoType.add_gem_main;
        SDKManager.Instance?.PlayRewardVideo();
    }

    // ----- exchange -----

    /// <summary>"btn_getgold" buys 9500 gold for 100 gems; the other button buys 95 gems for 10000 gold.</summary>
    public void ExChange()
    {
        Click();
        var game = Game;
        if (SelectedObject?.Name == "btn_getgold")
        {
            if (!game.CheckGem(100, true)) return;
            game.setGemCount(-100);
            game.setMoneyCount(9500);
        }
        else
        {
            if (!game.CheckMoney(10000, true)) return;
            game.setGemCount(95);
            game.setMoneyCount(-10000);
        }
    }

    // ----- unlimited stamina -----

    public void Add_TiliMax()
    {
        Click();
        GameManager._type = VideoType.add_tilimax;
        SDKManager.Instance?.PlayRewardVideo();
    }

    /// <summary>After a watched video: the third since the game was started grants a day of unlimited stamina.</summary>
    public IEnumerator<Wait> TiliMaxCallBack()
    {
        TiliMaxNumbe += 1;
        if (tiliinfo != null) tiliinfo.Text = string.Format("({0}/3)", Global.Str(TiliMaxNumbe));
        if (TiliMaxNumbe < 3) yield break;

        TakeOfferAway();
        yield return Wait.Seconds(0.2f);
        GreyOffer();
        DisableTiliButton();
        var store = World.Store;
        store.SetInt("MaxTili", 1);
        Game.SetTiliByMax(UnlimitedTili);
        long now = Global.GetTimeStampSecond();
        // Stored as the low 32 bits, like every time stamp of the game.
        store.SetInt("MaxTiliTime", unchecked((int)(now + UnlimitedSeconds)));
        Global.Log("获得无限体力的时间戳" + Global.Str(now));
        Global.Log("无限体力结束的时间戳" + Global.Str(now + UnlimitedSeconds));
        Game.ShowTipText("成功领取无限体力", TipsType.tips);
    }

    /// <summary>At the first showing: while unlimited stamina lasts, the offer is greyed out again.</summary>
    public IEnumerator<Wait> InitTiliBtn()
    {
        if (GameData.saveData.Tili <= 100) yield break;
        if (tiliinfo != null) tiliinfo.Text = string.Format("({0}/3)", Global.Str(3));
        TakeOfferAway();
        yield return Wait.Seconds(0.2f);
        GreyOffer();
        var game = Game;
        if (game.tili_text != null) game.tili_text.Text = "Max";
        if (game.tili != null) game.tili.Text = "Max";
        DisableTiliButton();
    }

    void TakeOfferAway()
    {
        if (Add_tiliBtn == null) return;
        var shiny = Add_tiliBtn.GetComponent<UIShiny>();
        if (shiny != null) World.RemoveComponent(shiny);
        var button = Add_tiliBtn.GetComponent<UIButton>();
        if (button != null) World.RemoveComponent(button);
    }

    void GreyOffer()
    {
        if (Add_tiliBtn != null && Add_tiliBtn.GetComponent<UIGrayscale>() == null) Add_tiliBtn.AddComponent<UIGrayscale>();
    }

    // The stamina display's button offers stamina videos, which unlimited stamina makes pointless.
    static void DisableTiliButton()
    {
        var text = Game.tili_text;
        var button = text?.Transform.Parent?.Owner.GetComponent<UIButton>();
        if (button != null) button.Interactable = false;
    }

    // ----- lottery wheel -----

    /// <summary>Paints the slots with the awards of the lottery definition, slot i with award i.</summary>
    public void InitLottery()
    {
        var gifts = MapInfo.AllGift;
        for (int i = 0; i < gifts.Count && i < AllGift.Count; i++)
        {
            var slot = AllGift[i];
            var gift = gifts[i];
            SetHighlight(i, false);
            var di = slot.FindRequired("di").RequireComponent<UIImage>();
            UiKit.SetSprite(di, gift.ditu_type != 0 ? "UI/jiangpin2" : "UI/jiangpin1");
            di.SetNativeSize();
            UiKit.SetSprite(slot.FindRequired("di/icon").RequireComponent<UIImage>(), "UI/" + gift.icon_name);
            slot.FindRequired("di/icon/num").RequireComponent<UIText>().Text = Global.Str(gift.num);
        }
        // A wheel of fewer awards than slots leaves the rest empty rather than showing an award it cannot pay.
        for (int i = 0; i < AllGift.Count; i++) AllGift[i].SetActive(i < gifts.Count);
        // The count survives restarts, so the text starts from the stored one, not the scene's.
        if (_giftNumText != null) _giftNumText.Text = Global.Str(World.Store.GetInt("GiftNum", 10));
    }

    /// <summary>The action of both wheel buttons: a spin for 100 gems, or one for a video.</summary>
    public void Lottery()
    {
        Click();
        if (SelectedObject?.Name == "btn_gemGet")
        {
            var game = Game;
            if (!game.CheckGem(100, true)) return;
            // The game manager runs the spin, as it does a video spin: a run started meanwhile hides
            // the menu, and the paid spin must still finish, pay and give the buttons back.
            game.RunRoutine(LotteryGift());
            game.setGemCount(-100);
        }
        else
        {
            GameManager._type = VideoType.lottery_gift;
            SDKManager.Instance?.PlayRewardVideo();
        }
    }

    /// <summary>The big prize's slot: its place in the lottery definition.</summary>
    public static int BigPrizeSlot => MapInfo.Biggift == null ? -1 : MapInfo.Biggift.index - 1;

    /// <summary>The spin: every tenth one pays the big prize, the others draw by the awards' weights.</summary>
    public IEnumerator<Wait> LotteryGift()
    {
        var store = World.Store;
        int left = store.GetInt("GiftNum", 10) - 1;
        store.SetInt("GiftNum", left);

        int bigSlot = BigPrizeSlot;
        Gift award;
        int target;
        // A counter at or below 0 (a spin cut off by the end of the process) still forces the prize.
        if (left > 0 || MapInfo.Biggift == null)
        {
            // A wheel with fewer awards than slots draws among its awards only.
            var weights = new int[Math.Min(WheelSlots, MapInfo.AllGift.Count)];
            for (int i = 0; i < weights.Length; i++) weights[i] = MapInfo.AllGift[i].prop;
            target = Global.randRate(weights, 100);
            award = MapInfo.AllGift[target];
        }
        else
        {
            award = MapInfo.Biggift;
            target = bigSlot;
        }

        var game = Game;
        game.BeginSpin(award, target == bigSlot);
        SetWheelButtons(false);
        for (int lap = 0; lap < 3; lap++)
        {
            float step = lap < 2 ? 0.05f : 0.1f;
            for (int i = 0; i < AllGift.Count; i++)
            {
                SetHighlight(i, true);
                yield return Wait.Seconds(step);
                SetHighlight(i, false);
            }
        }
        for (int i = 0; i < AllGift.Count; i++)
        {
            SetHighlight(i, true);
            if (i == target)
            {
                yield return Wait.Seconds(0.2f);
                break;
            }
            yield return Wait.Seconds(0.5f);
            SetHighlight(i, false);
        }

        game.PaySpin(award.name, award.num, target == bigSlot);
        GameContext.Journal.Add("lottery", award.name, "slot", target);

        yield return Wait.Seconds(1f);

        for (int i = 0; i < AllGift.Count; i++) SetHighlight(i, false);
        SetWheelButtons(true);
        if (_giftNumText != null) _giftNumText.Text = Global.Str(store.GetInt("GiftNum", 10));
    }

    /// <summary>Whether a wheel slot's highlight is lit.</summary>
    public bool IsLit(int slot) => AllGift[slot].GetComponent<UIImage>() is { Enabled: true };

    void SetHighlight(int slot, bool on)
    {
        var image = AllGift[slot].GetComponent<UIImage>();
        if (image != null) image.Enabled = on;
    }

    void SetWheelButtons(bool on)
    {
        if (_gemSpin != null) _gemSpin.Interactable = on;
        if (_videoSpin != null) _videoSpin.Interactable = on;
    }
}
