/*
 * Checks LotteryReader.Read on small wheels written in memory: the number, the awards in file
 * order, the big prize, and the place named when the XML is malformed. Award and Wheel assemble
 * the valid documents, while the malformed ones are spelled out in full.
 */
namespace Vellomar.Game.Tests.Content;

public class LotteryReaderTests
{
    const string Path = "MapInfo/zhuanpan";

    static string Award(int type, int num = 10) => $"<a type=\"{type}\" num=\"{num}\" prop=\"10\" icon=\"jinbi\" name=\"gold\"/>";

    /// <summary>
    /// The number is fixed at 7 whatever the count of awards, so the reader cannot pass by
    /// returning the count.
    /// </summary>
    static string Wheel(params string[] awards) => "<info><number>7</number><award>" + string.Concat(awards) + "</award></info>";

    [Fact]
    public void Big_prize_is_a_copy_of_the_last_type_1_award_and_indexes_count_from_1()
    {
        // Type 1 stands second and fourth. The later one wins, so the big prize has amount 200 and
        // index 4.
        var (number, gifts, big) = LotteryReader.Read(Wheel(Award(0), Award(1, 100), Award(0), Award(1, 200), Award(2), Award(0)), Path);

        Assert.Equal(7, number);
        Assert.Equal(6, gifts.Count);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, gifts.ConvertAll(g => g.index));
        Assert.Equal(new Gift(1, 200, 10, "jinbi", "gold", 4), big);
        // Equal in value but a separate object, so changing one leaves the other as it was.
        Assert.NotSame(gifts[3], big);
        Assert.Equal(1, gifts[1].ditu_type); // the earlier big prize stays in its place
        Assert.Equal(5, gifts[4].index);
    }

    [Fact]
    public void Without_a_type_1_award_there_is_no_big_prize() =>
        Assert.Null(LotteryReader.Read(Wheel(Award(0), Award(2)), Path).big);

    [Theory]
    [InlineData("<info><number>ten</number><award/></info>", "info/number", "ten")]
    [InlineData("<info><number>1</number></info>", "info/award", null)]
    [InlineData("<info><number>1</number><award><a type=\"0\" num=\"5\" prop=\"5\" icon=\"jinbi\"/></award></info>", "info/award/a[1]@name", null)]
    [InlineData("<info><number>1</number><award><a type=\"0\" num=\"5\" prop=\"5%\" icon=\"i\" name=\"gem\"/></award></info>", "info/award/a[1]@prop", "5%")]
    public void Malformed_lottery_names_the_place(string xml, string location, string? badText)
    {
        var e = Assert.Throws<ContentException>(() => LotteryReader.Read(xml, Path));
        Assert.Equal((Path, location, badText), (e.ResourcePath, e.Location, e.BadText));
    }
}
