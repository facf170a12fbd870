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
    /// <param name="sourceName">Named in the error of a workbook that cannot be read or is too large.</param>
    /// <exception cref="ContentException">The workbook is damaged or larger than <see cref="TableLimits"/> allow.</exception>
    public static string[,] ReadFirstSheet(Stream stream, string sourceName = "Tables/floor2.xlsx")
    {
        if (stream.CanSeek) TableLimits.CheckFileSize(stream.Length, sourceName);
        try
        {
            using var reader = ExcelReaderFactory.CreateReader(stream, new ExcelReaderConfiguration { LeaveOpen = true });
            int columns = reader.FieldCount;
            int rows = reader.RowCount;
            // The reader takes the sheet's size from its cell references; a damaged one may claim millions.
            TableLimits.CheckGrid(rows, columns, sourceName, "sheet 1");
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
        catch (Exception e) when (e is not ContentException)
        {
            // The workbook library reports damage in its own many ways; to the game they are all one.
            throw new ContentException(sourceName, "the file", "not a readable workbook: " + e.GetType().Name + ": " + e.Message, inner: e);
        }
    }
}
