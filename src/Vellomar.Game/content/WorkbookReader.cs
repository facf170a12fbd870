using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace Vellomar.Game;

/// <summary>Reads the first sheet of a workbook into a grid of texts.</summary>
public static class WorkbookReader
{
    static WorkbookReader()
    {
        // The reader asks for legacy code pages even for .xlsx; .NET only has them through this provider.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>
    /// One row per sheet row, one column per sheet column. Numbers are written invariantly;
    /// an empty cell reads as "". The caller keeps ownership of <paramref name="stream"/>.
    /// </summary>
    public static string[,] ReadFirstSheet(Stream stream)
    {
        using var reader = ExcelReaderFactory.CreateReader(stream, new ExcelReaderConfiguration { LeaveOpen = true });
        int columns = reader.FieldCount;
        int rows = reader.RowCount;
        var grid = new string[rows, columns];
        for (int r = 0; r < rows; r++)
        {
            bool hasRow = reader.Read();
            for (int c = 0; c < columns; c++)
                grid[r, c] = hasRow && c < reader.FieldCount
                    ? Convert.ToString(reader.GetValue(c), CultureInfo.InvariantCulture) ?? ""
                    : "";
        }
        return grid;
    }
}
