using System.IO.Compression;
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace Vellomar.Tools.Content;

/// <summary>
/// The floor overview ("floor2", as text and as workbook) and the pet unlock list. Both hold
/// the same rows; the notes column is left empty on most floors on purpose, so both readers'
/// handling of empty cells is exercised by shipped data.
/// </summary>
static class SideTables
{
    static readonly string[] ThemeNames = { "草原", "沙漠", "雪地" };

    public static List<string?[]> FloorRows(List<Level> levels)
    {
        var rows = new List<string?[]> { new string?[] { "id", "名称", "主题", "阶段", "路段", "备注" } };
        foreach (var l in levels)
        {
            string? note = l.Number % 10 == 0 ? "主题终点" : l.Number == 1 ? "新手关" : null;
            var cells = new List<string?> { l.Number.ToString(), l.Name, ThemeNames[LevelCurve.Theme(l.Number)], l.Stages.ToString(), l.WayNum.ToString() };
            // The text table simply stops a line early where the note is missing.
            if (note is not null) cells.Add(note);
            rows.Add(cells.ToArray());
        }
        return rows;
    }

    /// <summary>Tab-separated, line feeds, no trailing line feed (it would add an empty row).</summary>
    public static string FloorText(List<string?[]> rows) =>
        string.Join("\n", rows.Select(r => string.Join("\t", r)));

    /// <summary>Key, unlock floor, gold price. Spaces inside values are allowed: readers drop them.</summary>
    public const string PetLockText =
        "pet_1,1,0\n" +
        "pet_2, 5 ,500\n" +
        "pet_3,10,1 200\n" +
        "pet_4, 15, 2 000\n" +
        "pet_5,20,5000";

    /// <summary>Writes the workbook the same, byte for byte, every time: fixed part ids and entry times.</summary>
    public static void WriteWorkbook(string path, List<string?[]> rows)
    {
        using (var doc = SpreadsheetDocument.Create(path, SpreadsheetDocumentType.Workbook))
            FillWorkbook(doc, rows);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Update);
        foreach (var entry in zip.Entries) entry.LastWriteTime = FixedTime;
    }

    static readonly DateTimeOffset FixedTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    static void FillWorkbook(SpreadsheetDocument doc, List<string?[]> rows)
    {
        var workbookPart = doc.AddNewPart<WorkbookPart>("application/vnd.openxmlformats-officedocument.spreadsheetml.sheet.main+xml", "rId1");
        workbookPart.Workbook = new Workbook();
        var sheetPart = workbookPart.AddNewPart<WorksheetPart>("rId1");
        var data = new SheetData();
        for (int r = 0; r < rows.Count; r++)
        {
            var row = new Row { RowIndex = (uint)(r + 1) };
            for (int c = 0; c < rows[r].Length; c++)
            {
                string? text = rows[r][c];
                if (text is null) continue;
                var cell = new Cell { CellReference = ColumnName(c) + (r + 1) };
                // Numbers are stored as numbers so the reader's invariant conversion is used.
                if (r > 0 && int.TryParse(text, out _))
                {
                    cell.DataType = CellValues.Number;
                    cell.CellValue = new CellValue(text);
                }
                else
                {
                    cell.DataType = CellValues.InlineString;
                    cell.InlineString = new InlineString(new Text(text));
                }
                row.Append(cell);
            }
            data.Append(row);
        }
        sheetPart.Worksheet = new Worksheet(data);
        var sheets = workbookPart.Workbook.AppendChild(new Sheets());
        sheets.Append(new Sheet { Id = workbookPart.GetIdOfPart(sheetPart), SheetId = 1, Name = "floor2" });
        // A second sheet proves that only the first one is read.
        var otherPart = workbookPart.AddNewPart<WorksheetPart>("rId2");
        otherPart.Worksheet = new Worksheet(new SheetData(new Row(new Cell { CellReference = "A1", DataType = CellValues.InlineString, InlineString = new InlineString(new Text("unused")) }) { RowIndex = 1 }));
        sheets.Append(new Sheet { Id = workbookPart.GetIdOfPart(otherPart), SheetId = 2, Name = "spare" });
        workbookPart.Workbook.Save();
    }

    static string ColumnName(int index) => ((char)('A' + index)).ToString();
}
