using Vellomar.Game.Tests.Battle;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Menu;

/// <summary>The lottery wheel's spin in the real game: where it stops, what it pays, the spin counter.</summary>
[Collection(GameStatics.Name)]
public sealed class LotteryTests : IDisposable
{
    MenuData? _data;
    GameBoot? _boot;

    public void Dispose()
    {
        _boot?.Dispose();
        _data?.Dispose();
    }

    GameBoot Boot(int giftNum, int gem = 0)
    {
        _data = new MenuData(save: s => s.Gem = gem, prefs: p => p.SetInt("GiftNum", giftNum));
        _boot = _data.Boot();
        _boot.Tap("bottom/root/btn_yx");
        return _boot;
    }

    /// <summary>Steps until the wheel has stopped and paid; returns the lit slots at that moment.</summary>
    static List<int> SpinToStop(GameBoot boot)
    {
        var menu = boot.Menu();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            boot.Frames(1);
            if (!boot.Journal.Events.Any(e => e.StartsWith("{\"lottery\"", StringComparison.Ordinal))) continue;
            var lit = new List<int>();
            for (int i = 0; i < menu.AllGift.Count; i++)
                if (menu.IsLit(i)) lit.Add(i);
            return lit;
        }
        throw new Xunit.Sdk.XunitException("the wheel never stopped");
    }

    static void Finish(GameBoot boot) => boot.Seconds(1.2f);

    static string? Counter(GameBoot boot) => boot.Menu().GiftNumText!.Text;

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // a counter left at 0 by a spin cut short still forces the prize
    public void The_tenth_spin_stops_on_the_big_prize_pays_it_and_counts_from_ten_again(int giftNum)
    {
        var boot = Boot(giftNum);
        boot.Tap(UiMain.WheelPath + "/btn_videoGet");
        Assert.False(boot.Menu().Object.FindRequired(UiMain.WheelPath + "/btn_gemGet").RequireComponent<Engine.UI.UIButton>().Interactable);

        Assert.Equal(new[] { UiMain.BigPrizeSlot }, SpinToStop(boot));
        Assert.Equal(MapInfo.Biggift!.num, boot.Save.Gem);
        Finish(boot);
        Assert.DoesNotContain(Enumerable.Range(0, 10), boot.Menu().IsLit);
        Assert.Equal(10, boot.World.Store.GetInt("GiftNum"));
        Assert.Equal("10", Counter(boot));
    }

    [Fact]
    public void A_gem_spin_costs_100_gems_and_counts_down()
    {
        var boot = Boot(10, gem: 100);
        boot.Tap(UiMain.WheelPath + "/btn_gemGet");
        Assert.Equal(9, boot.World.Store.GetInt("GiftNum"));
        SpinToStop(boot);
        Finish(boot);
        Assert.Equal("9", Counter(boot));
        Assert.True(boot.Save.Gem + boot.Save.Gold > 0); // every shipped award pays something
    }

    [Fact]
    public void A_gem_spin_without_100_gems_shows_the_tip_and_does_not_spin()
    {
        var boot = Boot(10, gem: 99);
        boot.Tap(UiMain.WheelPath + "/btn_gemGet");
        Assert.Equal(1, boot.Tips("钻石不足"));
        Assert.Equal(99, boot.Save.Gem);
        Assert.Equal(10, boot.World.Store.GetInt("GiftNum"));
    }

    // With every weight 0 the draw always lands on the first slot.
    static void ZeroWeights()
    {
        for (int i = 0; i < MapInfo.AllGift.Count; i++) MapInfo.AllGift[i] = MapInfo.AllGift[i] with { prop = 0 };
    }

    [Fact]
    public void An_award_that_is_neither_gold_nor_gem_stops_the_wheel_but_pays_nothing()
    {
        var boot = Boot(10);
        ZeroWeights();
        MapInfo.AllGift[0] = MapInfo.AllGift[0] with { name = "box" };
        boot.Tap(UiMain.WheelPath + "/btn_videoGet");
        Assert.Equal(new[] { 0 }, SpinToStop(boot));
        Finish(boot);
        Assert.Equal((0, 0), (boot.Save.Gold, boot.Save.Gem));
        Assert.Equal("9", Counter(boot));
    }

    [Fact]
    public void A_draw_that_lands_on_the_big_prize_slot_also_starts_the_count_again()
    {
        var boot = Boot(10);
        ZeroWeights();
        MapInfo.Biggift = MapInfo.AllGift[0] with { ditu_type = 1 };
        boot.Tap(UiMain.WheelPath + "/btn_videoGet");
        Assert.Equal(new[] { 0 }, SpinToStop(boot));
        Finish(boot);
        Assert.Equal(10, boot.World.Store.GetInt("GiftNum"));
        Assert.Equal("10", Counter(boot));
    }
}
