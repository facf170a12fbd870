/*
 * Feeds level XML built in memory to LevelDefinitionReader.Read and checks either the CurrInfo it
 * returns or the place and text carried by its ContentException. Level and Monster produce a valid
 * document by default, so a test states only the part it changes. Some malformed cases cut or
 * rename elements by replacing text in that document, so they depend on the exact strings Level
 * writes. No file is opened: the path is a label that has to come back unchanged in the error.
 */
namespace Vellomar.Game.Tests.Content;

public class LevelDefinitionReaderTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.Path.
    /// </summary>
    const string Path = "MapInfo/7";

    /// <summary>
    /// The tag is a parameter because the reader accepts list entries under differing element
    /// names; the name then shows up in error places such as m[2].
    /// </summary>
    static string Monster(string name, int level = 3, string color = "0", string tag = "m") =>
        $"<{tag} name=\"{name}\" level=\"{level}\" exp=\"5\" skillnum=\"1\" skillprop=\"10\" color=\"{color}\"/>";

    /// <summary>
    /// The parts are inserted as raw text without escaping, so a caller can pass several elements,
    /// a comment or nothing at all. By default there is one little monster, no middle entry and one
    /// boss.
    /// </summary>
    static string Level(
        string little = "<m name=\"guai_1\" level=\"1\" exp=\"4\" skillnum=\"0\" skillprop=\"0\" color=\"0\"/>",
        string middle = "",
        string boss = "<m name=\"boss_1\" level=\"2\" exp=\"10\" skillnum=\"0\" skillprop=\"0\" color=\"0\"/>",
        string settlement = "<succesc gold=\"100\" gem=\"2\"/><fail gold=\"30\" gem=\"1\"/>",
        string stageNum = "1") =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><info>" +
        "<floorName>第7关 测试</floorName>" +
        $"<stageNum>{stageNum}</stageNum><stageWayNum>8</stageWayNum>" +
        "<scenesID>changjing_1</scenesID><paodaoname>paodao_1</paodaoname>" +
        $"<litterMonsterID>{little}</litterMonsterID><middleMonsterID>{middle}</middleMonsterID><bossID>{boss}</bossID>" +
        $"<settlement>{settlement}</settlement></info>";

    [Fact]
    public void Reads_every_field_and_appends_bosses_after_the_middle_entries()
    {
        var info = LevelDefinitionReader.Read(Level(middle: Monster("boss_2", 4) + Monster("boss_3", 5), boss: Monster("boss_4", 6, tag: "boss")), Path);

        Assert.Equal("第7关 测试", info.floorName);
        Assert.Equal((1, 8, "changjing_1", "paodao_1"), (info.StageNum, info.StageWayNum, info.ScenesName, info.PaodaoName));
        // The sixth value is the material name, built as name, underscore, colour text: guai_1
        // with colour 0 gives guai_1_0.
        Assert.Equal(new MonsterData("guai_1", 1, 4, 0, 0, "guai_1_0", false), Assert.Single(info.littleMonster));
        // Order matters here: the two middle entries come first and the one from bossID follows,
        // so the last element is the final boss. The separate boss list stays empty.
        Assert.Equal(new[] { "boss_2", "boss_3", "boss_4" }, info.middleMonster.ConvertAll(m => m.Name));
        Assert.Equal(new MonsterData("boss_4", 6, 5, 1, 10, "boss_4_0", false), info.middleMonster[2]);
        Assert.Empty(info.boss);
        // The arguments run success gold, failure gold, success gem, failure gem, so the pairs
        // from the XML are interleaved.
        Assert.Equal(new SettlementData(100, 30, 2, 1), info.settlementdata);
    }

    [Fact]
    public void Element_order_in_the_file_does_not_matter()
    {
        // The elements stand in reverse order, and the three monster lists are empty. The reader
        // accepts empty lists; it is the start-up check that refuses a level without little
        // monsters or bosses.
        const string shuffled = "<info><settlement><fail gold=\"1\" gem=\"2\"/></settlement><bossID/><middleMonsterID/>" +
            "<litterMonsterID/><paodaoname>p</paodaoname><scenesID>s</scenesID><stageWayNum>3</stageWayNum>" +
            "<stageNum>2</stageNum><floorName>f</floorName></info>";
        var info = LevelDefinitionReader.Read(shuffled, Path);
        Assert.Equal(("f", 2, 3, "s", "p"), (info.floorName, info.StageNum, info.StageWayNum, info.ScenesName, info.PaodaoName));
        Assert.Empty(info.littleMonster);
    }

    /// <summary>
    /// The colour is used twice: as a number, where 1 alone among these cases sets Ischange, and as
    /// raw text in the material name. With " 1" the number is still 1, but the space survives in
    /// the name.
    /// </summary>
    [Theory]
    [InlineData("1", true, "boss_1_1")]
    [InlineData("2", false, "boss_1_2")]
    [InlineData("0", false, "boss_1_0")]
    [InlineData(" 1", true, "boss_1_ 1")] // the text is kept as written in the material name
    public void Colour_picks_the_material_variant(string color, bool ischange, string matName)
    {
        // The middle list is empty by default, so the boss lands at index 0 of middleMonster.
        var boss = LevelDefinitionReader.Read(Level(boss: Monster("boss_1", color: color)), Path).middleMonster[0];
        Assert.Equal((ischange, matName), (boss.Ischange, boss.mat_name));
    }

    /// <summary>
    /// A missing block counts as zero and a repeated one overwrites the earlier: 1 and 1 followed
    /// by 9 and 8 gives 9 gold and 8 gems. Unknown elements and comments are skipped here, unlike
    /// in the monster lists, where a comment is an error.
    /// </summary>
    public static TheoryData<string, SettlementData> Settlements() => new()
    {
        { "<succesc gold=\"100\" gem=\"2\"/>", new SettlementData(100, 0, 2, 0) },
        { "<fail gold=\"30\" gem=\"1\"/>", new SettlementData(0, 30, 0, 1) },
        { "", new SettlementData(0, 0, 0, 0) },
        { "<succesc gold=\"1\" gem=\"1\"/><bonus/><!-- note --><succesc gold=\"9\" gem=\"8\"/>", new SettlementData(9, 0, 8, 0) },
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void Settlement_missing_repeated_and_unknown_children(string block, SettlementData expected) =>
        Assert.Equal(expected, LevelDefinitionReader.Read(Level(settlement: block), Path).settlementdata);

    /// <summary>
    /// The bad text is null when an element or attribute is absent, since there is nothing to
    /// quote. 99999999999 is a well-formed number that exceeds the int maximum of 2147483647. The
    /// bossId row shows that names are case-sensitive, and the comment in the monster list is
    /// located as node()[2] because it follows one element.
    /// </summary>
    public static TheoryData<string, string, string?> Malformed() => new()
    {
        // xml, expected location, expected bad text (null: none)
        { Level().Replace("<stageWayNum>8</stageWayNum>", ""), "info/stageWayNum", null },
        { Level(stageNum: "two"), "info/stageNum", "two" },
        { Level(stageNum: "99999999999"), "info/stageNum", "99999999999" },
        { Level(stageNum: "1.5"), "info/stageNum", "1.5" },
        { Level().Replace("<bossID>", "<bossId>").Replace("</bossID>", "</bossId>"), "info/bossID", null },
        { Level(boss: "<m name=\"boss_1\" level=\"2\" skillnum=\"0\" skillprop=\"0\" color=\"0\"/>"), "info/bossID/m[1]@exp", null },
        { Level(middle: Monster("boss_2") + Monster("boss_3", color: "red")), "info/middleMonsterID/m[2]@color", "red" },
        { Level(little: Monster("guai_1") + "<!-- spare -->"), "info/litterMonsterID/node()[2]", " spare " },
        { Level(settlement: "<fail gold=\"x\" gem=\"1\"/>"), "info/settlement/fail[1]@gold", "x" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_definitions_name_the_resource_the_place_and_the_text(string xml, string location, string? badText)
    {
        var e = Assert.Throws<ContentException>(() => LevelDefinitionReader.Read(xml, Path));
        Assert.Equal(Path, e.ResourcePath);
        Assert.Equal(location, e.Location);
        Assert.Equal(badText, e.BadText);
        Assert.StartsWith(Path + ": " + location, e.Message);
        // Only a text that exists is quoted in the message.
        if (badText is not null)
            Assert.Contains("\"" + badText + "\"", e.Message);
    }

    /// <summary>
    /// An unclosed root, an empty text and a document type declaration all fail in the XML parsing
    /// itself, before there is an element path to name, so the location is a line instead.
    /// </summary>
    [Theory]
    [InlineData("<info><floorName>x</floorName>")]
    [InlineData("")]
    [InlineData("<!DOCTYPE info [<!ENTITY e \"boom\">]><info><floorName>&e;</floorName></info>")]
    public void Text_that_is_not_plain_XML_is_refused(string xml)
    {
        var e = Assert.Throws<ContentException>(() => LevelDefinitionReader.Read(xml, Path));
        Assert.Equal(Path, e.ResourcePath);
        Assert.StartsWith("line ", e.Location);
    }
}
