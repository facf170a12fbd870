namespace Vellomar.Tools.Content;

/// <summary>
/// An average-case model of a player going through the floors in order, winning each at the
/// first attempt, buying talents in id order as soon as gold, gems and hero level allow. It
/// ignores loot and replays (both only help the player) and assumes a boss attacks once per
/// second. Fights use the battle rules: 0.3 s between hero shots, critical and volley chances,
/// skills raising the boss's attack and defence.
/// </summary>
static class Balance
{
    sealed class Hero
    {
        public int Level = 1, Exp, Gold, Gem, Bought;
        public int Atk, Def, Hp, Crit, CritDamage, AtkAdd, DefAdd;
        public int MaxAtk => 2 * Level + 10 + Atk;
        public int MaxDef => Level + 5 + Def;
        public int MaxHp => 20 * Level + 50 + Hp;

        public void AddExp(int exp)
        {
            // At most one level per gain, the rest is dropped, as in the game.
            Exp += exp;
            if (Exp >= 32 * Level * Level) { Level++; Exp = 0; }
        }
    }

    public static void Print(List<Level> levels, List<TalentNode> talents, bool useTalents)
    {
        Console.WriteLine(useTalents ? "With talents:" : "Without talents:");
        Console.WriteLine("floor hero  maxHp  left%  talents  bosses (level/skills: seconds, damage taken)");
        var hero = new Hero();
        foreach (var l in levels)
        {
            while (useTalents && hero.Bought < talents.Count)
            {
                var t = talents[hero.Bought];
                if (t.Row > hero.Level || hero.Gold < t.CostGold || hero.Gem < t.CostGem) break;
                hero.Gold -= t.CostGold; hero.Gem -= t.CostGem; hero.Bought++;
                switch (t.Kind)
                {
                    case 1: hero.Atk += t.Amount; break;
                    case 2: hero.Def += t.Amount; break;
                    case 3: hero.Hp += t.Amount; break;
                    case 5: hero.Crit += t.Amount; break;
                    case 6: hero.CritDamage += t.Amount; break;
                    case 7: hero.AtkAdd += t.Amount; break;
                    case 8: hero.DefAdd += t.Amount; break;
                }
            }

            int maxHp = hero.MaxHp;
            double current = maxHp;
            int killsPerStage = (int)(1.5 * l.WayNum);
            var bosses = new List<Monster>(l.Middle);
            bosses.AddRange(l.Boss);
            var parts = new List<string>();
            foreach (var b in bosses)
            {
                for (int i = 0; i < killsPerStage; i++)
                {
                    hero.AddExp(l.Little[0].Exp);
                    current -= 0.5; // about every other kill is a ram that costs a hit point
                }
                var (seconds, taken) = Fight(hero, b);
                current -= taken;
                hero.AddExp(b.Exp);
                parts.Add($"{b.Level}/{b.Skillnum}: {seconds:0.0}s {taken:0}");
            }
            hero.Gold += l.WinGold;
            hero.Gem += l.WinGem;
            Console.WriteLine($"{l.Number,5} {hero.Level,4} {maxHp,6} {100 * current / maxHp,6:0} {hero.Bought,8}  {string.Join(" | ", parts)}");
        }
    }

    static (double Seconds, double Taken) Fight(Hero h, Monster m)
    {
        int L = m.Level, p = m.Skillprop;
        double bossHp = 30 * L;
        int bossDef = 2 * L, bossAtk = 3 * L, crit = 10, volley = 20;
        // The draw order is random; the strongest case, attack and defence skills first, is assumed.
        int[] order = { 3, 5, 0, 1 };
        for (int s = 0; s < m.Skillnum; s++)
        {
            switch (order[s])
            {
                case 0: crit += p; break;
                case 1: volley += p; break;
                case 3: bossAtk = (int)Math.Floor(bossAtk * (1 + p / 100.0)); break;
                case 5: bossDef = (int)Math.Floor(bossDef * (1 + p / 100.0)); break;
            }
        }
        int b = Math.Max(1, h.MaxAtk - bossDef);
        double shot = Math.Floor((100 + h.AtkAdd) / 100.0 * b) * (1 + h.Crit / 100.0 * ((150 + h.CritDamage) / 100.0 - 1));
        double seconds = Math.Ceiling(bossHp / shot) * 0.3;
        int x = Math.Max(1, bossAtk - h.MaxDef);
        double hit = Math.Floor((100 - h.DefAdd) / 100.0 * x) * (1 + 0.5 * crit / 100.0);
        // A volley is 2 to 5 shots, 3 on average.
        double perAttack = 1 + volley / 100.0 * 2;
        return (seconds, seconds * hit * perAttack);
    }
}
