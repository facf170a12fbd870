namespace Vellomar.Game.Tests.Content;

public class SideTableTests
{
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
        KeyedTextFile.AddLines(map, KeyedTextFile.SplitLines("pet_1, 1 0 , 2 0\nold,9,9\npet_2,,3,,4,extra\npet_1,7,7"), "petlockinfo.txt");

        Assert.Equal(new[] { "old", "pet_1", "pet_2" }, map.Keys);
        Assert.Equal(("10", "20"), map["pet_1"]);
        Assert.Equal(("1", "2"), map["old"]);
        Assert.Equal(("3", "4"), map["pet_2"]);
        Assert.Equal("old,1,2\npet_1,10,20\npet_2,3,4\n", KeyedTextFile.Format(map));
    }

    [Theory]
    [InlineData("a,1")]
    [InlineData("a,,1,")]
    [InlineData("")]
    public void Keyed_line_with_fewer_than_three_fields_is_an_error(string line)
    {
        var map = new Dictionary<string, (string First, string Second)>();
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
        for (int r = 0; r < text.GetLength(0); r++)
            for (int c = 0; c < text.GetLength(1); c++)
                Assert.Equal(text[r, c] ?? "", sheet[r, c]);
    }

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
