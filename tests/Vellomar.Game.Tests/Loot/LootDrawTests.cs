/*
 * Checks the loot values and the box that draws from them. The theories call LootCatalogue
 * directly, while the other tests open the box in a LootGame and draw hundreds or thousands of
 * offers through Refresh_openbox or Refresh. A draw fills either the equipment or the skill record
 * of the box, and propType tells which one is current. SetCurrInfo grants the current record,
 * which then counts in the static UIBox lists until ClearData empties them. Global.CurrLevel is
 * static as well and scales the values, so tests that change it set it back to 1.
 */
namespace Vellomar.Game.Tests.Loot;

/// <summary>What a box can hold: the value rules, and many seeded draws whose cards must match their records.</summary>
public class LootDrawTests
{
    /// <summary>
    /// Text and value are checked as a pair because they come from separate calls. The last row
    /// shows the scaling: loot level 120 has factor 3, so 45 is 3 × 15.
    /// </summary>
    public static TheoryData<JNType, int, int, string, float> SkillCases => new()
    {
        // kind, quality, loot level, description, value handed out
        { JNType.BJ_SKILL, 0, 1, "10%概率造成双倍伤害", 0.1f },
        { JNType.LJ_SKILL, 1, 1, "15%概率连续攻击两次", 0.15f },
        { JNType.SL_SKILL, 2, 80, "提升20%攻击", 0.2f },
        { JNType.SQ_SKILL, 3, 1, "提升25%生命上限", 0.25f },
        { JNType.TZ_SKILL, 5, 1, "提升40%防御", 0.4f },
        // Agility adds the boots value to speed, factored by the loot level and not divided.
        { JNType.MJ_SKILL, 0, 1, "敏捷增加3", 3f },
        { JNType.MJ_SKILL, 2, 1, "敏捷增加9", 9f },
        { JNType.MJ_SKILL, 5, 1, "敏捷增加18", 18f },
        { JNType.MJ_SKILL, 4, 120, "敏捷增加45", 45f },
    };

    [Theory]
    [MemberData(nameof(SkillCases))]
    public void A_skill_shows_the_number_it_hands_out(JNType kind, int quality, int lootLevel, string info, float value)
    {
        Global.CurrLevel = lootLevel;
        // The level is shared by all tests in the process, so it goes back to 1 even when an
        // assertion throws.
        try
        {
            Assert.Equal(info, LootCatalogue.GetInfo(kind, quality));
            Assert.Equal(value, LootCatalogue.GetInfoByData(kind, quality));
        }
        finally { Global.CurrLevel = 1; }
    }

    /// <summary>
    /// The steps are not symmetrical, hence the pairs around each edge: level 50 still has factor 1
    /// and 51 has 2, but 100 already has 3 and 150 has 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 3)]
    [InlineData(149, 3)]
    [InlineData(150, 4)]
    public void The_value_factor_steps_every_fifty_levels_after_fifty(int lootLevel, int factor) =>
        Assert.Equal(factor, LootCatalogue.ValueFactor(lootLevel));

    // Odds of qualities 0 to 4 in 101: the draw 0 falls to quality 0 as well.
    static readonly double[] QualityOdds = { 30 / 101.0, 39 / 101.0, 19 / 101.0, 9 / 101.0, 4 / 101.0 };

    [Fact]
    public void The_roll_refills_its_offer_but_never_one_already_taken()
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(1);
        game.Seconds(2f);
        var taken = new List<(object Item, object Values)>();
        for (int round = 0; round < 6; round++)
        {
            box.Refresh_openbox();
            box.SetCurrInfo();
            object item = box.propType == PropType.ZB ? box.equipInfo! : box.skillInfo!;
            // The values are copied at the moment of the grant. Keeping only the reference would
            // prove nothing, as a record overwritten later would still equal itself.
            taken.Add((item, Values(item)));
            // The roll goes on: forty draws of both kinds.
            for (int i = 0; i < 40; i++) box.Refresh_openbox();
            Assert.NotSame(item, box.propType == PropType.ZB ? box.equipInfo : box.skillInfo);
        }
        // Six rounds of forty further draws have passed over the earliest grants by now; a draw
        // that wrote into a granted record would change its values here.
        Assert.All(taken, t => Assert.Equal(t.Values, Values(t.Item)));
        Assert.Equal(6, UIBox.AllSkillInfo.Count + UIBox.AllEquipInfo.Count);

        // Value tuples compare field by field even when boxed, so two snapshots are equal exactly
        // when the kind, number and sprite they list are equal.
        static object Values(object item) => item is EquipInfo e ? (e.zbtype, e.num, e.sprite, e.type) : ((SkillInfo)item).jntype is var k ? (k, ((SkillInfo)item).beishu, ((SkillInfo)item).sprite) : item;
    }

    [Fact]
    public void Offers_taken_in_one_level_are_drawn_again_in_the_next_but_never_shared()
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(1);
        game.Seconds(2f);
        var first = new List<object>();
        for (int round = 0; round < 4; round++)
        {
            box.Refresh_openbox();
            box.SetCurrInfo();
            // A second grant of the same card must not make it two spares.
            box.SetCurrInfo();
            first.Add(Shown(box));
        }
        // Ends the first level: the granted records leave the lists and may be handed out again by
        // later draws.
        UIBox.ClearData();
        Assert.Empty(UIBox.AllSkillInfo);
        Assert.Empty(UIBox.AllEquipInfo);
        // The panel no longer holds what became a spare: a grant before a draw hands out nothing old.
        Assert.DoesNotContain(first, item => ReferenceEquals(item, box.skillInfo) || ReferenceEquals(item, box.equipInfo));

        var granted = new List<(object Item, object Values)>();
        for (int round = 0; round < 8; round++)
        {
            // Forty draws before each grant give the box many chances to reach for a spare, and to
            // overwrite a record granted in an earlier round.
            for (int i = 0; i < 40; i++) box.Refresh_openbox();
            box.SetCurrInfo();
            object item = Shown(box);
            granted.Add((item, Values(item)));
        }
        for (int i = 0; i < 40; i++) box.Refresh_openbox();
        // At least one record of the first level must come back; otherwise the reuse this test is
        // about never took place and the checks below would pass without it.
        Assert.Contains(granted, g => first.Contains(g.Item));
        // Counted by reference, since two separate cards may well carry equal values. A record
        // kept twice as a spare could be granted twice, leaving fewer than eight distinct objects.
        Assert.Equal(granted.Count, granted.Select(g => g.Item).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(granted, g => Assert.Equal(g.Values, Values(g.Item)));
        // Eight and not twelve: the four grants of the first level left the lists with ClearData.
        Assert.Equal(8, UIBox.AllSkillInfo.Count + UIBox.AllEquipInfo.Count);

        static object Shown(UIBox box) => box.propType == PropType.ZB ? box.equipInfo! : box.skillInfo!;
        static object Values(object item) => item is EquipInfo e ? (e.zbtype, e.num, e.sprite, e.type) : (((SkillInfo)item).jntype, ((SkillInfo)item).beishu, ((SkillInfo)item).sprite);
    }

    [Fact]
    public void Open_box_draws_follow_the_weights_and_every_card_matches_its_record()
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(1);
        game.Seconds(2f);
        Global.CurrLevel = 60; // factor 2, so a value taken from the wrong table shows

        const int draws = 20000;
        // One slot more than the five qualities this roll can give, so that a stray quality 5 is
        // counted and reported below instead of overrunning the array.
        var quality = new int[6];
        int equipment = 0;
        var card = box.OpenBoxCard!;
        for (int i = 0; i < draws; i++)
        {
            box.Refresh_openbox();
            int q = box.currLevel;
            quality[q]++;
            Assert.Equal(LootCatalogue.OpenBoxPrice[q], box.gemNum);
            Assert.Equal("box/" + LootCatalogue.Allquality[q], card.kuang!.Sprite!.Name);
            if (box.propType == PropType.ZB)
            {
                equipment++;
                var e = box.equipInfo!;
                // The expected value is built from the raw table and the factor written out as 2,
                // independent of ValueFactor.
                int v = 2 * LootCatalogue.AllZBproperty[box.zBType][q];
                Assert.Equal((e.zbtype, e.num, e.type), (box.zBType, v, LootCatalogue.AllZBType[(int)box.zBType]));
                Assert.Equal("box/" + e.type + "_" + q, e.sprite!.Name);
                Assert.Same(e.sprite, card.image_prop!.Sprite);
                Assert.Equal(LootCatalogue.AllZBName[box.zBType][q], card.name!.Text);
                Assert.Equal(LootCatalogue.AllZBTypeName[(int)box.zBType] + "增加" + v, card.info!.Text);
                Assert.Equal(q >= 2, card.image_prop.Material != null);
                Assert.Equal("box/zb_di", card.image_di!.Sprite!.Name);
            }
            else
            {
                var s = box.skillInfo!;
                Assert.Equal(box.jnType, s.jntype);
                Assert.Equal(LootCatalogue.GetInfoByData(s.jntype, q), s.beishu);
                Assert.Equal(LootCatalogue.GetInfo(s.jntype, q), card.info!.Text);
                Assert.Equal("box/" + LootCatalogue.AllJNType[(int)s.jntype], s.sprite!.Name);
                Assert.Null(card.image_prop!.Material);
                Assert.Equal("box/jn_di", card.image_di!.Sprite!.Name);
            }
        }
        Global.CurrLevel = 1;

        Assert.Equal(0, quality[5]);
        // For quality 1 the share is 39/101, about 0.386, so 0.371 to 0.401 passes, roughly 7420
        // to 8020 of the 20000 draws. The margin is over four standard deviations, wide enough for
        // chance and narrow enough to show a shifted weight.
        for (int q = 0; q < 5; q++)
            Assert.InRange(quality[q] / (double)draws, QualityOdds[q] - 0.015, QualityOdds[q] + 0.015);
        Assert.InRange(equipment / (double)draws, 0.48, 0.52);
    }

    [Fact]
    public void Settlement_redraws_keep_the_chosen_kind_and_cover_every_slot_and_skill()
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(2);
        game.Tap("info_settlement/StartSelect/zb");
        var slots = new HashSet<ZBType>();
        // With four slots drawn at anything near even odds, 400 redraws make a missing one
        // practically impossible.
        for (int i = 0; i < 400; i++)
        {
            box.Refresh();
            Assert.Equal(PropType.ZB, box.propType);
            slots.Add(box.equipInfo!.zbtype);
        }
        Assert.Equal(4, slots.Count);

        // The equipment choice is confirmed before the box is opened again, so the second half
        // starts from a new selection and can choose the other kind.
        game.Tap("info_settlement/CurrSelect/ok2");
        game.Open(2);
        game.Tap("info_settlement/StartSelect/jn");
        var kinds = new HashSet<JNType>();
        for (int i = 0; i < 400; i++)
        {
            box.Refresh();
            Assert.Equal(PropType.JN, box.propType);
            kinds.Add(box.skillInfo!.jntype);
        }
        // Six is the number of skill kinds, the same ones that appear in SkillCases.
        Assert.Equal(6, kinds.Count);
    }
}
