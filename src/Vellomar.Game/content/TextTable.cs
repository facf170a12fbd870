namespace Vellomar.Game;

/// <summary>A tab-separated text table: one row per line-feed piece, one column per tab cell.</summary>
public static class TextTable
{
    /// <summary>
    /// A trailing line feed gives a last, empty row; cells a short line lacks stay null; a
    /// carriage return before a line feed stays in the line's last cell.
    /// </summary>
    public static string?[,] Parse(string text)
    {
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
