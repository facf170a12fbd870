using System.Text;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The language texts are shown in. Chinese is how every text is written and shown by default;
/// English is looked up in <see cref="EnglishTexts"/> at draw time, so the game's own state, its
/// dumps and its saves never see the English form.
/// </summary>
public static class GameText
{
    public const string Chinese = "zh", English = "en";

    /// <summary>Shows the world's texts in <paramref name="language"/> ("zh" or "en"; anything else is Chinese).</summary>
    public static void Apply(World world, string? language)
    {
        var ui = UIContext.Of(world);
        if (language == English)
        {
            if (ui.Translate?.Target is not EnglishTranslator) ui.Translate = new EnglishTranslator().Translate;
        }
        else if (ui.Translate != null) ui.Translate = null;
    }

    /// <summary>The key of a text in the table: every run of digits outside a colour tag becomes {0}, {1}…,
    /// in order; <paramref name="numbers"/> gets the runs. Null when the text has no Chinese letter to translate.</summary>
    public static string? Pattern(string text, List<string>? numbers = null)
    {
        if (!HasChinese(text)) return null;
        var key = new StringBuilder(text.Length + 8);
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (c == '<')
            {
                int end = text.IndexOf('>', i);
                if (end < 0) end = text.Length - 1;
                key.Append(text, i, end - i + 1);
                i = end + 1;
                continue;
            }
            if (char.IsAsciiDigit(c))
            {
                int start = i;
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || (text[i] == '.' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))) i++;
                // Large numbers are shown with a unit: "1.2K".
                if (i < text.Length && text[i] is 'K' or 'M') i++;
                numbers?.Add(text[start..i]);
                key.Append('{').Append(n++).Append('}');
                continue;
            }
            key.Append(c);
            i++;
        }
        return key.ToString();
    }

    public static bool HasChinese(string text)
    {
        foreach (char c in text)
            if (c is >= '\u3000' and <= '\u9fff' or >= '\uff00' and <= '\uffef') return true;
        return false;
    }

    /// <summary>The English form of a text, or null when the table lacks it. A text made of lines, or of
    /// words joined by spaces, is translated piece by piece when the table lacks it whole.</summary>
    public static string? ToEnglish(string text)
    {
        if (!HasChinese(text)) return text;
        if (Lookup(text) is { } whole) return whole;
        if (text.Contains('\n')) return Pieces(text, '\n');
        if (text.Contains(' ')) return Pieces(text, ' ');
        return null;
    }

    static string? Pieces(string text, char separator)
    {
        var pieces = text.Split(separator);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!HasChinese(pieces[i])) continue;
            if (ToEnglish(pieces[i]) is not { } piece) return null;
            pieces[i] = piece;
        }
        return string.Join(separator, pieces);
    }

    static string? Lookup(string text)
    {
        var numbers = new List<string>();
        string? key = Pattern(text, numbers);
        if (key == null || !EnglishTexts.Table.TryGetValue(key, out var english)) return null;
        if (numbers.Count == 0) return english;
        var sb = new StringBuilder(english.Length + 8);
        for (int i = 0; i < english.Length; i++)
        {
            if (english[i] == '{')
            {
                int close = english.IndexOf('}', i);
                if (close > i && int.TryParse(english.AsSpan(i + 1, close - i - 1), out int at) && at < numbers.Count)
                {
                    sb.Append(numbers[at]);
                    i = close;
                    continue;
                }
            }
            sb.Append(english[i]);
        }
        return sb.ToString();
    }

    /// <summary>One session's English: remembers what it worked out, and shows a text the table lacks as written.</summary>
    sealed class EnglishTranslator
    {
        const int MaxRemembered = 4096;
        readonly Dictionary<string, string> _done = new(StringComparer.Ordinal);

        public string Translate(string text)
        {
            if (_done.TryGetValue(text, out var shown)) return shown;
            shown = ToEnglish(text) ?? text;
            if (_done.Count >= MaxRemembered) _done.Clear();
            _done[text] = shown;
            return shown;
        }
    }
}
