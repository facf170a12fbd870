/*
 * Keeps one bit per key in two 64-bit words, the low one for keys 0 to 63 and the high one for 64
 * to 127; Add, Remove and Of change bits through Set, and equality compares both words.
 */
namespace Vellomar.Engine.Services;

/// <summary>A set of keys as a 128-bit mask: a value, so copying one costs nothing.</summary>
public struct KeySet : IEquatable<KeySet>
{
    private ulong _low;
    private ulong _high;

    public readonly bool IsEmpty => _low == 0 && _high == 0;

    public readonly bool Contains(Key key)
    {
        var bit = (int)key;
        return bit < 64 ? (_low & (1UL << bit)) != 0 : (_high & (1UL << (bit - 64))) != 0;
    }

    public void Add(Key key) => Set(key, true);

    public void Remove(Key key) => Set(key, false);

    public void Clear() => _low = _high = 0;

    public void Set(Key key, bool held)
    {
        var bit = (int)key;
        // The cast turns a negative value into a huge one, so this single test refuses both ends
        // of the range.
        if ((uint)bit >= 128)
            throw new ArgumentOutOfRangeException(nameof(key));
        ref var word = ref bit < 64 ? ref _low : ref _high;
        // Key 70 gives 70 & 63 = 6, so it is bit 6 of the high word.
        var mask = 1UL << (bit & 63);
        word = held ? word | mask : word & ~mask;
    }

    public static KeySet Of(params ReadOnlySpan<Key> keys)
    {
        var set = new KeySet();
        foreach (var key in keys)
            set.Add(key);
        return set;
    }

    public readonly bool Equals(KeySet other) => _low == other._low && _high == other._high;

    public override readonly bool Equals(object? obj) => obj is KeySet other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_low, _high);

    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);

    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);
}
