/*
 * Checks the bounds of GameRandom's integer and float ranges and that a seed fixes its sequence.
 * Integer ranges leave out the upper bound, while float ranges can return both. Every generator
 * here has a fixed seed, so even the statistical checks do not vary from run to run.
 */
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class GameRandomTests
{
    [Fact]
    public void Integer_ranges_reach_every_value_but_the_upper_bound()
    {
        var random = new GameRandom(7);
        var seen = new int[4];
        for (var i = 0; i < 10_000; i++)
            seen[random.Range(0, 4)]++;
        // 10,000 draws over 4 values average 2,500 each, and 300 either way is about seven
        // standard deviations.
        Assert.All(seen, count => Assert.InRange(count, 2_200, 2_800));

        for (var i = 0; i < 1_000; i++)
        {
            // The width of this range, 4294967295, does not fit in an int, so subtracting the
            // bounds as ints would overflow.
            var wide = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, wide);
            Assert.InRange(random.Range(-3, -1), -3, -2);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0.4f, 1.4f)]
    [InlineData(-2.5f, 0.1f)]
    [InlineData(0f, 1f)]
    [InlineData(3f, -3f)]
    public void Float_ranges_stay_inside_and_reach_both_bounds(float min, float max)
    {
        var low = MathF.Min(min, max);
        var high = MathF.Max(min, max);
        // Draws that hit a bound are 1 in 2^24, so search seeds for one that does.
        var hitLow = false;
        var hitHigh = false;
        var random = new GameRandom(0);
        // At those odds 80,000,000 draws hit a given bound about 4.8 times on average; the cap
        // ends the loop for a generator that cannot reach one.
        for (var draw = 0; draw < 80_000_000 && !(hitLow && hitHigh); draw++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, low, high);
            hitLow |= value == low;
            hitHigh |= value == high;
        }
        Assert.True(hitLow && hitHigh, "a bound was never drawn");
    }

    [Fact]
    public void A_seed_fixes_the_sequence_on_every_runtime()
    {
        var a = new GameRandom(12345);
        var first = Enumerable.Range(0, 5).Select(_ => a.Next()).ToArray();
        // Pinned: replays and seeded test runs depend on these never changing.
        Assert.Equal(Expected12345, first);

        a.Reseed(12345);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => a.Next()).ToArray());
        var other = new GameRandom(12346);
        Assert.NotEqual(first, Enumerable.Range(0, 5).Select(_ => other.Next()).ToArray());
    }

    private static readonly int[] Expected12345 = [259333728, 220222231, 2116446496, 1878928811, 1969509406];
}
