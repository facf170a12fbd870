namespace Vellomar.Game;

/// <summary>
/// Sums of amounts the player keeps (gold, gems, experience, levels) stop at the ends of the 32-bit
/// range instead of wrapping: a hand-edited or absurd amount must never turn a fortune negative.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Clamp(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
