using System.Globalization;

namespace Vellomar.Game;

public static class StringUtils
{
    public static readonly string[] unitList = { "", "K", "M" };

    /// <summary>Short form of an amount: 1.5K, 12.35K, 1.23M. Rounding happens after the division,
    /// so 999500 with no digits reads 1000K rather than carrying into M.</summary>
    public static string FormatCurrency(long num, int digit)
    {
        Span<char> chars = stackalloc char[MaxChars];
        return new string(chars[..WriteCurrency(num, digit, chars)]);
    }

    /// <summary>Enough room for any text these helpers write.</summary>
    public const int MaxChars = 48;

    /// <summary><see cref="FormatCurrency"/> into a caller's buffer (<see cref="MaxChars"/> long): no string made.
    /// Returns how many characters it wrote.</summary>
    public static int WriteCurrency(long num, int digit, Span<char> into)
    {
        float x = num;
        int i = 0;
        if (num >= 1000)
        {
            do
            {
                x /= 1000f;
                i++;
            }
            while (x >= 1000f);
        }
        if (i < unitList.Length)
        {
            Round(x, digit).TryFormat(into, out int n, "G7", CultureInfo.InvariantCulture);
            unitList[i].AsSpan().CopyTo(into[n..]);
            return n + unitList[i].Length;
        }
        Global.LogError("超出单位表中的最大单位");
        num.TryFormat(into, out int m, default, CultureInfo.InvariantCulture);
        return m;
    }

    /// <summary>Rounds halves toward plus infinity, in single precision.</summary>
    public static float Round(float value, int digits)
    {
        float p = MathF.Pow(10f, digits);
        return (int)MathF.Floor(p * value + 0.5f) / p;
    }
}
