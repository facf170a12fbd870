/*
 * Holds the shipped wheel and talent tree to rules stricter than those the readers enforce. The
 * wheel test reads the awards and adds up their weights. The talent test reads the definitions,
 * builds a TalentTable from them, and walks it row by row, gathering the kinds and the total
 * damage reduction on the way for the checks at the end.
 */
namespace Vellomar.Game.Tests.Content;

public class ShippedLotteryAndTalentTests
{
    [Fact]
    public void Lottery_has_ten_awards_one_big_prize_and_weights_of_100()
    {
        var (number, gifts, big) = LotteryReader.Read(ShippedContent.Text("MapInfo/zhuanpan.xml"), "MapInfo/zhuanpan");

        Assert.Equal(10, number);
        Assert.Equal(10, gifts.Count);
        // With exactly one type 1 award, the reader's rule that the last one wins has nothing to
        // decide.
        Assert.Single(gifts, g => g.ditu_type == 1);
        Assert.NotNull(big);
        Assert.Equal(gifts.Find(g => g.ditu_type == 1), big);
        int total = 0;
        for (int i = 0; i < gifts.Count; i++)
        {
            var g = gifts[i];
            Assert.Equal(i + 1, g.index);
            Assert.True(g.num > 0 && g.prop > 0, g.ToString());
            // Name and icon are checked as a pair, so gold shown with the gem icon fails.
            Assert.True((g.name, g.icon_name) is ("gold", "jinbi") or ("gem", "zhuanshi"), g.ToString());
            total += g.prop;
        }
        // A sum of 100 lets each weight be read directly as a percentage.
        Assert.Equal(100, total);
        Assert.Contains(gifts, g => g.name == "gold");
        Assert.Contains(gifts, g => g.name == "gem");
    }

    [Fact]
    public void Talent_tree_keeps_the_rules_the_game_relies_on()
    {
        var talents = TalentDefinitionReader.Read(ShippedContent.Text("MapInfo/tianfu.xml"), "MapInfo/tianfu");
        var table = TalentTable.Build(talents);

        Assert.True(table.CurrMaxLevel >= 10);
        // Ids run from 1 without gaps and rows never go back: the table's last-element values rely on it.
        for (int i = 0; i < talents.Count; i++)
        {
            Assert.Equal(i + 1, talents[i].Id);
            if (i > 0)
                Assert.True(talents[i].Level >= talents[i - 1].Level, $"talent {i + 1}");
        }
        Assert.Equal(talents.Count, table.maxTalentId);

        // Each kind must lie in 1 to 8, so a count of 8 at the end means that every kind is used
        // somewhere in the tree.
        var kinds = new HashSet<prepType>();
        int reduction = 0;
        for (int row = 1; row <= table.CurrMaxLevel; row++)
        {
            var inRow = table.AllTalents[row];
            Assert.InRange(inRow.Count, 1, 3);
            var columns = new HashSet<int>();
            foreach (var t in inRow)
            {
                Assert.InRange(t.Deskid, 1, 3);
                // Add returns false for a column already taken in this row.
                Assert.True(columns.Add(t.Deskid), $"talent {t.Id} shares a slot");
                Assert.InRange((int)t.PrepType, 1, 8);
                kinds.Add(t.PrepType);
                Assert.True(t.Value > 0 && t.Costgold > 0 && t.CostGem > 0, $"talent {t.Id}");
                Assert.True(ShippedContent.HasChinese(t.Tittle) && ShippedContent.HasChinese(t.Info), $"talent {t.Id}");
                // Relies on the order of the enum: kinds from atk_Strike upwards are percentages,
                // those below are plain amounts. The description must end in the talent's own
                // value, so a value of 5 needs "5%" or "5" before the closing colour tag.
                bool percent = t.PrepType >= prepType.atk_Strike;
                Assert.EndsWith(percent ? $"{t.Value}%</color>" : $"{t.Value}</color>", t.Info);
                // Summed over the whole tree, as for a hero who has learned every talent.
                if (t.PrepType == prepType.def_add)
                    reduction += t.Value;
                // Zero means that no other talent is required.
                if (t.Prepid != 0)
                {
                    // As every requirement points to a smaller id, following them always ends and
                    // no loop can form.
                    Assert.True(t.Prepid < t.Id, $"talent {t.Id} needs a later one");
                    Assert.True(table.FindTalents[t.Prepid].Level <= t.Level, $"talent {t.Id} needs a higher row");
                }
            }
            if (row > 1)
            {
                // The first talent stands for its row: gold must rise from row to row, gems may
                // stay the same.
                Assert.True(inRow[0].Costgold > table.AllTalents[row - 1][0].Costgold, $"row {row} gold");
                Assert.True(inRow[0].CostGem >= table.AllTalents[row - 1][0].CostGem, $"row {row} gems");
            }
        }
        Assert.Equal(8, kinds.Count);
        // Both forms must occur in the shipped tree: a requirement in the same row and one in an
        // earlier row.
        Assert.Contains(talents, t => t.Prepid != 0 && table.FindTalents[t.Prepid].Level == t.Level);
        Assert.Contains(talents, t => t.Prepid != 0 && table.FindTalents[t.Prepid].Level < t.Level);
        // A fresh save makes talents 1 and 2 available straight away.
        Assert.All(talents.GetRange(0, 2), t => Assert.True(t.Level == 1 && t.Prepid == 0));
        // At 100 % reduction boss hits would heal the hero.
        Assert.InRange(reduction, 0, 50);
    }
}
