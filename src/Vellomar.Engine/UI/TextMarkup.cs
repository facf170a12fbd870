using System.Text;

namespace Vellomar.Engine.UI;

/// <summary>
/// Colour markup of UI texts: <c>&lt;color='#RRGGBB'&gt;…&lt;/color&gt;</c>, also with double quotes or none,
/// eight hex digits for alpha, or a plain colour name; tags nest. Anything that is not a well-formed tag is
/// shown as written: a stray closing tag, an unknown colour, and a tag that never closes (then everything
/// from that tag on is shown literally in the colour before it).
/// </summary>
public static class TextMarkup
{
    const string Close = "</color>";

    /// <summary>Writes the shown text to <paramref name="display"/> and its colour runs to <paramref name="runs"/>
    /// (both cleared first). Returns a description of the first problem, or null for clean markup.</summary>
    public static string? Parse(string source, Color baseColor, StringBuilder display, List<TextRun> runs)
    {
        var stack = new List<(Color color, int at)>();
        string? problem = null;
        int unclosed = ParseRange(source, source.Length, baseColor, display, runs, stack, ref problem);
        if (unclosed >= 0)
        {
            ParseRange(source, unclosed, baseColor, display, runs, stack, ref problem);
            int start = display.Length;
            display.Append(source, unclosed, source.Length - unclosed);
            AddRun(runs, start, display.Length - start, baseColor);
            problem ??= $"<color> tag at character {unclosed} is never closed";
        }
        return problem;
    }

    // Returns the source index of the outermost tag still open at the end, or -1.
    static int ParseRange(string s, int end, Color baseColor, StringBuilder display, List<TextRun> runs,
        List<(Color color, int at)> stack, ref string? problem)
    {
        display.Clear();
        runs.Clear();
        stack.Clear();
        var current = baseColor;
        int runStart = 0;
        int i = 0;
        while (i < end)
        {
            char ch = s[i];
            if (ch == '<')
            {
                if (TryOpen(s, i, end, out int len, out var color, ref problem))
                {
                    AddRun(runs, runStart, display.Length - runStart, current);
                    runStart = display.Length;
                    stack.Add((current, i));
                    current = color;
                    i += len;
                    continue;
                }
                if (stack.Count > 0 && i + Close.Length <= end && string.Compare(s, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    AddRun(runs, runStart, display.Length - runStart, current);
                    runStart = display.Length;
                    current = stack[^1].color;
                    stack.RemoveAt(stack.Count - 1);
                    i += Close.Length;
                    continue;
                }
            }
            display.Append(ch);
            i++;
        }
        AddRun(runs, runStart, display.Length - runStart, current);
        return stack.Count > 0 ? stack[0].at : -1;
    }

    static bool TryOpen(string s, int i, int end, out int length, out Color color, ref string? problem)
    {
        const string open = "<color=";
        length = 0;
        color = default;
        if (i + open.Length > end || string.Compare(s, i, open, 0, open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int close = s.IndexOf('>', i + open.Length, end - i - open.Length);
        if (close < 0) return false;
        var value = s.AsSpan(i + open.Length, close - i - open.Length).Trim();
        if (value.Length >= 2 && (value[0] == '\'' || value[0] == '"') && value[^1] == value[0]) value = value[1..^1];
        if (!TryColor(value, out color))
        {
            problem ??= $"unknown colour '{value.ToString()}' at character {i}";
            return false;
        }
        length = close - i + 1;
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out c);
        c = v.ToString().ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1, 0.65f, 0),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }

    static void AddRun(List<TextRun> runs, int start, int length, Color color)
    {
        if (length <= 0) return;
        if (runs.Count > 0 && runs[^1].Color == color && runs[^1].Start + runs[^1].Length == start)
            runs[^1] = runs[^1] with { Length = runs[^1].Length + length };
        else runs.Add(new TextRun(start, length, color));
    }
}
