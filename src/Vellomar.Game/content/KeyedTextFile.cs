using System.Text;

namespace Vellomar.Game;

/// <summary>
/// The keyed text file format: one record per line, "key,first,second". Reading drops empty
/// fields and removes every space from the two values; the first record of a key wins.
/// </summary>
public static class KeyedTextFile
{
    /// <summary>The lines of a text resource: its pieces between line feeds.</summary>
    public static string[] SplitLines(string text) => text.Split('\n');

    /// <summary>Adds the records of <paramref name="lines"/> to <paramref name="map"/>; keys already present keep their values.</summary>
    /// <param name="sourceName">Named in the error of a line with fewer than three fields.</param>
    public static void AddLines(Dictionary<string, (string First, string Second)> map, IReadOnlyList<string> lines, string sourceName)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            string[] pieces = line.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < 3)
                throw new ContentException(sourceName, $"line {i + 1}", "a record needs a key and two values", line);
            map.TryAdd(pieces[0], (RemoveSpaces(pieces[1]), RemoveSpaces(pieces[2])));
        }
    }

    /// <summary>The file text for <paramref name="map"/>, records in the map's order, each ending in a line feed.</summary>
    public static string Format(Dictionary<string, (string First, string Second)> map)
    {
        var text = new StringBuilder();
        foreach (var (key, (first, second)) in map)
            text.Append(key).Append(',').Append(first).Append(',').Append(second).Append('\n');
        return text.ToString();
    }

    static string RemoveSpaces(string value) => value.Replace(" ", "", StringComparison.Ordinal);
}
