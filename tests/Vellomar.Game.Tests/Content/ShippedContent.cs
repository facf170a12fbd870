/*
 * Gives the content tests one way to reach the shipped resources: Text reads a file below Root,
 * and Level parses one floor from it. Nothing is cached, so each call reads the disk again.
 */
using System.Text;

namespace Vellomar.Game.Tests.Content;

/// <summary>The resource files the game ships, as copied next to the test assembly.</summary>
internal static class ShippedContent
{
    public static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string Text(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath), Encoding.UTF8);

    public static CurrInfo Level(int n) => LevelDefinitionReader.Read(Text($"MapInfo/{n}.xml"), "MapInfo/" + n);

    public static List<CurrInfo> AllLevels()
    {
        var levels = new List<CurrInfo>();
        // Floor n ends up at index n - 1.
        for (int n = 1; n <= 30; n++)
            levels.Add(Level(n));
        return levels;
    }

    /// <summary>
    /// One character in the range 4E00 to 9FFF is enough; an empty text gives false.
    /// </summary>
    public static bool HasChinese(string text)
    {
        foreach (char c in text)
            if (c >= '\u4E00' && c <= '\u9FFF')
                return true;
        return false;
    }
}
