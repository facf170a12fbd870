using System.Text.Json;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Tools.Balance;

/// <summary>
/// One player's whole campaign: from an empty data folder the bot plays the real game as a person
/// would (the menu shopper first, then start, lanes, boxes, results) until floor 30 is won or the
/// game-time limit runs out. Waiting for stamina moves the clock, not the play time.
/// </summary>
static class Campaign
{
    public const int Floors = 30;

    public sealed class FloorStats
    {
        public int Floor { get; set; }
        public int Attempts { get; set; }
        public double PlaySeconds { get; set; }
        public int HeroLevel { get; set; }
        public int Talents { get; set; }
        public int Gold { get; set; }
        public int Gem { get; set; }
        /// <summary>Gold and gems the cheapest unbought talent row costs, when the player first reaches the floor.</summary>
        public int NextRowGold { get; set; }
        public int NextRowGem { get; set; }
        public int GoldEarned { get; set; }
    }

    public sealed class Result
    {
        public int Seed { get; set; }
        public bool Finished { get; set; }
        public double PlaySeconds { get; set; }
        public double WaitSeconds { get; set; }
        public int GoldVideos { get; set; }
        public int GemVideos { get; set; }
        public List<FloorStats> Floors { get; set; } = new();
        public string LastState { get; set; } = "";
    }

    /// <param name="progress">Called with a line after every attempt, so a parent can tell where a crash or hang happened.</param>
    public static Result Run(string dataDir, int seed, double limitSeconds, Action<string> progress)
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        using var session = Play.Boot(dataDir, seed);
        var world = session.World;
        var bot = new Autoplayer();
        var shopper = new MenuShopper();
        var result = new Result { Seed = seed };
        var stats = new Dictionary<int, FloorStats>();
        bool resultSeen = false;
        int lastGold = 0;
        FloorStats? previous = null;
        bool wasMenu = true;
        double wait = 0;
        try
        {
            Play.UntilMenu(session);
            while (world.Clock.TimeAsDouble < limitSeconds)
            {
                var save = GameData.saveData;
                // Gold a level pays, to the floor it was played on: the win's reward comes as its
                // result panel is left, the frame the stage number moves on. The menu's free videos
                // are counted apart.
                if (save.Gold > lastGold && !wasMenu && previous != null) previous.GoldEarned += save.Gold - lastGold;
                lastGold = save.Gold;
                if (save.Currfloor > Floors) { result.Finished = true; break; }
                var floor = For(stats, save);
                floor.PlaySeconds += Play.Frame;
                previous = floor;
                wasMenu = Play.MenuShown();

                bool showing = Play.ResultShown();
                if (showing && !resultSeen)
                {
                    floor.Attempts++;
                    progress($"seed {seed}: floor {save.Currfloor} attempt {floor.Attempts} {(Global.status == 3 ? "won" : "lost")} at {world.Clock.TimeAsDouble:F0} s");
                }
                resultSeen = showing;

                // Out of stamina in the menu: the player comes back later.
                if (Play.MenuShown() && save.Tili <= 0 && world.Store.GetInt("MaxTili") != 1 && session.ManualClock is { } clock)
                {
                    clock.Advance(TimeSpan.FromSeconds(180));
                    wait += 180;
                }
                var input = shopper.Busy(world) ? shopper.Next(world) : bot.Next(world);
                session.Step(Play.Frame, input);
            }
        }
        finally
        {
            result.LastState = FloorAttempt.Describe() + $", t {world.Clock.TimeAsDouble:F0} s";
            session.Shutdown();
        }
        result.PlaySeconds = stats.Values.Sum(f => f.PlaySeconds);
        result.WaitSeconds = wait;
        result.GoldVideos = shopper.GoldVideos;
        result.GemVideos = shopper.GemVideos;
        result.Floors = stats.Values.OrderBy(f => f.Floor).ToList();
        return result;
    }

    static FloorStats For(Dictionary<int, FloorStats> stats, SaveData save)
    {
        if (stats.TryGetValue(save.Currfloor, out var f)) return f;
        f = new FloorStats
        {
            Floor = save.Currfloor,
            HeroLevel = save.Level,
            Talents = save.AllTalentState.Count(s => s == 2),
            Gold = save.Gold,
            Gem = save.Gem,
        };
        var next = TalentInfo.Talents.Where(t => t.State != 2).OrderBy(t => t.Level).FirstOrDefault();
        if (next != null)
        {
            f.NextRowGold = next.Costgold;
            f.NextRowGem = next.CostGem;
        }
        stats[save.Currfloor] = f;
        return f;
    }

    public static string ToJson(Result r) => JsonSerializer.Serialize(r);
    public static Result FromJson(string s) => JsonSerializer.Deserialize<Result>(s)!;
}
