using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game;

namespace Vellomar.Tools.Balance;

/// <summary>Booting the real game headless and stepping it with a bot's input.</summary>
static class Play
{
    public const float Frame = 1f / 60f;
    public const double Clock = 1_000_000;

    /// <summary>The resources the sessions load; a tuning run points this at a changed copy.</summary>
    public static string? ResourcesDir;

    public static GameSession Boot(string dataDir, int seed)
    {
        var options = new GameSessionOptions { DataDir = dataDir, ClockUnixSeconds = Clock, Seed = seed };
        if (ResourcesDir != null) options.ResourcesDir = ResourcesDir;
        return GameSession.Create(options, new SilentAudioOutput(), new NoHostBridge());
    }

    /// <summary>Steps until the main menu is up (the loading screen has run out).</summary>
    public static void UntilMenu(GameSession session)
    {
        for (int i = 0; i < 60 * 30 && !MenuShown(); i++) session.Step(Frame);
        if (!MenuShown()) throw new InvalidOperationException("the main menu never showed");
    }

    public static bool MenuShown() => Global.uiManager is { } ui && ui.Main.Object.ActiveSelf && !ui.Loading.Object.ActiveSelf;

    public static bool ResultShown() => Global.uiManager is { } ui && ui.Result.Object.ActiveSelf;

    /// <summary>A fresh data folder holding a record at that floor and hero level, with every talent that level opens bought or none.</summary>
    public static void WriteRecord(string dataDir, int floor, int level, bool talents)
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        using (var session = Boot(dataDir, 1))
        {
            UntilMenu(session);
            var bought = talents ? AllOpenTalents(level) : new HashSet<int>();
            var save = GameData.saveData;
            save.Currfloor = floor;
            save.Level = level;
            save.CurrempValue = 0;
            save.Tili = 99;
            for (int i = 0; i < save.AllTalentState.Count; i++) save.AllTalentState[i] = bought.Contains(i + 1) ? 2 : 0;
            GameData.Save(save);
            session.Shutdown();
        }
        // Logs of the set-up session would only mislead a reader of the attempt's log.
        foreach (var f in Directory.GetFiles(dataDir, "*.log*")) File.Delete(f);
    }

    /// <summary>The talents a hero of that level has when he buys everything his level opens (free videos pay what the rewards do not).</summary>
    public static HashSet<int> AllOpenTalents(int level)
    {
        var bought = new HashSet<int>();
        foreach (var t in TalentInfo.Talents.OrderBy(t => t.Id))
            if (t.Level <= level && (t.Prepid == 0 || bought.Contains(t.Prepid))) bought.Add(t.Id);
        return bought;
    }

    /// <summary>A tap on a button as the bot gives it: press this frame, release the next.</summary>
    public static Vector2 ScreenPoint(World world, SceneObject button)
    {
        var rect = button.GetComponent<UIRect>() ?? throw new InvalidOperationException(button.Name + " has no rectangle");
        var screen = world.Screen;
        return Canvas.ScaleFor(screen.Width, screen.Height).CanvasToScreen(rect.CanvasRect.Center);
    }
}

/// <summary>One first attempt at a floor: the real run, the real boxes, the real battles.</summary>
static class FloorAttempt
{
    public sealed record Outcome(bool Won, double HpLeft, double Seconds, string LastState);

    /// <summary>Plays the level in <paramref name="recordDir"/>'s record once with that seed.</summary>
    public static Outcome Run(string recordDir, string workDir, int seed, bool takesLoot, double limitSeconds = 1800)
    {
        if (Directory.Exists(workDir)) Directory.Delete(workDir, true);
        Directory.CreateDirectory(workDir);
        foreach (var f in Directory.GetFiles(recordDir)) File.Copy(f, Path.Combine(workDir, Path.GetFileName(f)));
        using var session = Play.Boot(workDir, seed);
        var bot = new Autoplayer { TakesLoot = takesLoot };
        var world = session.World;
        try
        {
            while (world.Clock.TimeAsDouble < limitSeconds)
            {
                if (Play.ResultShown())
                {
                    bool won = Global.status == 3;
                    double hp = 0;
                    if (won && Global.playerBattle is { } hero && Global.uiManager is { } ui && hero.hp > 0)
                        hp = Math.Clamp(ui.GameRun.playercurr_hp / hero.hp, 0, 1);
                    return new Outcome(won, hp, world.Clock.TimeAsDouble, "result");
                }
                session.Step(Play.Frame, bot.Next(world));
            }
            return new Outcome(false, 0, world.Clock.TimeAsDouble, "time limit at " + Describe());
        }
        finally
        {
            session.Shutdown();
        }
    }

    public static string Describe()
    {
        var s = GameData.saveData;
        return $"floor {s.Currfloor}, level {s.Level}, stage {Global.battleController?.index_boss}, status {Global.status}";
    }
}
