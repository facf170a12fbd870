/*
 * Checks how talent XML becomes talent objects, and how those become lookup tables. Node and Tree
 * build a small document in memory, TalentDefinitionReader.Read turns it into talents, and
 * TalentTable.Build indexes the result by level and by id. The malformed cases expect a
 * ContentException that carries the resource path, the location and the offending text. No game is
 * booted here, so the tests share nothing but constants and helpers.
 */
namespace Vellomar.Game.Tests.Content;

public class TalentDefinitionReaderTests
{
    const string Path = "MapInfo/tianfu";

    static string Node(int id, int level = 1, int prepid = 0, int flat = 5, int percent = 0, int typeid = 1, string info = "攻击力提升{0}") =>
        $"<t level=\"{level}\" prepid=\"{prepid}\" id=\"{id}\" deskid=\"1\" typeid=\"{typeid}\" int=\"{flat}\" float=\"{percent}\" " +
        $"costgold=\"100\" costgem=\"3\" tittle=\"锋锐\" info=\"{info}\"/>";

    static string Tree(params string[] nodes) => "<info><talent>" + string.Concat(nodes) + "</talent></info>";

    /// <summary>
    /// A nonzero int wins even when float is set as well: int 4 with float 9 gives the value 4 and
    /// no percent sign. When int is 0 the value comes from float and is shown as a percentage, so
    /// two zeros read "0%".
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, "攻击力提升<color='#55FF00'>5</color>")]
    [InlineData(0, 10, 10, "攻击力提升<color='#55FF00'>10%</color>")]
    [InlineData(0, 0, 0, "攻击力提升<color='#55FF00'>0%</color>")]
    [InlineData(4, 9, 4, "攻击力提升<color='#55FF00'>4</color>")]
    public void Value_comes_from_int_unless_it_is_0_and_only_percentages_show_a_percent_sign(int flat, int percent, int value, string info)
    {
        var t = Assert.Single(TalentDefinitionReader.Read(Tree(Node(1, flat: flat, percent: percent)), Path));
        Assert.Equal((value, info), (t.Value, t.Info));
    }

    [Fact]
    public void Reads_every_attribute_and_starts_locked()
    {
        // With int at 0 the value 6 comes from float, and typeid 8 maps to prepType.def_add. The
        // text after the placeholder must survive the substitution.
        var t = Assert.Single(TalentDefinitionReader.Read(Tree(
            "<t level=\"4\" prepid=\"2\" id=\"9\" deskid=\"3\" typeid=\"8\" int=\"0\" float=\"6\" costgold=\"700\" costgem=\"12\" tittle=\"护体\" info=\"减伤{0}，持续生效\"/>"), Path));
        Assert.Equal((4, 9, 2, 3, prepType.def_add, 6, 700, 12, "护体", 0),
            (t.Level, t.Id, t.Prepid, t.Deskid, t.PrepType, t.Value, t.Costgold, t.CostGem, t.Tittle, t.State));
        Assert.Equal("减伤<color='#55FF00'>6%</color>，持续生效", t.Info);
    }

    [Fact]
    public void Table_has_a_row_list_for_every_level_up_to_the_last_element()
    {
        // Rows 1, 2, 5 and 12; ids up to 36; row 3 has nothing.
        var talents = TalentDefinitionReader.Read(Tree(Node(1, 1), Node(2, 1), Node(3, 2, prepid: 1), Node(20, 5), Node(36, 12)), Path);
        var table = TalentTable.Build(talents);

        Assert.Equal(12, table.CurrMaxLevel);
        Assert.Equal(36, table.maxTalentId);
        Assert.Equal(Enumerable.Range(1, 12), table.AllTalents.Keys.Order());
        Assert.Equal(new[] { 1, 2 }, table.AllTalents[1].ConvertAll(t => t.Id));
        // A level without talents still gets an empty list, so code walking from 1 to CurrMaxLevel
        // finds a key for level 3.
        Assert.Empty(table.AllTalents[3]);
        Assert.Equal(new[] { 1, 2, 3, 20, 36 }, table.FindTalents.Keys);
        // Index 3 is the fourth node, id 20. The tables must hold the same objects the reader
        // returned, because a state set through one has to be visible through the other.
        Assert.Same(talents[3], table.FindTalents[20]);
    }

    [Fact]
    public void Empty_tree_gives_empty_tables()
    {
        var table = TalentTable.Build(TalentDefinitionReader.Read(Tree(), Path));
        Assert.Equal((0, 0, 0, 0), (table.CurrMaxLevel, table.maxTalentId, table.AllTalents.Count, table.FindTalents.Count));
    }

    /// <summary>
    /// Positions count from 1: node()[2] counts child nodes of any kind, t[3] counts t elements. A
    /// repeated id is reported at the repeat, not at its first use, and a null text means that the
    /// attribute or element is absent. The Replace calls depend on Node's default output; if that
    /// changes they match nothing, the tree stays valid and no exception is thrown.
    /// </summary>
    public static TheoryData<string, string, string?> Malformed() => new()
    {
        { Tree(Node(1), "<!-- later -->"), "info/talent/node()[2]", " later " },
        { Tree(Node(1), "stray"), "info/talent/node()[2]", "stray" },
        { Tree(Node(1), Node(2), Node(1)), "info/talent/t[3]@id", "1" },
        { Tree(Node(1).Replace(" costgem=\"3\"", "")), "info/talent/t[1]@costgem", null },
        { Tree(Node(1).Replace(" tittle=\"锋锐\"", "")), "info/talent/t[1]@tittle", null },
        { Tree(Node(1).Replace("typeid=\"1\"", "typeid=\"atk\"")), "info/talent/t[1]@typeid", "atk" },
        { Tree(Node(1).Replace("float=\"0\"", "float=\"2.5\"")), "info/talent/t[1]@float", "2.5" },
        { Tree(Node(1, info: "提升{1}")), "info/talent/t[1]@info", "提升{1}" },
        { Tree(Node(1, info: "提升{0")), "info/talent/t[1]@info", "提升{0" },
        { "<info><talents/></info>", "info/talent", null },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_tree_names_the_resource_the_place_and_the_text(string xml, string location, string? badText)
    {
        var e = Assert.Throws<ContentException>(() => TalentDefinitionReader.Read(xml, Path));
        Assert.Equal((Path, location, badText), (e.ResourcePath, e.Location, e.BadText));
        Assert.StartsWith(Path + ": " + location, e.Message);
    }
}
