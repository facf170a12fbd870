using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;

namespace Vellomar.Tools.Balance;

/// <summary>
/// Finds, floor by floor, how many levels the floor's bosses must rise for the typical player's
/// first-attempt rate to come down to the curve's target: a binary search over the shift, each step
/// played for real on a copy of the resources whose level file has the shifted bosses. It prints the
/// shift per floor; the content tool's curve is then changed by hand and the content written again.
/// </summary>
static class Tuning
{
    const int MaxShift = 48;

    /// <summary>The typical player's target: every seed on the first floors, then an even fall to 57 % on floor 30.</summary>
    public static double Target(int floor) => floor <= 3 ? 1.0 : 1.0 - (floor - 3) * 0.43 / 27;

    sealed class Search
    {
        public int Floor, Low, High = MaxShift;
        public readonly Dictionary<int, double> Rates = new();
    }

    public static int Run(Options o)
    {
        string baseResources = Path.Combine(AppContext.BaseDirectory, "Resources");
        string root = Path.Combine(Path.GetTempPath(), "vellomar-tune-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var pool = new WorkerPool(o.Jobs, TimeSpan.FromSeconds(120));
        var searches = new ConcurrentBag<Search>();
        int steps = (int)Math.Ceiling(Math.Log2(MaxShift + 1)) + 1;
        for (int f = o.FirstFloor; f <= o.LastFloor; f++)
        {
            var s = new Search { Floor = f };
            searches.Add(s);
            pool.Expect(steps * o.Seeds);
            Try(pool, s, 0, o, baseResources, root);
        }
        pool.RunAll();
        Console.WriteLine("floor  shift  rate at shift (target)  rate one lower");
        foreach (var s in searches.OrderBy(s => s.Floor))
        {
            s.Rates.TryGetValue(s.Low, out double at);
            string lower = s.Rates.TryGetValue(s.Low - 1, out double l) ? l.ToString("P0", CultureInfo.InvariantCulture) : "–";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Floor,5}  {s.Low,5}  {at,8:P0} ({Target(s.Floor):P0})  {lower}"));
        }
        Directory.Delete(root, true);
        return 0;
    }

    /// <summary>Plays the typical player on the floor with its bosses <paramref name="shift"/> levels up, then narrows the search.</summary>
    static void Try(WorkerPool pool, Search s, int shift, Options o, string baseResources, string root)
    {
        string dir = Path.Combine(root, $"{s.Floor}-{shift}");
        ShiftedCopy(baseResources, dir, s.Floor, shift);
        int wins = 0, played = 0;
        var args = new[] { "attempts", s.Floor.ToString(CultureInfo.InvariantCulture), CurveReport.TypicalLevel(s.Floor).ToString(CultureInfo.InvariantCulture),
            "1", "1", "0", o.Seeds.ToString(CultureInfo.InvariantCulture), dir };
        pool.Add(new WorkerPool.Job($"tune floor {s.Floor} shift {shift}", args,
            line =>
            {
                var l = JsonSerializer.Deserialize<AttemptLine>(line)!;
                Interlocked.Increment(ref played);
                if (l.Won) Interlocked.Increment(ref wins);
                pool.Tick();
                if (played < o.Seeds) return;
                double rate = (double)wins / played;
                lock (s)
                {
                    s.Rates[shift] = rate;
                    // The smallest shift whose rate is at or below the target (a point of slack for the noise).
                    if (rate <= Target(s.Floor) + 0.02) s.High = shift; else s.Low = shift + 1;
                    if (s.Low >= s.High) { s.Low = s.High; return; }
                }
                Try(pool, s, (s.Low + s.High) / 2, o, baseResources, root);
            },
            (_, why) => Console.Error.WriteLine($"floor {s.Floor} shift {shift}: {why}")));
    }

    /// <summary>A copy of the resources whose level file has every boss of the floor that many levels higher.</summary>
    static void ShiftedCopy(string from, string to, int floor, int shift)
    {
        if (Directory.Exists(to)) return;
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        string level = Path.Combine(to, "MapInfo", floor.ToString(CultureInfo.InvariantCulture) + ".xml");
        var doc = XDocument.Load(level);
        foreach (var group in new[] { "middleMonsterID", "bossID" })
            foreach (var m in doc.Root!.Element(group)!.Elements("monster"))
                m.SetAttributeValue("level", int.Parse(m.Attribute("level")!.Value, CultureInfo.InvariantCulture) + shift);
        doc.Save(level);
    }
}
