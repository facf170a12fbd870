/*
 * Checks how hero and boss battle values come out of base attributes, equipment, skills and level
 * entries. xUnit builds a new instance per test, so each one boots its own BattleScene with a
 * 15/8/100/6 hero. The hero tests fill the static UIBox lists, call InitData and read the result;
 * the boss tests go through Level, which has the controller clone the boss. The collection keeps
 * these tests from running in parallel with others that use the same statics.
 */
using Vellomar.Game;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

[Collection(GameStatics.Name)]
public sealed class CombatValueTests : IDisposable
{
    readonly BattleScene _scene = new(atk: 15, def: 8, hp: 100, speed: 6);

    public void Dispose() => _scene.Dispose();

    PlayerBattle Hero => _scene.Hero;

    [Fact]
    public void Equipment_adds_before_skills_multiply_and_same_kind_skills_compound()
    {
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.SL_SKILL, 0.1f, null));
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.SL_SKILL, 0.1f, null));
        Hero.InitData();
        Assert.Equal(17f, Hero.atk); // floor(15 × 1.1) = 16, floor(16 × 1.1) = 17

        UIBox.AllEquipInfo.Add(new EquipInfo(ZBType.WQ, 5, null, "wq"));
        UIBox.AllEquipInfo.Add(new EquipInfo(ZBType.DP, 2, null, "dp"));
        UIBox.AllEquipInfo.Add(new EquipInfo(ZBType.XZ, 1, null, "xz"));
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.TZ_SKILL, 0.5f, null));
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.MJ_SKILL, 0.5f, null));
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.BJ_SKILL, 0.25f, null));
        // The first two skills are still listed, so this pass must start again from base 15: (15 +
        // 5) gives 20, then 22, then 24. Carrying on from the 17 above would end at 26.
        Hero.InitData();
        Assert.Equal(24f, Hero.atk);   // 20 → 22 → 24
        Assert.Equal(15f, Hero.def);   // (8 + 2) × 1.5
        Assert.Equal(7.5f, Hero.speed);
        // With a base strike of 0, a skill of 0.25 reads as 25, so this value is held in percent.
        Assert.Equal(25f, Hero.atk_Strike);
    }

    [Fact]
    public void One_time_hit_point_bonuses_are_granted_once_however_often_the_hero_is_recomputed()
    {
        _scene.HeroHp = 60;
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.SQ_SKILL, 0.2f, null));
        Hero.InitData();
        Assert.Equal(120f, Hero.hp);
        // The gain of 24 is 20% of the raised maximum of 120, not of the base 100 or of the 60
        // left.
        Assert.Equal(84f, _scene.HeroHp);

        GameData.Hp = 120; // a level-up: the maximum follows, the bonus is not paid again
        Hero.InitData();
        Hero.InitData();
        Assert.Equal(144f, Hero.hp);
        Assert.Equal(84f, _scene.HeroHp);

        UIBox.AllEquipInfo.Add(new EquipInfo(ZBType.YF, 30, null, "yf"));
        Hero.InitData();
        Hero.InitData();
        Assert.Equal(180f, Hero.hp); // (120 + 30) × 1.2
        // Equipment pays its plain 30 into the current points, 84 to 114, although the maximum
        // rises by 36.
        Assert.Equal(114f, _scene.HeroHp);
    }

    [Fact]
    public void Double_hit_skills_add_to_the_base_and_recomputing_keeps_the_weights()
    {
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.LJ_SKILL, 0.2f, null));
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.LJ_SKILL, 0.15f, null));
        // Repeated passes catch accumulation: 0.2 + 0.15 must stay 0.35, where adding onto the
        // last result would give 70 on the second pass.
        for (int i = 0; i < 3; i++)
        {
            Hero.InitData();
            Assert.Equal(35, (int)(Hero.haveDoubleHitProp * 100f));
        }
    }

    /// <summary>
    /// The rows fit hp 30, def 2 and atk 3 per level, with skillprop as a percentage: at level 10
    /// with 8, def is floor(20 × 1.08) = 21 and atk floor(30 × 1.08) = 32, while the weights rise
    /// from 10 and 20 by 8 points.
    /// </summary>
    public static TheoryData<int, int, int, int, float, float, float, float> BossCases => new()
    {
        // level, skillnum, skillprop → hp, def, atk, crit weight, volley weight
        { 1, 0, 0, 30, 2, 3, 10, 20 },
        { 5, 4, 20, 150, 12, 18, 30, 40 },
        { 10, 4, 8, 300, 21, 32, 18, 28 },
    };

    [Theory]
    [MemberData(nameof(BossCases))]
    public void A_boss_derives_its_values_from_its_level_entry(int level, int skillnum, int skillprop, int hp, float def, float atk, float crit, float volley)
    {
        _scene.Level(BattleScene.Boss(1, level, skillnum: skillnum, skillprop: skillprop));
        var boss = _scene.Boss(0);
        Assert.Equal((float)hp, boss.hp);
        Assert.Equal((float)hp, boss.maxHp);
        Assert.Equal(def, boss.def);
        Assert.Equal(atk, boss.atk);
        Assert.Equal((float)level, boss.speed);
        Assert.Equal(crit, boss.haveDoubleDamageProp);
        Assert.Equal(volley, boss.haveDoubleHitProp);
        Assert.Equal(skillnum, boss.currSkillInfos.Count);
        Assert.DoesNotContain(boss.currSkillInfos, s => s.jNType == JNType.SQ_SKILL);
    }

    [Fact]
    public void Skills_are_drawn_distinct_and_a_variant_boss_wears_its_material()
    {
        _scene.Level(BattleScene.Boss(2, 6, skillnum: 2, skillprop: 10, variant: true));
        var boss = _scene.Boss(0);
        Assert.Equal(2, boss.currSkillInfos.Select(s => s.jNType).Distinct().Count());
        Assert.All(boss.currSkillInfos, s => Assert.Equal(10f, s.beishu));
        var look = boss.Transform.GetChild(0).GetChild(0).Owner.RequireComponent<Vellomar.Engine.SkinnedMeshRenderer>();
        Assert.Equal("boss_2_1", look.SharedMaterial!.Name);
    }
}
