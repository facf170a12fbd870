using System.Globalization;

namespace Vellomar.Game;

/// <summary>
/// What the side-table readers accept. The shipped tables are a few dozen rows; a damaged one (a cell
/// reference far out in the sheet, a line of endless tabs) must be refused with a clear message before
/// a grid is allocated for it, not fail with out-of-memory.
/// </summary>
public static class TableLimits
{
    public const int MaxRows = 65_536;
    public const int MaxColumns = 256;
    public const long MaxCells = 1_000_000;
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <exception cref="ContentException">The grid would be larger than a side table may be.</exception>
    public static void CheckGrid(long rows, long columns, string file, string location)
    {
        if (rows > MaxRows)
            throw new ContentException(file, location, $"{Str(rows)} rows; a side table has at most {Str(MaxRows)}");
        if (columns > MaxColumns)
            throw new ContentException(file, location, $"{Str(columns)} columns; a side table has at most {Str(MaxColumns)}");
        if (rows * columns > MaxCells)
            throw new ContentException(file, location, $"{Str(rows)} × {Str(columns)} cells; a side table has at most {Str(MaxCells)}");
    }

    /// <exception cref="ContentException">The file is larger than a side table may be.</exception>
    public static void CheckFileSize(long bytes, string file)
    {
        if (bytes > MaxFileBytes)
            throw new ContentException(file, "the file", $"{Str(bytes)} bytes; a side table file has at most {Str(MaxFileBytes)}");
    }

    static string Str(long v) => v.ToString(CultureInfo.InvariantCulture);
}
