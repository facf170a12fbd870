/*
 * Turns the outcome of a rewarded video into its effect; Success and Failed both read the static
 * _type, so it must still hold that video's purpose when they run. Stamina, gold and gems are
 * credited here through this class's own setters, and the other purposes are handed to PanelLinks.
 */
namespace Vellomar.Game;

// What a rewarded video pays, by the purpose stored before it was asked for.
public sealed partial class GameManager
{
    public void Success()
    {
        switch (_type)
        {
            case VideoType.prop_up:
                PanelLinks.BoxUpgradeSequence(this);
                break;
            case VideoType.prop_refresh:
                PanelLinks.BoxRefreshSequence(this);
                break;
            case VideoType.add_tili:
                // Fills up rather than stacks: with 2 left the sum 5 is cut to 3, and while the
                // stored MaxTili is 1 nothing is added.
                seTtili(3);
                PanelLinks.HudVideoCallBack();
                break;
            case VideoType.add_gold:
                setMoneyCount(PanelLinks.HudGoldNum);
                PanelLinks.HudVideoCallBack();
                break;
            case VideoType.add_gem:
                setGemCount(PanelLinks.HudGemNum);
                PanelLinks.HudVideoCallBack();
                break;
            case VideoType.open_box:
                PanelLinks.BoxGrantOffer();
                Panels.Send(p => p.ClosePanel("box"));
                break;
            case VideoType.add_tilimax:
                PanelLinks.MenuTiliMaxSequence(this);
                break;
            case VideoType.lottery_gift:
                PanelLinks.MenuLotterySequence(this);
                break;
            case VideoType.add_gold_main:
                setMoneyCount(PanelLinks.MenuGoldNum);
                PanelLinks.MenuRefashText();
                break;
            case VideoType.add_gem_main:
                setGemCount(PanelLinks.MenuGemNum);
                PanelLinks.MenuRefashText();
                break;
        }
    }

    public void Failed()
    {
        Global.Log(string.Format("{0}：失败", _type));
        // Nothing is credited on failure; only the two main-menu currency offers have their text
        // refreshed, as they do after a payment.
        if (_type is VideoType.add_gold_main or VideoType.add_gem_main) PanelLinks.MenuRefashText();
    }
}
