using System.Globalization;

namespace Vellomar.Game;

/// <summary>A tab-separated text table: one row per line-feed piece, one column per tab cell.</summary>
public static class TextTable
{
    /// <summary>
    /// A trailing line feed gives a last, empty row; cells a short line lacks stay null; a
    /// carriage return before a line feed stays in the line's last cell.
    /// </summary>
    /// <param name="sourceName">Named in the error of a table too large to be a side table.</param>
    /// <exception cref="ContentException">The table is larger than <see cref="TableLimits"/> allow.</exception>
    public static string?[,] Parse(string text, string sourceName = "floor2")
    {
        CheckSize(text, sourceName);
        string[] lines = text.Split('\n');
        var grid = new string?[lines.Length, getLenthe(lines)];
        for (int r = 0; r < lines.Length; r++)
        {
            string[] cells = lines[r].Split('\t');
            for (int c = 0; c < cells.Length; c++)
                grid[r, c] = cells[c];
        }
        return grid;
    }

    /// <summary>Counts rows and cells before anything is split, so a damaged table costs no more than its text.</summary>
    static void CheckSize(string text, string sourceName)
    {
        long rows = 1, widest = 1, cells = 1;
        int widestLine = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\t')
            {
                if (++cells > widest)
                {
                    widest = cells;
                    widestLine = (int)rows;
                }
            }
            else if (c == '\n')
            {
                rows++;
                cells = 1;
            }
        }
        string where = widest > TableLimits.MaxColumns ? "line " + widestLine.ToString(CultureInfo.InvariantCulture) : "the table";
        TableLimits.CheckGrid(rows, widest, sourceName, where);
    }

    /// <summary>The largest number of tab-separated cells of any line.</summary>
    public static int getLenthe(string[] lines)
    {
        int widest = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int cells = 1;
            string line = lines[i];
            for (int c = 0; c < line.Length; c++)
                if (line[c] == '\t')
                    cells++;
            if (cells > widest)
                widest = cells;
        }
        return widest;
    }
}
