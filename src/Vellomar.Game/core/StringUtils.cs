using System.Globalization;

namespace Vellomar.Game;

public static class StringUtils
{
    public static readonly string[] unitList = { "", "K", "M" };

    /// <summary>Short form of an amount: 1.5K, 12.35K, 1.23M. Rounding happens after the division,
    /// so 999500 with no digits reads 1000K rather than carrying into M.</summary>
    public static string FormatCurrency(long num, int digit)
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
            return Round(x, digit).ToString("G7", CultureInfo.InvariantCulture) + unitList[i];
        Global.LogError("超出单位表中的最大单位");
        return num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Rounds halves toward plus infinity, in single precision.</summary>
    public static float Round(float value, int digits)
    {
        float p = MathF.Pow(10f, digits);
        return (int)MathF.Floor(p * value + 0.5f) / p;
    }
}
