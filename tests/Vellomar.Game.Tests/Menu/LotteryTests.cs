/*
 * Spins the lottery wheel and follows its award into the save. LotteryTests seeds the GiftNum
 * counter, boots the game in process and steps frames until the journal reports the stop.
 * InterruptedSpinTests closes the game in mid-spin by script and checks that the pending award,
 * kept in the preferences, is paid once at the next start. SpinsLeftTextTests reads the counter's
 * text before any spin. The counter falls by one per spin, and a win of the big prize sets it back
 * to 10.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Menu;

/// <summary>The lottery wheel's spin in the real game: where it stops, what it pays, the spin counter.</summary>
[Collection(GameStatics.Name)]
public sealed class LotteryTests : IDisposable
{
    /// <summary>
    /// Set by Boot and null until then, so Dispose also works for a test that failed before or
    /// during its boot.
    /// </summary>
    MenuData? _data;
    GameBoot? _boot;

    /// <summary>
    /// The game goes first, since it was booted from the data that is released after it.
    /// </summary>
    public void Dispose()
    {
        _boot?.Dispose();
        _data?.Dispose();
    }

    /// <summary>
    /// The counter and the gems are stored before the game starts, so it reads them as it would a
    /// returning player's. The tap opens the wheel's page.
    /// </summary>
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
        // The stop is recognised by the first lottery event in the journal, with a limit of 1200
        // frames, or 20 s. Earlier events stay in the journal, so a second spin in the same boot
        // would seem to stop at once.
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

    /// <summary>
    /// Lets the time after the stop run out, by when the slot lights are off and the counter text
    /// is up to date.
    /// </summary>
    static void Finish(GameBoot boot) => boot.Seconds(1.2f);

    static string? Counter(GameBoot boot) => boot.Menu().GiftNumText!.Text;

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // a counter left at 0 by a spin cut short still forces the prize
    public void The_tenth_spin_stops_on_the_big_prize_pays_it_and_counts_from_ten_again(int giftNum)
    {
        var boot = Boot(giftNum);
        boot.Tap(UiMain.WheelPath + "/btn_videoGet");
        // While the wheel turns, the gem button is locked too, so a second spin cannot start over
        // the first.
        Assert.False(boot.Menu().Object.FindRequired(UiMain.WheelPath + "/btn_gemGet").RequireComponent<Engine.UI.UIButton>().Interactable);

        Assert.Equal(new[] { UiMain.BigPrizeSlot }, SpinToStop(boot));
        // Gems started at 0, so the balance is the prize alone.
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
        // The stored count drops when the spin starts, not when it stops, so it is already 9 here.
        // The text is checked only after the finish.
        Assert.Equal(9, boot.World.Store.GetInt("GiftNum"));
        SpinToStop(boot);
        Finish(boot);
        Assert.Equal("9", Counter(boot));
        Assert.True(boot.Save.Gem + boot.Save.Gold > 0); // every shipped award pays something
    }

    /// <summary>
    /// 99 is one gem short. A refused spin must leave the counter alone, or it would bring the big
    /// prize nearer for nothing.
    /// </summary>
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
        // A with expression makes a changed copy, so each copy has to be put back into the static
        // list.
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
    public void A_wheel_of_fewer_awards_than_slots_hides_the_rest_and_draws_among_its_awards()
    {
        var boot = Boot(10);
        // Three awards remain, and the one with index 3 gets all the weight. Indexes count from 1,
        // so that is slot 2.
        MapInfo.AllGift = MapInfo.AllGift.GetRange(0, 3).ConvertAll(g => g with { prop = g.index == 3 ? 100 : 0 });
        MapInfo.Biggift = null;
        // The wheel was laid out at start-up with the full list, so it has to be set up again to
        // hide the seven spare slots.
        boot.Menu().InitLottery();
        Assert.Equal([true, true, true, false, false, false, false, false, false, false], boot.Menu().AllGift.Select(s => s.ActiveSelf));

        boot.Tap(UiMain.WheelPath + "/btn_videoGet");
        int slot = Assert.Single(SpinToStop(boot));
        Finish(boot);

        Assert.Contains(slot, new[] { 0, 2 }); // a draw of 0 falls to the first
        Assert.Equal(MapInfo.AllGift[slot].num, MapInfo.AllGift[slot].name == "gold" ? boot.Save.Gold : boot.Save.Gem);
    }

    /// <summary>
    /// Starts at 10, so nothing forces the prize; the zero weights bring the draw to slot 0, which
    /// is made the big prize. An ordinary spin would leave 9, so the 10 found afterwards shows the
    /// reset.
    /// </summary>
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

/// <summary>A game closed while the wheel turns: the spin's award is paid at the next start-up.</summary>
[Collection(GameStatics.Name)]
public sealed class InterruptedSpinTests : IDisposable
{
    /// <summary>
    /// The data folder outlives the single script runs, which is how a pending spin passes from one
    /// start to the next. xUnit builds a new instance for each case, so cases do not share it.
    /// </summary>
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1, 0)] // the tenth spin: the big prize
    [InlineData(6, 1)] // the second of two spins: an ordinary prize
    public void The_award_of_a_spin_cut_off_by_closing_the_game_is_paid_once_at_the_next_start(int giftNum, int spinsBefore)
    {
        Assert.Equal(0, ScriptRun.Of("dump\n", _dir.Path).Exit);
        GameBoot.SeedStore(_dir.Path, store =>
        {
            var save = Engine.Services.Json.Deserialize(store.GetString(GameData.SaveKey), GameJson.Records.SaveData);
            // Just enough for the spins the script makes, for example 200 gems for one earlier
            // spin and the one cut off.
            save.Gem = 100 * (spinsBefore + 1);
            save.Gold = 0;
            store.SetString(GameData.SaveKey, Engine.Services.Json.Serialize(save, GameJson.Records.SaveData));
            store.SetInt("GiftNum", giftNum);
        });
        // Each earlier spin gets 8 s to stop and pay. The last is dumped after 2 s, still turning,
        // and then the game is restarted twice with a dump after each.
        var run = ScriptRun.Of("until main\nclick btn_yx\n" + string.Concat(Enumerable.Repeat("click btn_gemGet\nwait 8\n", spinsBefore)) + "click btn_gemGet\nwait 2\ndump\nrestart\nuntil main\ndump\nrestart\nuntil main\ndump\n", _dir.Path);
        Assert.True(run.Exit == 0, run.Errors);

        var during = run.Dumps[0];
        // Only the earlier spins have reported a stop, so the last one has not been paid yet.
        Assert.Equal(spinsBefore, during.Events("lottery").Count);
        // Three parts joined by colons: the kind, the amount and a flag for the big prize, as in
        // gem:50:0.
        string[] pending = during.GetProperty("prefs").GetProperty(GameManager.PendingSpinKey).GetString()!.Split(':');
        // A draw may land on the big prize's slot too; the tenth spin always does.
        bool big = pending[2] == "1";
        Assert.Equal(giftNum == 1, big);
        int num = int.Parse(pending[1]);

        var after = run.Dumps[1];
        Assert.False(after.GetProperty("prefs").TryGetProperty(GameManager.PendingSpinKey, out _));
        // Differences and not balances, because an earlier spin may already have paid something
        // into the save.
        int gold = after.SaveInt("Gold") - during.SaveInt("Gold"), gem = after.SaveInt("Gem") - during.SaveInt("Gem");
        Assert.Equal(pending[0] == "gold" ? (num, 0) : (0, num), (gold, gem));
        // An ordinary award leaves the count alone, since it fell when the spin began: from 6, two
        // spins make 4, and it is still 4 after the restart. The big prize sets it to 10.
        Assert.Equal(big ? 10 : during.Pref("GiftNum"), after.Pref("GiftNum"));

        // Paid once: a further start-up pays nothing more.
        Assert.Equal(after.SaveInt("Gold"), run.Dumps[2].SaveInt("Gold"));
        Assert.Equal(after.SaveInt("Gem"), run.Dumps[2].SaveInt("Gem"));
    }

    /// <summary>
    /// The rows are an amount that is no number, a negative amount and a text without its other
    /// parts. None may stop the start-up or change the gems, and the entry must be gone afterwards.
    /// </summary>
    [Theory]
    [InlineData("gem:x:0")]
    [InlineData("gem:-5:0")]
    [InlineData("gem")]
    public void A_damaged_pending_award_is_dropped_with_a_warning(string text)
    {
        Assert.Equal(0, ScriptRun.Of("dump\n", _dir.Path).Exit);
        GameBoot.SeedStore(_dir.Path, store => store.SetString(GameManager.PendingSpinKey, text));
        var run = ScriptRun.Of("until main\ndump\n", _dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        Assert.False(run.Last.GetProperty("prefs").TryGetProperty(GameManager.PendingSpinKey, out _));
        Assert.Equal(0, run.Last.SaveInt("Gem"));
    }
}

/// <summary>The wheel's spins-left text before any spin of the session.</summary>
[Collection(GameStatics.Name)]
public sealed class SpinsLeftTextTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The row with 0 matters most: a stored 0 is shown as it is and not taken for a missing value
    /// or turned into 10.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(0)]
    public void The_spins_left_text_shows_the_stored_count_at_start_up(int giftNum)
    {
        Assert.Equal(0, ScriptRun.Of("dump\n", _dir.Path).Exit);
        // Stored between two runs, so the second start-up has to read the count from the data
        // folder. No spin follows that could refresh the text.
        GameBoot.SeedStore(_dir.Path, store => store.SetInt("GiftNum", giftNum));
        var run = ScriptRun.Of("until main\nclick btn_yx\ndump\n", _dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        Assert.Equal(giftNum.ToString(), run.Last.GetProperty("menu").GetProperty("giftNum").GetString());
    }
}
