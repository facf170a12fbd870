using System.Globalization;
using System.Text.Json;

namespace Vellomar.Tools.Balance;

/// <summary>
/// The balance tools. Both play the real game headless with the autoplay bot, in worker processes
/// on every core, and show progress on standard error.
/// <c>report</c>: every floor's first attempt by three players — the typical one (every talent his
/// level opens, the loot the bot takes), one who takes no loot, one without talents — many seeds
/// each; writes REPORT.md and its charts.
/// <c>campaign</c>: whole campaigns from an empty data folder, one per seed; writes CAMPAIGN.md and
/// its charts.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "attempts") return Worker.Attempts(args[1..]);
            if (args.Length > 0 && args[0] == "campaign-seed") return Worker.CampaignSeed(args[1..]);
            var o = Options.Parse(args);
            return o.Command switch
            {
                "report" => CurveReport.Run(o),
                "campaign" => CampaignReport.Run(o),
                "tune" => Tuning.Run(o),
                _ => Usage(),
            };
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return Usage();
        }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: BalanceReport report [--seeds N] [--jobs J] [--out DIR]");
        Console.Error.WriteLine("       BalanceReport campaign [--seeds N] [--jobs J] [--hours H] [--out DIR]");
        Console.Error.WriteLine("       BalanceReport tune [--seeds N] [--jobs J] [--floors A-B] [--shifts S1,S2,…]");
        return 2;
    }
}

sealed class Options
{
    public string Command = "report";
    public int Seeds = 100;
    public int Jobs = Environment.ProcessorCount;
    public double Hours = 12;
    public string OutDir = Path.Combine("tools", "balance");
    public int FirstFloor = 1, LastFloor = 30;
    /// <summary>Boss level shifts per floor already found, for a tuning run that only looks for skill rates.</summary>
    public int[]? Shifts;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        int i = 0;
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal)) o.Command = args[i++];
        for (; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--seeds": o.Seeds = PositiveInt(Value()); break;
                case "--jobs": o.Jobs = PositiveInt(Value()); break;
                case "--hours": o.Hours = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--out": o.OutDir = Value(); break;
                case "--shifts": o.Shifts = Value().Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--floors":
                    var range = Value().Split('-');
                    o.FirstFloor = PositiveInt(range[0]);
                    o.LastFloor = range.Length > 1 ? PositiveInt(range[1]) : o.FirstFloor;
                    break;
                default: throw new FormatException("unknown option " + args[i]);
            }
        }
        return o;
    }

    static int PositiveInt(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : throw new FormatException("not a positive whole number: " + s);
}

/// <summary>The worker side: plays what the arguments say and writes one JSON line per result.</summary>
static class Worker
{
    static string WorkDir(string what) =>
        Path.Combine(Path.GetTempPath(), "vellomar-balance-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture), what);

    /// <summary>attempts FLOOR LEVEL TALENTS(0|1) LOOT(0|1) FIRST_SEED COUNT [RESOURCES]</summary>
    public static int Attempts(string[] a)
    {
        if (a.Length > 6) Play.ResourcesDir = a[6];
        int floor = int.Parse(a[0], CultureInfo.InvariantCulture), level = int.Parse(a[1], CultureInfo.InvariantCulture);
        bool talents = a[2] == "1", loot = a[3] == "1";
        int first = int.Parse(a[4], CultureInfo.InvariantCulture), count = int.Parse(a[5], CultureInfo.InvariantCulture);
        string record = WorkDir("record"), work = WorkDir("attempt");
        try
        {
            Play.WriteRecord(record, floor, level, talents);
            for (int s = first; s < first + count; s++)
            {
                Console.WriteLine("#floor " + floor + " seed " + s);
                var r = FloorAttempt.Run(record, work, CurveReport.SeedFor(floor, s), loot);
                Console.WriteLine(JsonSerializer.Serialize(new AttemptLine(s, r.Won, r.HpLeft, r.Seconds, r.LastState)));
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(record)!, true);
        }
        return 0;
    }

    /// <summary>campaign-seed SEED LIMIT_SECONDS</summary>
    public static int CampaignSeed(string[] a)
    {
        int seed = int.Parse(a[0], CultureInfo.InvariantCulture);
        double limit = double.Parse(a[1], CultureInfo.InvariantCulture);
        string dir = WorkDir("campaign");
        try
        {
            Console.WriteLine("#seed " + seed + " starting");
            var r = Campaign.Run(dir, seed, limit, line => Console.WriteLine("#" + line));
            Console.WriteLine(Campaign.ToJson(r));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
        return 0;
    }
}

sealed record AttemptLine(int Seed, bool Won, double HpLeft, double Seconds, string LastState);
