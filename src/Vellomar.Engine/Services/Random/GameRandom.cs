namespace Vellomar.Engine.Services;

/// <summary>
/// The seeded generator behind every draw the game rules make (xoshiro128**, seeded through splitmix32),
/// so a seed reproduces a session on every runtime. Integer ranges exclude the upper bound; float
/// ranges include both bounds.
/// </summary>
public sealed class GameRandom
{
    // 2^24: floats have 24 significant bits, so this many steps between the bounds are all distinct.
    private const uint FloatSteps = 1u << 24;

    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    /// <summary>A uniform float from min to max, both reachable. Bounds may come in either order.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        // The blend returns each bound exactly at t = 0 and t = 1; the clamp guards the last ulp in between.
        var value = minInclusive * (1f - t) + maxInclusive * t;
        var low = MathF.Min(minInclusive, maxInclusive);
        var high = MathF.Max(minInclusive, maxInclusive);
        return Math.Clamp(value, low, high);
    }

    /// <summary>A uniform float from 0 to 1, both included.</summary>
    public float Value => Below(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A non-negative integer, 0 to int.MaxValue.</summary>
    public int Next() => (int)(NextUInt() >> 1);

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Unbiased integer in [0, span) by Lemire's multiply-and-reject.</summary>
    private uint Below(uint span)
    {
        var product = (ulong)NextUInt() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    private static uint RotateLeft(uint value, int count) => (value << count) | (value >> (32 - count));
}
