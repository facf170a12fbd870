/*
 * Measures how often different kinds of player win each floor at the first attempt, and writes
 * REPORT.md with two charts. Run creates a Cell for each floor and player, then queues the seeds
 * in chunks; the job callbacks fill the cells, and a failed chunk is queued again from behind the
 * seed that broke it. Once the pool is done, the cells are condensed into one Row per floor.
 * Render prints those rows and the verdicts that Checks draws from them.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vellomar.Tools.Balance;

/// <summary>Every floor's first attempt, played for real by three kinds of player; the table, the checks of the curve and the charts.</summary>
static class CurveReport
{
    public const int Floors = 30;
    /// <summary>
    /// Seeds handed to one job: 45 seeds become jobs of 20, 20 and 5.
    /// </summary>
    const int Chunk = 20;
    /// <summary>
    /// Upper limit of seeds per floor for the players without loot or without talents; a smaller
    /// seed option lowers it further.
    /// </summary>
    const int OtherSeeds = 100;

    /// <summary>
    /// Typical has talents and loot, NoLoot only talents, NoTalents only loot. Fresh is a level 1
    /// hero with loot and no talents, played on floor 1 alone.
    /// </summary>
    public enum Player { Typical, NoLoot, NoTalents, Fresh }

    /// <summary>
    /// The players measured on every floor. Fresh is left out because it has a single cell, queued
    /// separately.
    /// </summary>
    static readonly Player[] Curves = { Player.Typical, Player.NoLoot, Player.NoTalents };

    /// <summary>The hero level a player typically has on his first attempt at a floor: about 0.7 levels per floor.</summary>
    public static int TypicalLevel(int floor) => 1 + (int)Math.Round(0.7 * (floor - 1), MidpointRounding.AwayFromZero);

    /// <summary>The same seed for every kind of player on a floor, so their rates differ by what they have, not by luck.</summary>
    public static int SeedFor(int floor, int s) => floor * 100_003 + s * 7919;

    /// <summary>
    /// The measurements of one player on one floor, filled by job callbacks and read for the report
    /// after the pool has run.
    /// </summary>
    sealed class Cell
    {
        /// <summary>
        /// Keyed by the seed's index within the floor, not by the SeedFor value; the failure
        /// callback looks for the first missing index here.
        /// </summary>
        public readonly ConcurrentDictionary<int, AttemptLine> Lines = new();
        public readonly ConcurrentBag<string> Failures = new();
        /// <summary>
        /// Crashed seeds count neither as wins nor as losses. With no attempts at all the rate is
        /// NaN, which Pct prints as a dash, so it cannot be mistaken for 0 %.
        /// </summary>
        public double Rate => Lines.IsEmpty ? double.NaN : (double)Lines.Values.Count(l => l.Won) / Lines.Count;
        /// <summary>
        /// Averaged over wins only, and 0 when there was none.
        /// </summary>
        public double HpLeft => Lines.Values.Where(l => l.Won).Select(l => l.HpLeft).DefaultIfEmpty(0).Average();
        /// <summary>
        /// Wins and losses both count toward the time.
        /// </summary>
        public double Minutes => Lines.Values.Select(l => l.Seconds).DefaultIfEmpty(0).Average() / 60;
    }

    /// <summary>
    /// Returns 3 when any seed failed, otherwise 0. A missed goal of the curve shows up only in the
    /// report, not in the return value.
    /// </summary>
    public static int Run(Options o)
    {
        var cells = new Dictionary<(int, Player), Cell>();
        var pool = new WorkerPool(o.Jobs, TimeSpan.FromSeconds(120));
        // Queues seed indexes first to first + count - 1 as one job. The failure callback calls
        // this again, so the pool must accept new jobs while it is running.
        void Queue(int floor, Player p, int first, int count)
        {
            var cell = cells[(floor, p)];
            int level = p == Player.Fresh ? 1 : TypicalLevel(floor);
            bool talents = p is Player.Typical or Player.NoLoot;
            bool loot = p is not Player.NoLoot;
            int end = first + count;
            var args = new[] { "attempts", Str(floor), Str(level), talents ? "1" : "0", loot ? "1" : "0", Str(first), Str(count) };
            pool.Add(new WorkerPool.Job($"floor {floor} {p}", args,
                line =>
                {
                    var l = JsonSerializer.Deserialize<AttemptLine>(line)!;
                    // Stored before the tick and by index, so a seed that is delivered twice
                    // replaces its line instead of counting double.
                    cell.Lines[l.Seed] = l;
                    pool.Tick();
                },
                (job, why) =>
                {
                    // The seed that was being played is reported; the rest of the chunk is played again without it.
                    int failed = Enumerable.Range(first, count).FirstOrDefault(s => !cell.Lines.ContainsKey(s), -1);
                    // Every line of the chunk had arrived before the job failed, so no seed is to
                    // blame and nothing needs replaying.
                    if (failed < 0) return;
                    // The message gives the SeedFor value, which is what reproduces the attempt:
                    // index 7 on floor 2 is reported as 255439.
                    cell.Failures.Add($"floor {floor}, {Name(p)}, seed {SeedFor(floor, failed)}: {why}");
                    // The lost seed is ticked too, since the expected total includes it.
                    pool.Tick();
                    // If seeds 0 to 6 of a chunk of 20 arrived, 7 is dropped and 12 seeds from 8
                    // on are queued. This relies on a job playing its seeds in ascending order.
                    // Nothing is queued when the last seed failed, and each retry is shorter, so
                    // the chain ends.
                    if (failed + 1 < end) Queue(floor, p, failed + 1, end - failed - 1);
                }));
        }
        // All cells must exist before the first Queue call, which looks its cell up. From then on
        // the dictionary is only read, so callbacks can use it without a lock.
        foreach (var p in Curves)
            for (int f = 1; f <= Floors; f++) cells[(f, p)] = new Cell();
        cells[(1, Player.Fresh)] = new Cell();
        // The typical player's curve is the one whose steps are judged, so it gets all the seeds;
        // the other two only have to lie clearly below it.
        int others = Math.Min(o.Seeds, OtherSeeds);
        // Counted in seeds, not jobs. With 200 seeds the other two get 100 each: 30 * (200 + 200)
        // + 200 = 12200.
        pool.Expect(Floors * (o.Seeds + 2 * others) + o.Seeds);
        // Late floors take longest: start them first so the tail is short.
        for (int f = Floors; f >= 1; f--)
            foreach (var p in Curves)
            {
                int n = p == Player.Typical ? o.Seeds : others;
                for (int s = 0; s < n; s += Chunk) Queue(f, p, s, Math.Min(Chunk, n - s));
            }
        for (int s = 0; s < o.Seeds; s += Chunk) Queue(1, Player.Fresh, s, Math.Min(Chunk, o.Seeds - s));
        pool.RunAll();

        Directory.CreateDirectory(o.OutDir);
        // Kept in floor order without gaps, because Checks takes the first row as floor 1 and the
        // last as floor 30.
        var rows = Enumerable.Range(1, Floors).Select(f => new Row(f, TypicalLevel(f),
            cells[(f, Player.Typical)].Rate, cells[(f, Player.Typical)].HpLeft, cells[(f, Player.Typical)].Minutes,
            cells[(f, Player.NoLoot)].Rate, cells[(f, Player.NoTalents)].Rate)).ToList();
        Charts.Curve(Path.Combine(o.OutDir, "charts", "win-rate.png"), rows.Select(r => (double)r.Floor).ToArray(),
            ("typical player", rows.Select(r => r.Typical * 100).ToArray()),
            ("no loot", rows.Select(r => r.NoLoot * 100).ToArray()),
            ("no talents", rows.Select(r => r.NoTalents * 100).ToArray()));
        Charts.Bars(Path.Combine(o.OutDir, "charts", "hp-left.png"), "Hit points left after a win (typical player)", "Hit points left (%)",
            rows.Select(r => r.HpLeft * 100).ToArray());
        // Ordinal text order keeps the list the same between runs, though floor 10 sorts ahead of
        // floor 2.
        var failures = cells.Values.SelectMany(c => c.Failures).Order(StringComparer.Ordinal).ToList();
        string md = Render(rows, cells[(1, Player.Fresh)].Rate, failures, o.Seeds, others);
        File.WriteAllText(Path.Combine(o.OutDir, "REPORT.md"), md);
        Console.Write(md);
        return failures.Count == 0 ? 0 : 3;
    }

    /// <summary>
    /// Rates and HpLeft are fractions from 0 to 1, multiplied by 100 only for display and checks. A
    /// rate can be NaN when no attempt was recorded.
    /// </summary>
    public sealed record Row(int Floor, int HeroLevel, double Typical, double HpLeft, double Minutes, double NoLoot, double NoTalents);

    static string Name(Player p) => p switch
    {
        Player.Typical => "typical player",
        Player.NoLoot => "no loot",
        Player.NoTalents => "no talents",
        _ => "fresh hero",
    };

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a fraction: 0.657 becomes "66 %".
    /// </summary>
    static string Pct(double v) => double.IsNaN(v) ? "–" : (v * 100).ToString("F0", CultureInfo.InvariantCulture) + " %";

    /// <summary>What the curve is meant to do, each checked against the measured rates.</summary>
    public static List<(string Goal, bool Met, string Detail)> Checks(IReadOnlyList<Row> rows, double fresh)
    {
        var c = new List<(string, bool, string)>();
        // In percent, with floor i + 1 at index i.
        var t = rows.Select(r => r.Typical * 100).ToArray();
        c.Add(("a fresh hero wins floor 1 in every seed", fresh >= 1, Pct(fresh)));
        c.Add(("the typical player wins floor 1 in every seed", t[0] >= 100, t[0].ToString("F0", CultureInfo.InvariantCulture) + " %"));
        // The bounds are inclusive and tested on the unrounded rate, so 65.4 misses the goal
        // although the detail shows 65 %.
        c.Add(("floor 30 falls to 50–65 %", t[^1] is >= 50 and <= 65, t[^1].ToString("F0", CultureInfo.InvariantCulture) + " %"));
        double gap = 0; int at = 0;
        // Finds the largest change in either direction and names the floor it leads into: 80 on
        // floor 12 and 68 on floor 13 give 12 points into floor 13. The strict comparison keeps
        // the earliest of equal steps.
        for (int i = 1; i < t.Length; i++) if (Math.Abs(t[i] - t[i - 1]) > gap) { gap = Math.Abs(t[i] - t[i - 1]); at = i + 1; }
        c.Add(("no two neighbouring floors more than 10 points apart", gap <= 10, $"largest step {gap:F0} points, into floor {at}"));
        var plateau = rows.Where(r => r.Floor > 5 && r.Typical >= 1).Select(r => r.Floor).ToList();
        // One floor at 100 % is tolerated and still named in the detail; a second one fails the
        // goal.
        c.Add(("no plateau at 100 % after floor 5", plateau.Count <= 1, plateau.Count == 0 ? "none" : "100 % on floors " + string.Join(", ", plateau)));
        // The gap is in percentage points: 90 % against 70 % is 20, which puts the floor on the
        // short list. One such floor is enough to miss the goal.
        var talentShort = rows.Where(r => r.Floor >= 8 && (r.Typical - r.NoTalents) * 100 < 25).Select(r => r.Floor).ToList();
        c.Add(("without talents at least 25 points lower from floor 8", talentShort.Count == 0, talentShort.Count == 0 ? "holds" : "short on floors " + string.Join(", ", talentShort)));
        var lootShort = rows.Where(r => r.Floor >= 10 && (r.Typical - r.NoLoot) * 100 < 10).Select(r => r.Floor).ToList();
        c.Add(("without loot at least 10 points lower from floor 10", lootShort.Count == 0, lootShort.Count == 0 ? "holds" : "short on floors " + string.Join(", ", lootShort)));
        return c;
    }

    /// <summary>
    /// The seed counts are passed in only for the explanatory text; the figures come from the rows
    /// and the fresh rate.
    /// </summary>
    static string Render(List<Row> rows, double fresh, List<string> failures, int seeds, int others)
    {
        var s = new StringBuilder();
        s.Append("# Balance report\n\n");
        s.Append("Made by `dotnet run -c Release --project tools/balance/BalanceReport -- report --seeds ").Append(Str(seeds)).Append("`.\n\n");
        s.Append("Every floor's first attempt is played in the real game, headless, by the autoplay bot: the run with its rams and boxes, ")
            .Append("the box and settlement panels, every boss battle, until the result panel shows. ").Append(Str(seeds))
            .Append(" seeds per floor for the typical player (and the fresh hero), the first ").Append(Str(others))
            .Append(" of them for the other two. The hero has the level a player typically has on his ")
            .Append("first attempt there (1 + 0.7 per floor, rounded).\n\n")
            .Append("- **Typical player**: every talent his level opens is bought (the free gold and gem videos of the shop pay what the rewards ")
            .Append("do not, so a player who uses them is held back by his level only), and he takes the loot the bot takes: the free take of ")
            .Append("every box and the skill card of every settlement.\n")
            .Append("- **No loot**: the same hero, who closes every box and takes the settlement's gems.\n")
            .Append("- **No talents**: the same hero and loot with no talent bought.\n\n");
        // Relative links, which resolve because Run saves the charts in the charts folder beside
        // REPORT.md.
        s.Append("![Win rate by floor](charts/win-rate.png)\n\n![Hit points left](charts/hp-left.png)\n\n");
        s.Append("| Floor | Hero level | Typical player | Hp left (wins) | Minutes | No loot | No talents |\n");
        s.Append("|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var r in rows)
            s.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Floor} | {r.HeroLevel} | {Pct(r.Typical)} | {Pct(r.HpLeft)} | {r.Minutes:F1} | {Pct(r.NoLoot)} | {Pct(r.NoTalents)} |\n"));
        s.Append("\n## The curve against its goals\n\n| Goal | Met | Measured |\n|---|---|---|\n");
        // The verdicts are computed from the same rows as the table above, so the two cannot
        // disagree.
        foreach (var (goal, met, detail) in Checks(rows, fresh))
            s.Append("| ").Append(goal).Append(" | ").Append(met ? "yes" : "**no**").Append(" | ").Append(detail).Append(" |\n");
        s.Append("\n## Seeds that crashed or hung\n\n");
        if (failures.Count == 0) s.Append("None.\n");
        else foreach (var f in failures) s.Append("- ").Append(f).Append('\n');
        return s.ToString();
    }
}
