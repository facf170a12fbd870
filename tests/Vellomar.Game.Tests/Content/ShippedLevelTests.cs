/*
 * Checks the thirty shipped floors in three ways: each floor on its own, each against the one
 * before, and floor one by working out its fight in numbers. All floors are read through
 * ShippedContent with the level reader, so a file that does not parse fails here too. The reader
 * puts every boss into middleMonster with the final one at the end, and Last relies on that.
 */
namespace Vellomar.Game.Tests.Content;

public class ShippedLevelTests
{
    public static TheoryData<int> Floors()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 30; n++)
            data.Add(n);
        return data;
    }

    /// <summary>
    /// Indexed by (n - 1) / 10 in whole numbers: floors 1 to 10 give index 0, 11 to 20 give 1 and
    /// 21 to 30 give 2.
    /// </summary>
    static readonly string[] Themes = { "1", "2", "3" };

    [Theory]
    [MemberData(nameof(Floors))]
    public void Floor_is_well_formed_and_names_only_known_templates(int n)
    {
        var level = ShippedContent.Level(n);
        string theme = Themes[(n - 1) / 10];

        Assert.StartsWith($"第{n}关 ", level.floorName);
        // The prefix is cut off first, because its own characters are Chinese and would satisfy
        // the check for a floor without a real name.
        Assert.True(ShippedContent.HasChinese(level.floorName[$"第{n}关 ".Length..]), level.floorName);
        Assert.InRange(level.StageNum, 1, 3);
        Assert.InRange(level.StageWayNum, 6, 20);
        Assert.Equal("changjing_" + theme, level.ScenesName);
        Assert.Equal("paodao_" + theme, level.PaodaoName);

        // The track needs at least one little monster and pays the first one's experience for every kill.
        Assert.NotEmpty(level.littleMonster);
        Assert.True(level.littleMonster[0].Exp > 0);
        foreach (var m in level.littleMonster)
            Assert.Matches("^guai_[1-6]$", m.Name);

        // One boss per stage: the battle flow counts stages by the boss list.
        Assert.Equal(level.StageNum, level.middleMonster.Count);
        // Bosses left in this list would be missing from the count above.
        Assert.Empty(level.boss);
        foreach (var b in level.middleMonster)
        {
            Assert.Matches("^boss_[1-8]$", b.Name);
            Assert.InRange(b.Skillnum, 0, 4);
            Assert.InRange(b.Level, 1, 40);
            Assert.True(b.Exp > 0);
            // Other colours parse as well, but the shipped floors keep to variants 0 and 1.
            Assert.True(b.mat_name == b.Name + "_0" || b.mat_name == b.Name + "_1", b.mat_name);
        }
        // Within a floor the bosses get no weaker.
        for (int i = 1; i < level.middleMonster.Count; i++)
        {
            Assert.True(level.middleMonster[i].Level >= level.middleMonster[i - 1].Level);
            Assert.True(level.middleMonster[i].Skillnum >= level.middleMonster[i - 1].Skillnum);
        }

        var pay = level.settlementdata;
        // Losing must still pay some gold, while its gems may be zero; winning pays strictly more
        // of both.
        Assert.True(pay.succesc_gold > pay.failed_gold && pay.failed_gold > 0);
        Assert.True(pay.succesc_gem > pay.failed_gem && pay.failed_gem >= 0);
    }

    [Fact]
    public void Curves_rise_across_the_floors()
    {
        var levels = ShippedContent.AllLevels();
        for (int i = 1; i < levels.Count; i++)
        {
            CurrInfo a = levels[i - 1], b = levels[i];
            // The later floor's name serves as the failure message, so it is clear which step of
            // the curve broke.
            string at = b.floorName;
            Assert.True(b.StageWayNum >= a.StageWayNum, at);
            Assert.True(b.StageNum >= a.StageNum, at);
            Assert.True(b.littleMonster[0].Exp >= a.littleMonster[0].Exp, at);
            Assert.True(Last(b).Level >= Last(a).Level, at);
            Assert.True(Last(b).Skillnum >= Last(a).Skillnum, at);
            // The skill rate is the curve's fine adjustment, floor by floor, so it may dip where the boss level rises.
            Assert.InRange(Last(b).Skillprop, Last(b).Skillnum > 0 ? 1 : 0, 100);
            Assert.True(Last(b).Exp >= Last(a).Exp, at);
            // The success gold is the one value that must grow on every floor; the others may stay
            // level.
            Assert.True(b.settlementdata.succesc_gold > a.settlementdata.succesc_gold, at);
            Assert.True(b.settlementdata.succesc_gem >= a.settlementdata.succesc_gem, at);
            Assert.True(b.settlementdata.failed_gold >= a.settlementdata.failed_gold, at);
        }
        // The fixed end points are needed because most comparisons above accept equality, so a
        // flat curve would otherwise pass them.
        Assert.Equal(6, levels[0].StageWayNum);
        Assert.Equal(20, levels[29].StageWayNum);
        Assert.Equal(0, Last(levels[0]).Skillnum);
        Assert.Equal(4, Last(levels[29]).Skillnum);
        Assert.Contains(levels, l => l.middleMonster.Exists(m => m.Ischange));
        Assert.True(Last(levels[29]).Level > Last(levels[0]).Level + 15);
    }

    [Fact]
    public void A_fresh_hero_beats_the_first_floor_and_levels_up_on_it()
    {
        // Hero level 1 without talents: attack 12, defence 6, 70 hit points, 32 experience to level 2.
        var first = ShippedContent.Level(1);
        var boss = Last(first);
        // Each boss level takes 2 off the hero's attack of 12, so a level 1 boss is hit for 10.
        int heroDamage = 12 - 2 * boss.Level;
        // Division rounded up, with 30 hit points per boss level. Level 1 gives (30 + 9) / 10 = 3
        // shots; level 2 gives (60 + 7) / 8 = 8, over the limit of 5.
        int shotsToKill = (30 * boss.Level + heroDamage - 1) / heroDamage;
        Assert.True(shotsToKill <= 5, $"{shotsToKill} shots");
        // The boss attacks with 3 per level against a defence of 6, so levels 1 and 2 stay at or
        // below zero and level 3 would already do 3.
        Assert.True(3 * boss.Level - 6 <= 1, "the boss should barely scratch him");
        Assert.Equal(0, boss.Skillnum);

        int rams = first.StageWayNum; // at least one kill per piece
        // With 6 pieces and, say, 4 experience a kill, the ramming brings 24 and the boss would
        // have to add 8.
        Assert.True(rams * first.littleMonster[0].Exp + boss.Exp >= 32);
    }

    /// <summary>
    /// Needs a non-empty list; the index fails on a floor without bosses.
    /// </summary>
    static MonsterData Last(CurrInfo level) => level.middleMonster[^1];
}
