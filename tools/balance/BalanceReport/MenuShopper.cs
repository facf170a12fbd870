using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game;

namespace Vellomar.Tools.Balance;

/// <summary>
/// What a player does in the main menu before he presses start, through the same taps: takes the
/// unlimited stamina the shop offers for three videos, buys the next talent his level opens (in the
/// talent tab: tap the slot, then "学习"), and watches a free gold or gem video when he is short of
/// its price. When there is nothing left to do he goes back to the battle tab and the bot takes over.
/// </summary>
sealed class MenuShopper
{
    const float Reaction = Autoplayer.ReactionSeconds;
    const string TabRoot = "bottom/root/";
    const string Shop = "shoproot/info/Scroll View/di2/cont/";

    float _last = -10f;
    float _resultSince = -1f;
    bool _release;
    Vector2 _at;

    public int TalentsBought { get; private set; }
    public int GoldVideos { get; private set; }
    public int GemVideos { get; private set; }

    /// <summary>True while the player still has something to do in the menu.</summary>
    public bool Busy(World world)
    {
        // A talent to buy: back to the menu instead of straight on to the next level.
        if (Play.ResultShown())
        {
            if (_resultSince < 0) _resultSince = world.Clock.Time;
            return NextTalent() != null;
        }
        _resultSince = -1f;
        if (!Play.MenuShown()) return false;
        return WantsStamina(world) || NextTalent() != null || Global.uiManager!.Main.tab != UiMain.Tab.战斗;
    }

    public InputFrame Next(World world)
    {
        if (_release)
        {
            _release = false;
            return new InputFrame { PointerHeld = false, PointerPosition = _at };
        }
        float now = world.Clock.Time;
        if (now - _last < Reaction) return default;
        var ui = Global.uiManager!;
        if (Play.ResultShown())
        {
            if (now - _resultSince < Autoplayer.ResultSeconds || ui.Result.Back is not { } back) return default;
            _last = now;
            _at = Play.ScreenPoint(world, back);
            _release = true;
            return new InputFrame { PointerHeld = true, PointerPosition = _at };
        }
        var menu = ui.Main;
        var target = Choose(world, menu, out float scroll);
        if (scroll != 0 && target != null)
        {
            // The wheel acts on what lies under the pointer: a slot of a row in view.
            _last = now;
            return new InputFrame { PointerPosition = Play.ScreenPoint(world, target), ScrollDelta = scroll };
        }
        if (target == null) return default;
        _last = now;
        _at = Play.ScreenPoint(world, target);
        _release = true;
        return new InputFrame { PointerHeld = true, PointerPosition = _at };
    }

    static bool WantsStamina(World world) =>
        world.Store.GetInt("MaxTili") != 1
        && Global.uiManager!.Main.Object.Find(Shop + "MaxTili/Image/btn_gettili")?.GetComponent<UIButton>() is { IsInteractable: true };

    /// <summary>The cheapest talent his level opens that he has not bought, in id order.</summary>
    static Talent? NextTalent()
    {
        Talent? best = null;
        foreach (var t in TalentInfo.Talents)
            if (t.State == 1 && t.Level <= GameData.saveData.Level && (best == null || t.Id < best.Id)) best = t;
        return best;
    }

    SceneObject? Choose(World world, UiMain menu, out float scroll)
    {
        scroll = 0;
        var o = menu.Object;
        if (WantsStamina(world)) return menu.tab != UiMain.Tab.营销 ? o.Find(TabRoot + "btn_yx") : o.Find(Shop + "MaxTili/Image/btn_gettili");

        var talent = NextTalent();
        if (talent == null)
            return menu.tab != UiMain.Tab.战斗 ? o.Find(TabRoot + "btn_zd") : null;

        var save = GameData.saveData;
        if (save.Gold < talent.Costgold || save.Gem < talent.CostGem)
        {
            if (menu.tab != UiMain.Tab.营销) return o.Find(TabRoot + "btn_yx");
            if (save.Gold < talent.Costgold) { GoldVideos++; return o.Find(Shop + "Free/gold/btn_freegold"); }
            GemVideos++;
            return o.Find(Shop + "Free/gem/btn_freegem");
        }

        if (menu.tab != UiMain.Tab.天赋) return o.Find(TabRoot + "btn_tf");
        var box = menu.CurrTalentInfo;
        if (box != null && box.ActiveSelf && box.Find("tittle")?.GetComponent<UIText>()?.Text == talent.Tittle)
        {
            TalentsBought++;
            return box.Find("btn_up");
        }
        return FindSlot(menu, talent, out scroll);
    }

    /// <summary>The talent's slot when its row is in view; otherwise a wheel step toward it, over a slot that is in view.</summary>
    static SceneObject? FindSlot(UiMain menu, Talent talent, out float scroll)
    {
        scroll = 0;
        var list = menu.scrollList;
        var view = menu.Object.Find("tfroot/list")?.GetComponent<UIRect>();
        if (list == null || view == null) return null;
        var viewRect = view.CanvasRect;
        int lowest = int.MaxValue;
        SceneObject? anchor = null;
        foreach (var item in list.Items)
        {
            if (item is not TestChildItem row || !row.Object.ActiveInHierarchy || row.ChildData is not { } data) continue;
            var rect = row.GetComponent<UIRect>()!.CanvasRect;
            // Only a row wholly inside the list's view can be tapped.
            if (rect.Y < viewRect.Y || rect.YMax > viewRect.YMax) continue;
            lowest = Math.Min(lowest, data.Level);
            anchor ??= row.AllTalentInfo.FirstOrDefault(t => t.obj is { ActiveSelf: true } && t.button != null)?.button!.Object;
            if (data.Level != talent.Level) continue;
            int k = talent.Deskid - 1;
            if (k >= 0 && k < row.AllTalentInfo.Count && row.AllTalentInfo[k].button is { } b) return b.Object;
        }
        // Row 0 is the highest level: a lower level lies further down the list.
        scroll = lowest != int.MaxValue && talent.Level < lowest ? -1f : 1f;
        return anchor;
    }
}
