using System.Globalization;
using System.Text;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Tools.Balance;

/// <summary>
/// For each level, a hero at the level and talents a player typically has on his first attempt
/// there fights the level's bosses in order, in the real game booted headless: the real combatants,
/// timers and random draws. Hit points carry over from stage to stage; rams on the track cost a
/// little between stages; experience won in the level may level the hero up on the way. Loot from
/// boxes is left out of the main rate, so it is that of a player who takes nothing; a second rate
/// adds the loot a player usually takes (one box per stage, one settlement card after each boss
/// but the last).
/// Usage: BalanceReport [--seeds N] [--out FILE] [--shift-last FLOOR:LEVELS]
/// (the shift options try a change before it is made in the content: from that floor on, the last
/// boss of each floor, or every boss of it, is that many levels higher).
/// </summary>
static class Program
{
    const float Frame = 1f / 60f;

    static int Main(string[] args)
    {
        int seeds = 40;
        string? outFile = null;
        int shiftFrom = int.MaxValue, shiftBy = 0, allFrom = int.MaxValue, allBy = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds" && i + 1 < args.Length) seeds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--out" && i + 1 < args.Length) outFile = args[++i];
            else if ((args[i] == "--shift-last" || args[i] == "--shift-all") && i + 1 < args.Length)
            {
                bool all = args[i] == "--shift-all";
                var parts = args[++i].Split(':');
                int from = int.Parse(parts[0], CultureInfo.InvariantCulture);
                int by = int.Parse(parts[1], CultureInfo.InvariantCulture);
                if (all) (allFrom, allBy) = (from, by);
                else (shiftFrom, shiftBy) = (from, by);
            }
            else
            {
                Console.Error.WriteLine("usage: BalanceReport [--seeds N] [--out FILE] [--shift-last FLOOR:LEVELS] [--shift-all FLOOR:LEVELS]");
                return 2;
            }
        }

        var rows = new List<Row>();
        var purse = new Purse();
        for (int floor = 1; floor <= 30; floor++)
        {
            var row = Measure(floor, seeds, purse, floor >= shiftFrom ? shiftBy : 0, floor >= allFrom ? allBy : 0);
            rows.Add(row);
            Console.Error.WriteLine(row.ToLine());
        }
        string report = Render(rows, seeds);
        if (outFile != null) File.WriteAllText(outFile, report);
        else Console.Write(report);
        return 0;
    }

    /// <summary>The hero level a player has on his first attempt at a floor: about 0.7 levels per floor.</summary>
    static int TypicalLevel(int floor) => 1 + (int)Math.Round(0.7 * (floor - 1), MidpointRounding.AwayFromZero);

    /// <summary>Gold and gems won on the floors before, and the talents they bought, in id order.</summary>
    sealed class Purse
    {
        public int Gold, Gem;
        public readonly HashSet<int> Bought = new();
    }

    sealed record Row(int Floor, int HeroLevel, int Talents, string Bosses, double WinRate, double HpLeft, double LootWinRate, double BareWinRate, double FreshWinRate)
    {
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"floor {Floor}: hero {HeroLevel}, talents {Talents}, bosses {Bosses}: win {WinRate:P0} (hp left {HpLeft:P0}), with loot {LootWinRate:P0}, without talents {BareWinRate:P0}");
    }

    static Row Measure(int floor, int seeds, Purse purse, int shiftLast, int shiftAll)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vellomar-balance-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var options = new GameSessionOptions { DataDir = dir, ClockUnixSeconds = 1_000_000, Seed = floor };
        using var session = GameSession.Create(options, new SilentAudioOutput(), new NoHostBridge());
        for (int i = 0; i < 240; i++) session.Step(Frame);

        int level = TypicalLevel(floor);
        BuyTalents(purse, level);
        var level0 = MapInfo.DefinitionFor(floor);
        if (shiftLast != 0)
        {
            var last = level0.middleMonster[^1];
            level0.middleMonster[^1] = last with { Level = last.Level + shiftLast };
        }
        if (shiftAll != 0)
        {
            for (int i = 0; i < level0.middleMonster.Count; i++)
                level0.middleMonster[i] = level0.middleMonster[i] with { Level = Math.Max(1, level0.middleMonster[i].Level + shiftAll) };
        }
        string bosses = string.Join(" ", level0.middleMonster.Select(m => m.Level.ToString(CultureInfo.InvariantCulture)
            + (m.Skillnum > 0 ? "/" + m.Skillnum.ToString(CultureInfo.InvariantCulture) : "")));

        var hero = EnsureHero(session.World);
        var (win, hpLeft) = Trials(session, hero, floor, level, purse.Bought, seeds, loot: false);
        var (looted, _) = Trials(session, hero, floor, level, purse.Bought, seeds, loot: true);
        var (bare, _) = Trials(session, hero, floor, level, new HashSet<int>(), seeds, loot: false);
        double fresh = double.NaN;
        if (floor == 1) (fresh, _) = Trials(session, hero, floor, 1, new HashSet<int>(), seeds, loot: false);

        purse.Gold += level0.settlementdata.succesc_gold;
        purse.Gem += level0.settlementdata.succesc_gem;
        session.Shutdown();
        Directory.Delete(dir, true);
        return new Row(floor, level, purse.Bought.Count, bosses, win, hpLeft, looted, bare, fresh);
    }

    static void BuyTalents(Purse purse, int level)
    {
        foreach (var t in TalentInfo.Talents.OrderBy(t => t.Id))
        {
            if (purse.Bought.Contains(t.Id)) continue;
            if (t.Level > level || (t.Prepid != 0 && !purse.Bought.Contains(t.Prepid))) continue;
            if (purse.Gold < t.Costgold || purse.Gem < t.CostGem) break;
            purse.Gold -= t.Costgold;
            purse.Gem -= t.CostGem;
            purse.Bought.Add(t.Id);
        }
    }

    /// <summary>The game's hero combatant; made here when the scene has no run yet.</summary>
    static PlayerBattle EnsureHero(World world)
    {
        if (Global.playerBattle != null) return Global.playerBattle;
        var player = world.CreateObject("Player");
        var animator = player.AddComponent<Animator>();
        animator.AddState("idle", 1f);
        animator.AddState("attack_run", 0.6f);
        animator.AddState("dead", 1f, loop: false);
        var hero = BattleSceneBuilder.EquipHero(world, player);
        world.Step(Frame);
        return hero;
    }

    static (double Win, double HpLeft) Trials(GameSession session, PlayerBattle hero, int floor, int level, HashSet<int> talents, int seeds, bool loot)
    {
        int wins = 0;
        double left = 0;
        for (int s = 0; s < seeds; s++)
        {
            int seed = floor * 100_003 + s * 7919 + level;
            session.World.Random.Reseed(seed);
            SetHero(level, talents);
            // Loot has its own draws, so the battles see the same random stream with and without it.
            var lootDraws = loot ? new Random(seed) : null;
            if (PlayLevel(session, hero, floor, lootDraws, out double fraction))
            {
                wins++;
                left += fraction;
            }
        }
        return ((double)wins / seeds, wins > 0 ? left / wins : 0);
    }

    static void SetHero(int level, HashSet<int> talents)
    {
        var save = GameData.saveData;
        save.Level = level;
        save.CurrempValue = 0;
        for (int i = 0; i < save.AllTalentState.Count; i++)
            save.AllTalentState[i] = talents.Contains(i + 1) ? 2 : (save.AllTalentState[i] == 2 ? 1 : save.AllTalentState[i]);
        TalentInfo.InitTalentInfo();
        GameData.refreshGameDataByTalent();
    }

    /// <summary>One attempt at the level's battles; true when the last boss falls. With
    /// <paramref name="loot"/> the hero takes a box card on every stage's track and the settlement
    /// card after every boss but the last.</summary>
    static bool PlayLevel(GameSession session, PlayerBattle hero, int floor, Random? loot, out double hpLeft)
    {
        UIBox.AllSkillInfo.Clear();
        UIBox.AllEquipInfo.Clear();
        MapInfo.ReadInfo(floor);
        var battle = Global.battleController;
        Global.status = 0;
        hero.IsDie = false;
        BattleLinks.ShowPalyerInfo(false);
        session.Step(Frame);
        var info = MapInfo.currInfo!;
        hpLeft = 0;
        for (int stage = 0; stage < battle.Allenemy.Count; stage++)
        {
            // The stage's run: about one and a half kills per track piece, every other one a ram that costs a point.
            BattleLinks.HeroCurrentHp -= 0.75f * info.StageWayNum;
            if (BattleLinks.HeroCurrentHp <= 0) return false;
            if (loot != null) TakeCard(loot);
            battle.start_battle();
            int frames = 0;
            while (battle.index_boss == stage && !hero.IsDie && frames++ < 60 * 300) session.Step(Frame);
            if (hero.IsDie || battle.index_boss == stage) return false;
            // The death sequence ends, the loot panel is left, and the hero's level may have risen.
            for (int i = 0; i < 150; i++) session.Step(Frame);
            if (loot != null && stage + 1 < battle.Allenemy.Count) TakeCard(loot);
            BattleLinks.ShowPalyerInfo(true);
        }
        hpLeft = Math.Max(0, BattleLinks.HeroCurrentHp) / hero.hp;
        return Global.status == 3;
    }

    /// <summary>One loot card as the panel draws it: skill or equipment at even odds (a player
    /// after the win leaves the gems), quality by the panel's weights, no upgrade.</summary>
    static void TakeCard(Random draws)
    {
        int roll = draws.Next(100), quality = 0;
        for (int sum = 0; quality < LootCatalogue.QualityWeights.Length - 1; quality++)
        {
            sum += LootCatalogue.QualityWeights[quality];
            if (roll < sum) break;
        }
        if (draws.Next(2) == 0)
        {
            var kind = (JNType)draws.Next(LootCatalogue.AllJNType.Length);
            UIBox.AllSkillInfo.Add(new SkillInfo(kind, LootCatalogue.GetInfoByData(kind, quality), null));
        }
        else
        {
            var slot = (ZBType)draws.Next(LootCatalogue.AllZBType.Length);
            UIBox.AllEquipInfo.Add(new EquipInfo(slot, LootCatalogue.EquipValue(slot, quality), null, LootCatalogue.AllZBType[(int)slot]));
        }
        BattleLinks.ShowPalyerInfo(true);
    }

    static string Render(List<Row> rows, int seeds)
    {
        var s = new StringBuilder();
        s.Append("# Balance report\n\n");
        s.Append("Made by `tools/balance/BalanceReport` (`dotnet run --project tools/balance/BalanceReport -- --seeds ")
            .Append(seeds.ToString(CultureInfo.InvariantCulture)).Append(" --out tools/balance/REPORT.md`).\n\n");
        s.Append("Each floor's boss battles are played in the booted game with the real combatants, ")
            .Append(seeds.ToString(CultureInfo.InvariantCulture)).Append(" seeds per row. The hero has the level a player typically has on his first attempt there ")
            .Append("(1 + 0.7 per floor) and the talents that the win rewards of the floors before buy, in id order, as soon as his level opens them. ")
            .Append("Hit points carry over between stages, the track costs 0.75 per piece, experience won may level him up mid-level. ")
            .Append("The win rate leaves loot out: it is that of a player who takes nothing. The rate with loot adds what a player usually takes: ")
            .Append("one box card on every stage's track and the free settlement card after every boss but the last, each a skill or an equipment at even odds, ")
            .Append("quality by the panel's weights, never upgraded. The rate without talents leaves out both.\n\n");
        s.Append("| Floor | Hero level | Talents | Bosses (level/skills) | Win rate | Hp left (wins) | Win rate with loot | Win rate without talents |\n");
        s.Append("|---:|---:|---:|---|---:|---:|---:|---:|\n");
        foreach (var r in rows)
        {
            s.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Floor} | {r.HeroLevel} | {r.Talents} | {r.Bosses} | {r.WinRate:P0} | {r.HpLeft:P0} | {r.LootWinRate:P0} | {r.BareWinRate:P0} |\n"));
        }
        if (!double.IsNaN(rows[0].FreshWinRate))
            s.Append(string.Create(CultureInfo.InvariantCulture, $"\nA fresh hero (level 1, no talents) wins floor 1 in {rows[0].FreshWinRate:P0} of the seeds.\n"));
        return s.ToString();
    }
}
