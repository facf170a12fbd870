using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;

namespace Vellomar.Tools.Balance;

/// <summary>
/// Finds, floor by floor, the boss levels and skill rate that bring the typical player's first-attempt
/// rate to the curve's target, each candidate played for real on a copy of the resources whose level
/// file has the changed bosses. First a binary search for how many levels every boss of the floor must
/// rise; one level is a coarse step (a battle between near equals is decided by a few points), so then
/// one level less, with a higher chance that the bosses use their skills, which spreads the outcomes.
/// It prints the result per floor; the content tool's curve is then changed by hand and written again.
/// </summary>
static class Tuning
{
    const int MaxShift = 48;
    const double Slack = 0.02;

    /// <summary>The typical player's target: every seed on the first floors, then an even fall to 57 % on floor 30.</summary>
    public static double Target(int floor) => floor <= 3 ? 1.0 : 1.0 - (floor - 3) * 0.43 / 27;

    sealed class Search
    {
        public int Floor, Low, High = MaxShift, BaseProp;
        public bool Props;
        public int PropLow, PropHigh = 100, Prop = -1;
        public readonly Dictionary<(int Shift, int Prop), double> Rates = new();
    }

    public static int Run(Options o)
    {
        string baseResources = Path.Combine(AppContext.BaseDirectory, "Resources");
        string root = Path.Combine(Path.GetTempPath(), "vellomar-tune-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var pool = new WorkerPool(o.Jobs, TimeSpan.FromSeconds(120));
        var searches = new ConcurrentBag<Search>();
        pool.Expect((o.LastFloor - o.FirstFloor + 1) * 12 * o.Seeds);
        for (int f = o.FirstFloor; f <= o.LastFloor; f++)
        {
            var s = new Search { Floor = f, BaseProp = SkillProp(baseResources, f) };
            searches.Add(s);
            if (o.Shifts != null)
            {
                // Known shifts: straight to the skill rate at one level less.
                s.Low = s.High = o.Shifts[f - 1];
                StartProps(pool, s, o, baseResources, root);
            }
            else Try(pool, s, 0, -1, o, baseResources, root);
        }
        pool.RunAll();
        Console.WriteLine("floor  shift  skillprop  rate (target)");
        foreach (var s in searches.OrderBy(s => s.Floor))
        {
            var best = s.Rates.OrderBy(kv => Math.Abs(kv.Value - Target(s.Floor))).ThenBy(kv => kv.Key.Shift).First();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Floor,5}  {best.Key.Shift,5}  {(best.Key.Prop < 0 ? s.BaseProp : best.Key.Prop),9}  {best.Value,6:P0} ({Target(s.Floor):P0})   tried: {string.Join(" ", s.Rates.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key.Shift}/{(kv.Key.Prop < 0 ? s.BaseProp : kv.Key.Prop)}={kv.Value:P0}"))}"));
        }
        Directory.Delete(root, true);
        return 0;
    }

    static void StartProps(WorkerPool pool, Search s, Options o, string baseResources, string root)
    {
        // Floors without boss skills, or already on target, keep what they have.
        if (s.Low == 0 || !HasSkills(baseResources, s.Floor)) { Try(pool, s, s.Low, -1, o, baseResources, root); return; }
        s.Props = true;
        s.PropLow = 0;
        s.PropHigh = 100;
        Try(pool, s, s.Low - 1, 100, o, baseResources, root);
    }

    static void Try(WorkerPool pool, Search s, int shift, int prop, Options o, string baseResources, string root)
    {
        string dir = Path.Combine(root, $"{s.Floor}-{shift}-{prop}");
        ShiftedCopy(baseResources, dir, s.Floor, shift, prop);
        int wins = 0, played = 0;
        var args = new[] { "attempts", Str(s.Floor), Str(CurveReport.TypicalLevel(s.Floor)), "1", "1", "0", Str(o.Seeds), dir };
        pool.Add(new WorkerPool.Job($"tune floor {s.Floor} shift {shift} prop {prop}", args,
            line =>
            {
                var l = JsonSerializer.Deserialize<AttemptLine>(line)!;
                if (l.Won) Interlocked.Increment(ref wins);
                pool.Tick();
                if (Interlocked.Increment(ref played) < o.Seeds) return;
                double rate = (double)wins / o.Seeds;
                bool low = rate <= Target(s.Floor) + Slack;
                lock (s)
                {
                    s.Rates[(shift, prop)] = rate;
                    if (!s.Props)
                    {
                        if (low) s.High = shift; else s.Low = shift + 1;
                        if (s.Low < s.High) { Try(pool, s, (s.Low + s.High) / 2, -1, o, baseResources, root); return; }
                        s.Low = s.High;
                        if (o.Shifts == null && !s.Rates.ContainsKey((s.Low, -1))) { Try(pool, s, s.Low, -1, o, baseResources, root); return; }
                        if (s.Rates.TryGetValue((s.Low, -1), out double at) && at < Target(s.Floor) - 0.05) StartProps(pool, s, o, baseResources, root);
                        return;
                    }
                    // Skill rate at one level less: the smallest rate that reaches the target, in steps of 5.
                    if (prop == 100 && !low) return;
                    if (low) s.PropHigh = prop; else s.PropLow = prop + 5;
                    if (s.PropHigh - s.PropLow >= 5)
                    {
                        int mid = (s.PropLow + s.PropHigh) / 2 / 5 * 5;
                        if (!s.Rates.ContainsKey((shift, mid))) { Try(pool, s, shift, mid, o, baseResources, root); return; }
                    }
                }
            },
            (_, why) => Console.Error.WriteLine($"floor {s.Floor} shift {shift} prop {prop}: {why}")));
    }

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    static XDocument Level(string resources, int floor) => XDocument.Load(Path.Combine(resources, "MapInfo", Str(floor) + ".xml"));

    static IEnumerable<XElement> Bosses(XDocument doc) =>
        new[] { "middleMonsterID", "bossID" }.SelectMany(g => doc.Root!.Element(g)!.Elements("monster"));

    static int SkillProp(string resources, int floor) => Bosses(Level(resources, floor)).Max(m => (int)m.Attribute("skillprop")!);

    static bool HasSkills(string resources, int floor) => Bosses(Level(resources, floor)).Any(m => (int)m.Attribute("skillnum")! > 0);

    /// <summary>A copy of the resources whose level file has every boss of the floor that many levels higher (and that skill rate, unless negative).</summary>
    static void ShiftedCopy(string from, string to, int floor, int shift, int prop)
    {
        if (Directory.Exists(to)) return;
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        var doc = Level(to, floor);
        foreach (var m in Bosses(doc))
        {
            m.SetAttributeValue("level", (int)m.Attribute("level")! + shift);
            if (prop >= 0 && (int)m.Attribute("skillnum")! > 0) m.SetAttributeValue("skillprop", prop);
        }
        doc.Save(Path.Combine(to, "MapInfo", Str(floor) + ".xml"));
    }
}
