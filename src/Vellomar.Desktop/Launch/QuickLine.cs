using System.Globalization;

namespace Vellomar.Desktop.Launch;

/// <summary>
/// Reads a command line that needs no parser: every token a known option spelt in full, each value a separate
/// plain token, no option twice, every rule of the full parser met. Null for anything else, which the full
/// parser then reads (and reports). On what it accepts it gives what the full parser gives.
/// </summary>
internal static class QuickLine
{
    public static LaunchOptions? TryRead(string[] args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool windowed = false, fullscreen = false;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!seen.Add(name)) return null;
            switch (name)
            {
                case "--headless": o = o with { Headless = true }; continue;
                case "--windowed": windowed = true; continue;
                case "--fullscreen": fullscreen = true; continue;
                case "--mute": o = o with { Mute = true }; continue;
                case "--demo": o = o with { Demo = true }; continue;
                case "--autoplay": o = o with { Autoplay = true }; continue;
            }
            // A boolean flag may also take "true" or "false" after it; such a line goes to the full parser.
            if (i + 1 >= args.Length || !PlainValue(args[i + 1], name == "--script")) return null;
            string value = args[++i];
            switch (name)
            {
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--resources": o = o with { ResourcesDir = value }; break;
                case "--script": o = o with { ScriptPath = value }; break;
                case "--screenshot": o = o with { ScreenshotPath = value }; break;
                case "--record": o = o with { RecordPath = value }; break;
                case "--lang" when value is "zh" or "en": o = o with { Language = value }; break;
                case "--seed" when Digits(value, out long seed) && seed <= int.MaxValue: o = o with { Seed = (int)seed }; break;
                case "--clock" when Digits(value, out long clock): o = o with { ClockUnixSeconds = clock }; break;
                case "--seconds" when Digits(value, out long seconds) && seconds > 0: o = o with { Seconds = seconds }; break;
                case "--frames" when Positive(value, out int frames): o = o with { Frames = frames }; break;
                case "--width" when Positive(value, out int width): o = o with { Width = width }; break;
                case "--height" when Positive(value, out int height): o = o with { Height = height }; break;
                default: return null;
            }
        }
        if (windowed && fullscreen) return null;
        if (o.ScreenshotPath is not null && o.Frames is null) return null;
        if (o.ScriptPath is not null && (o.Frames is not null || o.Demo)) return null;
        if (o.Demo && (o.Autoplay || o.RecordPath is not null)) return null;
        return o with { FullScreen = fullscreen ? true : windowed ? false : null };
    }

    // Not empty, not option-like and not a response file ("@file"); standard input's "-" only for a script.
    static bool PlainValue(string value, bool dashAllowed) =>
        value.Length > 0 && (value[0] != '-' || (dashAllowed && value == "-")) && value[0] != '@';

    // Plain decimal digits read alike in every culture; signs, spaces and separators go to the full parser.
    static bool Digits(string value, out long number)
    {
        number = 0;
        if (value.Length is 0 or > 18) return false;
        foreach (char c in value)
            if (c is < '0' or > '9') return false;
        return long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    static bool Positive(string value, out int number)
    {
        number = Digits(value, out long n) && n is >= 1 and <= int.MaxValue ? (int)n : 0;
        return number > 0;
    }
}
