namespace Vellomar.Tools.Content;

/// <summary>One monster line of a level file.</summary>
sealed record Monster(string Name, int Level, int Exp, int Skillnum, int Skillprop, int Color);

sealed record Level(
    int Number, string Name, int Stages, int WayNum, string Scenes, string Paodao,
    List<Monster> Little, List<Monster> Middle, List<Monster> Boss,
    int WinGold, int WinGem, int LossGold, int LossGem);

/// <summary>
/// The difficulty curve of the thirty floors. Everything is derived from the hero level a
/// player is expected to have when entering a floor, so the numbers stay consistent with
/// each other; README.md next to the level files explains the intent.
/// </summary>
static class LevelCurve
{
    public const int Floors = 30;

    static readonly string[] Names =
    {
        "青草原", "野花坡", "清溪谷", "蘑菇林", "风车村", "牧羊丘", "萤火湖", "古树林", "落日原", "草原之巅",
        "黄沙道", "烈日丘", "仙人掌谷", "流沙河", "驼铃镇", "沙暴荒原", "枯骨峡", "沙丘古城", "蜃楼谷", "沙漠之心",
        "初雪原", "冰凌湖", "霜风岭", "雪松林", "冰窟", "寒冰峡", "极光原", "雪狼谷", "冰晶宫", "永冻之巅",
    };

    /// <summary>Final-boss template per floor; each template has a run of floors of its own.</summary>
    static int FinalBossTemplate(int k) => k switch
    {
        <= 3 => 1,
        <= 6 => 2,
        <= 10 => 3,
        <= 13 => 4,
        <= 16 => 5,
        <= 20 => 6,
        <= 25 => 7,
        _ => 8,
    };

    /// <summary>Theme 0 meadow, 1 desert, 2 snow.</summary>
    public static int Theme(int k) => (k - 1) / 10;

    static int ThemeOfBoss(int template) => template switch { <= 3 => 0, <= 6 => 1, _ => 2 };

    /// <summary>The hero level a first attempt at floor k is expected to start from.</summary>
    public static int ExpectedHeroLevel(int k) => 1 + (int)Math.Round(0.7 * (k - 1), MidpointRounding.AwayFromZero);

    public static int Stages(int k) => k <= 3 ? 1 : k <= 12 ? 2 : 3;

    public static int WayNum(int k) => 6 + (int)Math.Round(14.0 * (k - 1) / 29, MidpointRounding.AwayFromZero);

    /// <summary>Skills of the floor's last boss; earlier bosses of the floor have one fewer per stage before.</summary>
    public static int FinalSkillCount(int k) => k <= 4 ? 0 : k <= 11 ? 1 : k <= 18 ? 2 : k <= 24 ? 3 : 4;

    /// <summary>How often, in percent, the floor's bosses use a skill; with the boss lead below it sets
    /// the floor's difficulty. One boss level is a coarse step (a battle between near equals goes
    /// one way almost every time), the skill rate a fine one, since skills spread the outcomes.</summary>
    public static int SkillProp(int k) => Prop[k - 1];

    static readonly int[] Prop =
    {
        0, 0, 0, 0, 35, 35, 35, 17, 20, 20,
        8, 20, 16, 17, 20, 20, 18, 24, 15, 18,
        20, 22, 20, 22, 16, 19, 18, 22, 21, 20,
    };

    /// <summary>The last boss sits above the expected hero level from floor 5, by the floor's lead.</summary>
    public static int FinalBossLevel(int k) => ExpectedHeroLevel(k) + BossLead(k);

    /// <summary>Levels of the last boss above the expected hero level, floor by floor, with
    /// <see cref="SkillProp"/> found by the balance tool's tune command for a player who buys every
    /// talent his level opens: every seed won on the first floors, then an even fall to about 57 %
    /// on floor 30. The lead rises with the floors and eases again at the end, where the bosses
    /// bring their third and fourth skills.</summary>
    static readonly int[] Lead =
    {
        0, 0, 0, 0, 4, 4, 4, 5, 6, 6,
        7, 6, 7, 9, 9, 10, 10, 12, 13, 13,
        13, 12, 13, 12, 12, 11, 11, 10, 10, 10,
    };

    public static int BossLead(int k) => Lead[k - 1];

    /// <summary>Experience that makes one level up per won floor: about 70 % of the next threshold,
    /// three fifths of it from rams (about 1.5 kills per piece), two fifths from the bosses.</summary>
    /// <remarks>Never lower than on the floor before: a kill should not feel worth less further on,
    /// even where a longer floor spreads the same share over more pieces.</remarks>
    public static int RamExp(int k)
    {
        int h = ExpectedHeroLevel(k);
        double share = 0.6 * 0.7 * 32 * h * h;
        int exp = Math.Max(4, (int)Math.Round(share / (1.5 * Stages(k) * WayNum(k)), MidpointRounding.AwayFromZero));
        return k == 1 ? exp : Math.Max(exp, RamExp(k - 1));
    }

    /// <remarks>Never lower than on the floor before, for the same reason as <see cref="RamExp"/>.</remarks>
    public static int BossExp(int k)
    {
        int h = ExpectedHeroLevel(k);
        int exp = Math.Max(10, (int)Math.Round(0.4 * 0.7 * 32 * h * h / Stages(k), MidpointRounding.AwayFromZero));
        return k == 1 ? exp : Math.Max(exp, BossExp(k - 1));
    }

    public static int WinGold(int k) => 100 + 70 * k;
    public static int WinGem(int k) => 2 + k / 2;
    public static int LossGold(int k) => WinGold(k) * 3 / 10 / 10 * 10;
    public static int LossGem(int k) => k / 10;

    static List<string> LittleTemplates(int k) => k switch
    {
        <= 3 => new() { "guai_1" },
        <= 10 => new() { "guai_1", "guai_2" },
        <= 15 => new() { "guai_3", "guai_2" },
        <= 20 => new() { "guai_3", "guai_4" },
        <= 25 => new() { "guai_5", "guai_4" },
        _ => new() { "guai_5", "guai_6", "guai_4" },
    };

    public static Level Build(int k)
    {
        int theme = Theme(k);
        int stages = Stages(k);
        int ram = RamExp(k);

        var little = new List<Monster>();
        foreach (var name in LittleTemplates(k))
            little.Add(new Monster(name, ExpectedHeroLevel(k), ram, 0, 0, 0));

        // Stage i of n meets a boss two levels below the next one and one skill short of it.
        // Earlier stages bring back the templates of earlier floors; a template met outside its
        // own theme wears its material variant, as does the very last boss.
        var middle = new List<Monster>();
        Monster? boss = null;
        int final = FinalBossTemplate(k);
        for (int i = 0; i < stages; i++)
        {
            int before = stages - 1 - i;
            int template = Math.Max(1, final - before);
            int level = Math.Max(1, FinalBossLevel(k) - 2 * before);
            int skills = Math.Max(0, FinalSkillCount(k) - before);
            bool variant = ThemeOfBoss(template) != theme || (k == Floors && before == 0);
            var m = new Monster("boss_" + template, level, BossExp(k), skills, SkillProp(k), variant ? 1 : 0);
            if (before == 0) boss = m; else middle.Add(m);
        }

        return new Level(k, $"第{k}关 {Names[k - 1]}", stages, WayNum(k),
            "changjing_" + (theme + 1), "paodao_" + (theme + 1),
            little, middle, new List<Monster> { boss! },
            WinGold(k), WinGem(k), LossGold(k), LossGem(k));
    }
}
