/*
 * Checks the Global, StringUtils and GameManager helpers that need a world but no booted game. The
 * constructor makes a seeded world current through GameContext.Begin, and Dispose resets the
 * context so that nothing passes to the next test. Randomness, time, vibration and stored switches
 * are reached through that world, which lets the tests replace the clock or count vibrations.
 * Several cases sit right on a boundary, because the rounding and comparison rules are what
 * callers depend on.
 */
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game.Tests.Core;

/// <summary>The registry's helpers and the amount format, on a bare world.</summary>
public sealed class HelperTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random tests draw the same numbers on each run.
    /// </summary>
    readonly World _world = new(seed: 11);

    public HelperTests() => GameContext.Begin(_world);

    public void Dispose() => GameContext.Reset();

    /// <summary>
    /// A draw belongs to the first index whose running total reaches it. With 40, 30, 20, 10 the
    /// totals are 40, 70, 90, 100, so 70 gives index 1 and 71 gives index 2. A draw of 0 stops at
    /// index 0 even if its weight is 0, and an empty table also answers 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40, 30, 20, 10 }, 0, 0)]
    [InlineData(new[] { 40, 30, 20, 10 }, 40, 0)]
    [InlineData(new[] { 40, 30, 20, 10 }, 41, 1)]
    [InlineData(new[] { 40, 30, 20, 10 }, 70, 1)]
    [InlineData(new[] { 40, 30, 20, 10 }, 71, 2)]
    [InlineData(new[] { 40, 30, 20, 10 }, 91, 3)]
    [InlineData(new[] { 40, 30, 20, 10 }, 100, 3)]
    [InlineData(new[] { 0, 100 }, 0, 0)]
    [InlineData(new[] { 0, 100 }, 1, 1)]
    [InlineData(new[] { 50, 30 }, 95, 0)] // short weights leave the rest to the first
    [InlineData(new int[0], 5, 0)]
    public void Weighted_choice_walks_down_the_weights(int[] rate, int draw, int expected) =>
        Assert.Equal(expected, Global.PickByDraw(rate, draw));

    [Fact]
    public void Weighted_choice_reaches_every_index_only_within_bounds()
    {
        var seen = new int[4];
        // The smallest weight is 10 in 100, or about 500 of 5000 draws, so an index that is never
        // seen points to a broken walk and not to bad luck.
        for (int i = 0; i < 5000; i++) seen[Global.randRate(new[] { 40, 30, 20, 10 }, 100)]++;
        Assert.All(seen, n => Assert.True(n > 0));
        Assert.Equal(0, Enumerable.Range(0, 200).Count(_ => Global.randRate(new[] { 100 }, 100) != 0));
    }

    [Fact]
    public void Distinct_draws_are_distinct_and_impossible_asks_fail_at_once()
    {
        var all = Global.GetRandomNum(5, 5);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, all.Order());
        Assert.Empty(Global.GetRandomNum(7, 0));
        // Four distinct values cannot come from three, so the call must throw instead of drawing
        // again without end.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Global.GetRandomNum(3, 4));
        Assert.Contains("4 distinct", e.Message);
    }

    [Fact]
    public void Random_ranges_keep_their_bounds()
    {
        for (int i = 0; i < 20000; i++)
        {
            // The integer range leaves out its upper bound, so 0 to 4 yields 0 to 3; the float
            // range may touch both ends.
            Assert.InRange(Global.getRandomInt(0, 4), 0, 3);
            Assert.InRange(Global.getRandom(0.4f, 1.4f), 0.4f, 1.4f);
        }
    }

    /// <summary>
    /// Amounts below 1000, negative ones included, stay plain. The unit is chosen before rounding,
    /// so 999500 with no digits becomes 1000K and not 1M. A billion has no unit and is printed in
    /// full.
    /// </summary>
    [Theory]
    [InlineData(999L, 2, "999")]
    [InlineData(1000L, 2, "1K")]
    [InlineData(1500L, 1, "1.5K")]
    [InlineData(12345L, 2, "12.35K")]
    [InlineData(1234567L, 2, "1.23M")]
    [InlineData(999500L, 0, "1000K")]
    [InlineData(-1500L, 2, "-1500")]
    [InlineData(1000000000L, 2, "1000000000")]
    public void Amounts_have_a_short_form(long amount, int digits, string expected) =>
        Assert.Equal(expected, StringUtils.FormatCurrency(amount, digits));

    [Fact]
    public void Amounts_beyond_the_unit_table_log_an_error()
    {
        var errors = new List<string>();
        using var _ = _world.Log.SubscribeMainThread(m => { if (m.IsError) errors.Add(m.Text); });
        StringUtils.FormatCurrency(1000000000L, 2);
        Assert.Contains("超出单位表中的最大单位", errors);
    }

    /// <summary>
    /// Halves move towards positive infinity, so -1.5 becomes -1 and not -2.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 0, -1f)]
    [InlineData(2.5f, 0, 3f)]
    [InlineData(1.234f, 2, 1.23f)]
    public void Round_sends_halves_up(float value, int digits, float expected) =>
        Assert.Equal(expected, StringUtils.Round(value, digits));

    /// <summary>
    /// The rows fit 24 × floor + 36 for type 3 and 4 × floor + 6 for type 4; floor 5 gives 156 and
    /// 26.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 60)]
    [InlineData(1, 4, 10)]
    [InlineData(5, 3, 156)]
    [InlineData(5, 4, 26)]
    public void Reward_size_grows_with_the_stage(int floor, int type, int expected)
    {
        GameData.saveData.Currfloor = floor;
        Assert.Equal(expected, Global.GetMoney(type));
    }

    [Fact]
    public void Time_stamp_reads_the_worlds_clock_to_the_nearest_second()
    {
        _world.UtcClock = new ManualClock(DateTime.UnixEpoch.AddSeconds(1234.5));
        Assert.Equal(1234, Global.GetTimeStampSecond()); // halves to even
        _world.UtcClock = new ManualClock(DateTime.UnixEpoch.AddSeconds(1235.5));
        Assert.Equal(1236, Global.GetTimeStampSecond());
    }

    [Fact]
    public void Vibration_reaches_the_device_unless_switched_off_or_on_the_short_video_host()
    {
        Global.Vibrate();
        Global.LongVibrate();
        Assert.Equal((1, 1), (_world.Device.ShortVibrations, _world.Device.LongVibrations));

        // A stored 1 switches vibration off and 0 switches it on again. The switch is put back
        // before the host changes, so the last call is stopped by the host style alone.
        _world.Store.SetInt("vibrate", 1);
        Global.Vibrate();
        Global.LongVibrate();
        _world.Store.SetInt("vibrate", 0);
        Config.Intance._gamesStyle = Config.GameStyle.抖音;
        Global.Vibrate();
        Assert.Equal((1, 1), (_world.Device.ShortVibrations, _world.Device.LongVibrations));
    }

    [Fact]
    public void Delayed_call_follows_the_tween_clock()
    {
        int calls = 0;
        Global.setTimeout(0.3f, () => calls++);
        // 17 steps make 0.283 seconds and 19 make 0.317. Step 18 lands on 0.3 itself, where float
        // rounding decides, so the test checks on either side of it.
        for (int i = 0; i < 17; i++) _world.Step(1f / 60f);
        Assert.Equal(0, calls);
        for (int i = 0; i < 2; i++) _world.Step(1f / 60f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Experience_text_rounds_halves_to_even_in_single_precision()
    {
        // 10 of 32 is 31.25%, a tie at one decimal, and the even digit 2 wins.
        Assert.Equal("31.2%", GameManager.ExpPercentText(10, 32));
        Assert.Equal("0%", GameManager.ExpPercentText(0, 128));
        Assert.Equal("50%", GameManager.ExpPercentText(16, 32));
    }

    [Fact]
    public void Save_record_describes_itself()
    {
        var d = new SaveData { Level = 2, CurrempValue = 5, Currfloor = 3, Tili = 1, Gold = 10, Gem = 4, AllTalentState = { 1, 0 } };
        Assert.Equal("Level 当前角色等级:2\nCurrempValue当前角色经验:5\nCurrfloor 当前关卡:3\nTili 体力:1\nGold 金币:10\nGem 钻石:4\nAllTalentState:\nKey:0->Value:1\nKey:1->Value:0\n", d.ToString());
    }
}
