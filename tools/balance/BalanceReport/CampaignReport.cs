/*
 * Plays one simulated campaign per seed and turns the outcomes into CAMPAIGN.md and three charts.
 * Run queues a pool job for each seed, whose output line is parsed back into a Campaign.Result or
 * whose failure is kept as text. The evaluation after RunAll relies on those callbacks having
 * finished. Results are then regrouped from per seed to per floor, and that grouping feeds both
 * the charts and the table Render builds. Render links the pictures by relative path, so they have
 * to lie in the charts folder under OutDir.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Vellomar.Tools.Balance;

/// <summary>Whole campaigns, one per seed, and what they show per floor: attempts, time, money against prices, walls.</summary>
static class CampaignReport
{
    /// <summary>
    /// The comparison is strict: a floor is listed as a wall from the sixth attempt of any one
    /// player, not the fifth.
    /// </summary>
    const int Wall = 5;

    /// <summary>
    /// Returns 0, or 3 when at least one seed failed. A campaign that merely ran out of game time
    /// is a normal result and leaves the code at 0.
    /// </summary>
    public static int Run(Options o)
    {
        // Concurrent bags let the callbacks add without a lock. They promise no order, so results
        // are sorted by seed and failures by text before anything is written.
        var results = new ConcurrentBag<Campaign.Result>();
        var failures = new ConcurrentBag<string>();
        var pool = new WorkerPool(o.Jobs, TimeSpan.FromSeconds(300));
        // The expected total is in seeds; both callbacks below tick once, so a failed seed moves
        // the progress on as well.
        pool.Expect(o.Seeds);
        double limit = o.Hours * 3600;
        for (int s = 1; s <= o.Seeds; s++)
        {
            // A for loop has one variable shared by its closures. Without this copy the failure
            // callback, which runs later, could name a seed the loop had already moved on to.
            int seed = s;
            pool.Add(new WorkerPool.Job("campaign " + seed,
                new[] { "campaign-seed", seed.ToString(CultureInfo.InvariantCulture), limit.ToString(CultureInfo.InvariantCulture) },
                line => { results.Add(Campaign.FromJson(line)); pool.Tick(); },
                (_, why) => { failures.Add($"seed {seed}: {why}"); pool.Tick(); }));
        }
        pool.RunAll();

        var done = results.OrderBy(r => r.Seed).ToList();
        Directory.CreateDirectory(o.OutDir);
        var floors = Enumerable.Range(1, Campaign.Floors).ToArray();
        // per[i] holds the stats of floor i + 1, with one entry per campaign that reached it.
        // Campaigns that stopped earlier are left out, so later averages cover only the players
        // who got there.
        var per = floors.Select(f => done.Select(r => r.Floors.FirstOrDefault(x => x.Floor == f)).Where(x => x != null).Select(x => x!).ToList()).ToList();
        // An unreached floor yields 0 instead of being dropped, because Average throws on an empty
        // list and the arrays must keep one value per floor to line up with the axis.
        double[] Mean(Func<Campaign.FloorStats, double> pick) => per.Select(l => l.Count == 0 ? 0 : l.Average(pick)).ToArray();
        double[] xs = floors.Select(f => (double)f).ToArray();

        Charts.Bars(Path.Combine(o.OutDir, "charts", "campaign-attempts.png"), "Attempts per floor in the campaign", "Attempts",
            Mean(x => x.Attempts), per.Select(l => l.Count == 0 ? 0 : (double)l.Max(x => x.Attempts)).ToArray(), "most attempts of one player");
        Charts.Bars(Path.Combine(o.OutDir, "charts", "campaign-minutes.png"), "Minutes of play per floor in the campaign (mean)", "Minutes",
            Mean(x => x.PlaySeconds / 60));
        // Floors nobody reached, or where no player had a talent left to buy, have no price. They
        // are dropped from the price series so its line does not fall to zero there.
        var priced = floors.Where(f => per[f - 1].Count > 0 && per[f - 1].Average(x => x.NextRowGold) > 0).ToArray();
        Charts.Pair(Path.Combine(o.OutDir, "charts", "gold-vs-prices.png"), "Gold a floor pays against the price of the next talent", "Gold",
            ("gold won on the floor (mean)", xs, Mean(x => x.GoldEarned)),
            ("gold price of the next talent to buy", priced.Select(f => (double)f).ToArray(), priced.Select(f => per[f - 1].Average(x => (double)x.NextRowGold)).ToArray()));

        string md = Render(done, per, failures.Order(StringComparer.Ordinal).ToList(), o);
        File.WriteAllText(Path.Combine(o.OutDir, "CAMPAIGN.md"), md);
        Console.Write(md);
        return failures.IsEmpty ? 0 : 3;
    }

    /// <summary>
    /// Needs per in floor order and done sorted by seed, since rows and the list of unfinished
    /// seeds are written in the order given.
    /// </summary>
    static string Render(List<Campaign.Result> done, List<List<Campaign.FloorStats>> per, List<string> failures, Options o)
    {
        var s = new StringBuilder();
        string F(double v, string f = "F1") => v.ToString(f, CultureInfo.InvariantCulture);
        s.Append("# Campaign simulation\n\n");
        s.Append("Made by `dotnet run -c Release --project tools/balance/BalanceReport -- campaign --seeds ").Append(o.Seeds.ToString(CultureInfo.InvariantCulture))
            .Append("`.\n\nEach seed is one player's whole campaign in the real game, headless, from an empty data folder: the autoplay bot plays the runs, ")
            .Append("boxes, battles and result panels as a person would, and in the main menu it first takes the unlimited stamina the shop offers for ")
            .Append("three videos, then buys every talent its level opens in the talent tab, watching the free gold or gem video when it is short of a ")
            .Append("price. It stops when floor 30 is won or after ").Append(F(o.Hours, "F0")).Append(" hours of game time. Minutes are game time on ")
            .Append("the floor, menus included; waiting for stamina is not play.\n\n");
        // Sorted ascending, in minutes: the text below reads the fastest from the first element
        // and the slowest from the last, and Median needs the order too.
        var finished = done.Where(r => r.Finished).Select(r => r.PlaySeconds / 60).Order().ToList();
        if (finished.Count > 0)
            s.Append(string.Create(CultureInfo.InvariantCulture,
                $"**{finished.Count} of {done.Count} campaigns won floor 30**, after {Median(finished):F0} minutes of play (median; fastest {finished[0]:F0}, slowest {finished[^1]:F0}). "));
        else s.Append("**No campaign won floor 30.** ");
        // Averages over every returned campaign, finished or not. DefaultIfEmpty keeps Average
        // from throwing when all seeds failed.
        s.Append(string.Create(CultureInfo.InvariantCulture,
            $"Free videos watched per campaign: {done.Select(r => r.GoldVideos).DefaultIfEmpty(0).Average():F1} for gold, {done.Select(r => r.GemVideos).DefaultIfEmpty(0).Average():F1} for gems.\n\n"));
        s.Append("![Attempts](charts/campaign-attempts.png)\n\n![Minutes](charts/campaign-minutes.png)\n\n![Gold against prices](charts/gold-vs-prices.png)\n\n");
        s.Append("| Floor | Players | Attempts (mean / max) | Minutes (mean) | Hero level | Talents | Gold on hand | Gems on hand | Next talent (gold / gems) | Gold won |\n");
        s.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        var walls = new List<string>();
        for (int i = 0; i < per.Count; i++)
        {
            var l = per[i];
            // The blank cells keep the row at ten columns, matching the header.
            if (l.Count == 0) { s.Append("| ").Append(i + 1).Append(" | 0 | | | | | | | | |\n"); continue; }
            int max = l.Max(x => x.Attempts);
            // With attempts of 3, 7 and 9 on a floor this gives "up to 9 attempts (2 of 3
            // players)".
            if (max > Wall) walls.Add($"floor {i + 1}: up to {max} attempts ({l.Count(x => x.Attempts > Wall)} of {l.Count} players)");
            // Level, talents, gold and gems on hand and the next price were captured when the
            // player first reached the floor; attempts, minutes and gold won add up over his whole
            // stay.
            s.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {i + 1} | {l.Count} | {l.Average(x => x.Attempts):F1} / {max} | {l.Average(x => x.PlaySeconds) / 60:F1} | {l.Average(x => x.HeroLevel):F1} | {l.Average(x => x.Talents):F1} | {l.Average(x => x.Gold):F0} | {l.Average(x => x.Gem):F0} | {l.Average(x => x.NextRowGold):F0} / {l.Average(x => x.NextRowGem):F0} | {l.Average(x => x.GoldEarned):F0} |\n"));
        }
        s.Append("\n## Walls (a floor needing more than ").Append(Wall).Append(" attempts)\n\n");
        if (walls.Count == 0) s.Append("None.\n");
        else foreach (var w in walls) s.Append("- ").Append(w).Append('\n');
        // Only campaigns that returned a result can appear here; a seed that crashed before that
        // has no LastState and shows up under the failures instead.
        var stuck = done.Where(r => !r.Finished).ToList();
        if (stuck.Count > 0)
        {
            s.Append("\n## Campaigns that did not finish\n\n");
            foreach (var r in stuck) s.Append("- seed ").Append(r.Seed).Append(": ").Append(r.LastState).Append('\n');
        }
        s.Append("\n## Seeds that crashed or hung\n\n");
        if (failures.Count == 0) s.Append("None.\n");
        else foreach (var f in failures) s.Append("- ").Append(f).Append('\n');
        return s.ToString();
    }

    /// <summary>
    /// Expects an ascending list with at least one element; an empty one would index at -1. For 10,
    /// 20, 40, 50 it averages the middle two to 30.
    /// </summary>
    static double Median(List<double> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
