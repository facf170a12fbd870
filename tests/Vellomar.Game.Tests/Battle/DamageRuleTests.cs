using Vellomar.Game;

namespace Vellomar.Game.Tests.Battle;

public class DamageRuleTests
{
    // boss atk, hero def, def_add, fluctuation, critical → hero loses
    [Theory]
    [InlineData(30, 10, 0, 0, false, 20)]
    [InlineData(30, 10, 25, 0, false, 15)]
    [InlineData(30, 10, 0, -5, false, 15)]
    [InlineData(30, 10, 0, 5, false, 25)]
    [InlineData(5, 20, 0, 0, false, 1)]   // below 1 counts as 1
    [InlineData(5, 20, 0, 5, true, 1)]    // floor(1.5) = 1
    [InlineData(17, 10, 0, 0, true, 10)]  // x = 7: floor(10.5)
    [InlineData(30, 10, 18, 2, true, 27)] // floor(0.82 × 33)
    public void Hero_loses_by_the_boss_hit_rules(float bossAtk, float heroDef, float defAdd, int f, bool critical, float expected) =>
        Assert.Equal(expected, PlayerBattle.HitDamage(bossAtk, heroDef, defAdd, f, critical));

    // hero atk, atk_add, atk_damge, boss def, fluctuation, critical → boss loses
    [Theory]
    [InlineData(20, 10, 150, 10, 2, false, 13)] // floor(1.1 × 12)
    [InlineData(20, 10, 150, 10, 2, true, 19)]  // floor(13 × 1.5)
    [InlineData(5, 0, 150, 12, 0, false, 1)]    // minimum of 1
    [InlineData(5, 50, 150, 12, 5, false, 1)]   // floor(1.5 × 1)
    [InlineData(12, 0, 150, 2, -5, false, 5)]
    [InlineData(12, 0, 200, 2, 0, true, 20)]
    public void Boss_loses_by_the_hero_shot_rules(float atk, float atkAdd, float atkDamage, float bossDef, int f, bool critical, float expected) =>
        Assert.Equal(expected, EnemyBattel.HitDamage(atk, atkAdd, atkDamage, bossDef, f, critical));
}
