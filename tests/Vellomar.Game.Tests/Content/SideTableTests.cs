/*
 * Covers the three side table formats: tab-separated text, keyed lines with two values, and the
 * first sheet of a workbook. Small inputs pin down the parsing rules, the shipped files are read
 * and compared with each other, and oversized or damaged ones must raise a ContentException that
 * names the place. The last test puts such damage into a resource copy and runs the game on it,
 * which must log the errors and carry on. DamagedWorkbook and Rows prepare the input and the
 * comparison.
 */
using System.IO.Compression;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Content;

public class SideTableTests
{
    /// <summary>
    /// A cell beyond the end of its line is null, while a field that is present but empty is "". A
    /// final line feed opens one more row, and carriage returns stay in the text because only the
    /// line feed separates rows.
    /// </summary>
    public static TheoryData<string, string?[][]> TextTables() => new()
    {
        { "a\tb\nc", new[] { new string?[] { "a", "b" }, new string?[] { "c", null } } },
        { "a\tb\n", new[] { new string?[] { "a", "b" }, new string?[] { "", null } } },
        { "a\r\nb\tc\r", new[] { new string?[] { "a\r", null }, new string?[] { "b", "c\r" } } },
        { "x\t\ty", new[] { new string?[] { "x", "", "y" } } },
        { "", new[] { new string?[] { "" } } },
    };

    [Theory]
    [MemberData(nameof(TextTables))]
    public void Text_table_has_a_row_per_line_and_as_many_columns_as_the_widest(string text, string?[][] expected) =>
        Assert.Equal(expected, Rows(TextTable.Parse(text)));

    [Fact]
    public void Keyed_lines_drop_empty_fields_strip_value_spaces_and_keep_the_first_key()
    {
        var map = new Dictionary<string, (string First, string Second)> { ["old"] = ("1", "2") };
        // The spaces inside "1 0" go, leaving 10. Dropping empty fields turns the pet_2 line into
        // pet_2, 3, 4, extra, of which the first three count. The second pet_1 and the new old
        // line are ignored because their keys are already in the map.
        KeyedTextFile.AddLines(map, KeyedTextFile.SplitLines("pet_1, 1 0 , 2 0\nold,9,9\npet_2,,3,,4,extra\npet_1,7,7"), "petlockinfo.txt");

        Assert.Equal(new[] { "old", "pet_1", "pet_2" }, map.Keys);
        Assert.Equal(("10", "20"), map["pet_1"]);
        Assert.Equal(("1", "2"), map["old"]);
        Assert.Equal(("3", "4"), map["pet_2"]);
        Assert.Equal("old,1,2\npet_1,10,20\npet_2,3,4\n", KeyedTextFile.Format(map));
    }

    /// <summary>
    /// The second case has three commas but only two fields left once the empty ones are dropped.
    /// An empty line is an error too, not a line to skip.
    /// </summary>
    [Theory]
    [InlineData("a,1")]
    [InlineData("a,,1,")]
    [InlineData("")]
    public void Keyed_line_with_fewer_than_three_fields_is_an_error(string line)
    {
        var map = new Dictionary<string, (string First, string Second)>();
        // The good line in front shows that the line number counts from 1 and points to the faulty
        // line.
        var e = Assert.Throws<ContentException>(() => KeyedTextFile.AddLines(map, new[] { "ok,1,2", line }, "petlockinfo.txt"));
        Assert.Equal(("petlockinfo.txt", "line 2", line), (e.ResourcePath, e.Location, e.BadText));
    }

    [Fact]
    public void Shipped_keyed_file_survives_a_write_and_read_back()
    {
        var map = new Dictionary<string, (string First, string Second)>();
        KeyedTextFile.AddLines(map, KeyedTextFile.SplitLines(ShippedContent.Text("petlockinfo.txt")), "petlockinfo.txt");
        Assert.True(map.Count >= 3);
        Assert.Equal(("15", "2000"), map["pet_4"]);

        // Written text read back as file lines gives the same map.
        var again = new Dictionary<string, (string First, string Second)>();
        // Format ends each line with a line feed, so without the trim the split would yield an
        // empty last line, which AddLines refuses.
        KeyedTextFile.AddLines(again, KeyedTextFile.Format(map).TrimEnd('\n').Split('\n'), "petlockinfo.txt");
        Assert.Equal(map, again);
    }

    [Fact]
    public void Shipped_workbook_first_sheet_matches_the_shipped_text_table()
    {
        string?[,] text = TextTable.Parse(ShippedContent.Text("floor2.txt"));
        using var stream = File.OpenRead(System.IO.Path.Combine(ShippedContent.Root, "Tables", "floor2.xlsx"));
        string[,] sheet = WorkbookReader.ReadFirstSheet(stream);

        Assert.True(stream.CanRead, "the caller's stream stays open");
        Assert.Equal(31, text.GetLength(0));
        Assert.True(ShippedContent.HasChinese(text[1, 1]!));
        Assert.Null(text[2, text.GetLength(1) - 1]); // a short line leaves its last cells empty
        Assert.Equal(text.GetLength(0), sheet.GetLength(0));
        Assert.Equal(text.GetLength(1), sheet.GetLength(1));
        // A cell missing from a short text line is null, whereas the sheet reader gives an empty
        // string, so the two are levelled before comparing.
        for (int r = 0; r < text.GetLength(0); r++)
            for (int c = 0; c < text.GetLength(1); c++)
                Assert.Equal(text[r, c] ?? "", sheet[r, c]);
    }

    /// <summary>
    /// Each case breaks one limit. 100000 tabs make 100001 columns. MaxRows lines ending in a line
    /// feed make one row more than allowed, hence 65537. In the third, 6001 rows of 201 columns are
    /// each within bounds, but together make 1206201 cells.
    /// </summary>
    public static TheoryData<string, string, string> OversizedTextTables() => new()
    {
        // text, where the message points, what it says
        { "a\tb\n" + new string('\t', 100_000) + "\nc", "line 2", "100001 columns" },
        { string.Concat(Enumerable.Repeat("a\n", TableLimits.MaxRows)), "the table", "65537 rows" },
        { string.Concat(Enumerable.Repeat(new string('\t', 200) + "\n", 6000)), "the table", "cells" },
    };

    [Theory]
    [MemberData(nameof(OversizedTextTables))]
    public void A_text_table_too_large_to_be_a_side_table_is_refused_before_it_is_split(string text, string location, string says)
    {
        var e = Assert.Throws<ContentException>(() => TextTable.Parse(text, "floor2.txt"));
        Assert.Equal(("floor2.txt", location), (e.ResourcePath, e.Location));
        Assert.Contains(says, e.Message);
    }

    /// <summary>The shipped workbook with one cell moved far out, or cut short.</summary>
    static byte[] DamagedWorkbook(bool farCell)
    {
        byte[] shipped = File.ReadAllBytes(System.IO.Path.Combine(ShippedContent.Root, "Tables", "floor2.xlsx"));
        // A zip archive keeps its directory at the end, so the first half alone cannot be opened
        // as one.
        if (!farCell) return shipped[..(shipped.Length / 2)];
        using var buffer = new MemoryStream();
        buffer.Write(shipped);
        // In update mode the archive is written back when it is disposed, so the bytes are taken
        // only after this block; leaveOpen keeps the buffer open past it.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Update, leaveOpen: true))
        {
            var entry = zip.GetEntry("xl/worksheets/sheet1.xml")!;
            string xml;
            // The reader must be closed before the entry is deleted, as an open entry cannot be.
            using (var reader = new StreamReader(entry.Open())) xml = reader.ReadToEnd();
            entry.Delete();
            // Declared inside the block, so it is flushed and closed before the archive is.
            using var writer = new StreamWriter(zip.CreateEntry("xl/worksheets/sheet1.xml").Open());
            writer.Write(xml.Replace("r=\"F2\"", "r=\"ZZZZZZ99999999\"", StringComparison.Ordinal));
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Column letters count in base 26 with A as 1, so ZZZZZZ is 26 + 26² + … + 26⁶ = 321272406.
    /// The reader has to refuse that width from the cell reference instead of allocating a grid for
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, "sheet 1", "321272406 columns; a side table has at most 256")]
    [InlineData(false, "the file", "not a readable workbook")]
    public void A_damaged_workbook_is_reported_as_such(bool farCell, string location, string says)
    {
        using var stream = new MemoryStream(DamagedWorkbook(farCell));
        var e = Assert.Throws<ContentException>(() => WorkbookReader.ReadFirstSheet(stream, "Tables/floor2.xlsx"));
        Assert.Equal(("Tables/floor2.xlsx", location), (e.ResourcePath, e.Location));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_damaged_side_table_ends_its_own_reading_with_a_clear_log_line_and_the_game_runs_on()
    {
        using var resources = new ResourceCopy();
        File.WriteAllBytes(resources.File("Tables/floor2.xlsx"), DamagedWorkbook(farCell: true));
        File.AppendAllText(resources.File("floor2.txt"), "\n" + new string('\t', 100_000));
        using var data = new TempDir();

        var run = ScriptRun.Of("wait 4\nclick btn_start\nwait 2\ndump\n", data.Path, resourcesDir: resources.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var errors = run.Last.Events("log").Where(e => e.GetProperty("log").GetString() == "exception")
            .Select(e => e.GetProperty("text").GetString()!).ToList();
        // Exactly two: each damaged table is reported once, and neither failure sets off a further
        // exception.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, t => t.Contains("Tables/floor2.xlsx: sheet 1: 321272406 columns", StringComparison.Ordinal));
        Assert.Contains(errors, t => t.Contains("floor2.txt: line 32: 100001 columns", StringComparison.Ordinal));
        Assert.Equal(2, run.Last.SaveInt("Tili")); // the run started
    }

    /// <summary>
    /// Turns the grid into an array of rows, the shape in which the expected tables are written,
    /// keeping null cells as null.
    /// </summary>
    static string?[][] Rows(string?[,] grid)
    {
        var rows = new string?[grid.GetLength(0)][];
        for (int r = 0; r < rows.Length; r++)
        {
            rows[r] = new string?[grid.GetLength(1)];
            for (int c = 0; c < rows[r].Length; c++)
                rows[r][c] = grid[r, c];
        }
        return rows;
    }
}
