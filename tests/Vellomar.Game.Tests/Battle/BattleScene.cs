using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Game;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

/// <summary>
/// The real game booted headless and waiting in its main menu, for battles set up by hand: the
/// battle controller with a level of chosen bosses, the hero with chosen attributes, and the HUD,
/// track, loot panel and game manager the battle reports to.
/// </summary>
sealed class BattleScene : IDisposable
{
    readonly GameBoot _boot;
    public World World => _boot.World;
    public BattleController Controller => Global.battleController;
    public PlayerBattle Hero => Global.playerBattle;
    public Animator HeroAnimator => Hero.Object.RequireComponent<Animator>();

    /// <summary>The hero's current hit points, kept by the HUD.</summary>
    public float HeroHp
    {
        get => Global.uiManager.GameRun.playercurr_hp;
        set => Global.uiManager.GameRun.playercurr_hp = value;
    }

    public BattleScene(int atk = 12, int def = 6, int hp = 70, int speed = 6)
    {
        _boot = new GameBoot();
        _boot.Seconds(3.5f);
        SetHero(atk, def, hp, speed);
        Global.uiManager.GameRun.ShowPalyerInfo(false);
        // The boot's own events (loading, menu music) are not the battle's.
        GameContext.Journal.TakeAll();
    }

    public static void SetHero(int atk, int def, int hp, int speed)
    {
        GameData.Atk = atk;
        GameData.Def = def;
        GameData.Hp = hp;
        GameData.Speed = speed;
        GameData.Atk_Strike = 0;
        GameData.Atk_Damage = 150;
        GameData.Atk_Add = 0;
        GameData.Def_Add = 0;
    }

    public static MonsterData Boss(int n, int level, int exp = 10, int skillnum = 0, int skillprop = 0, bool variant = false) =>
        new("boss_" + n, level, exp, skillnum, skillprop, "boss_" + n + "_1", variant);

    /// <summary>Makes a level of these bosses current and lets the controller clone them.</summary>
    public void Level(params MonsterData[] bosses)
    {
        MapInfo.currInfo = new CurrInfo
        {
            floorName = "test",
            StageNum = bosses.Length,
            StageWayNum = 6,
            ScenesName = "changjing_1",
            PaodaoName = "paodao_1",
            settlementdata = new SettlementData(100, 30, 2, 0),
            littleMonster = new List<MonsterData>(),
            middleMonster = new List<MonsterData>(bosses),
        };
        MapInfo.allmiddleMonster = bosses.Select(b => World.LoadTemplate("Prefabs/" + b.Name)).ToList();
        Controller.ReadInfo();
        World.Step(0.02f);
    }

    public EnemyBattel Boss(int i) => Controller.Allenemy[i].RequireComponent<EnemyBattel>();

    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>Steps until the condition holds; false after <paramref name="limit"/> seconds.</summary>
    public bool RunUntil(Func<bool> condition, float limit = 120f)
    {
        for (int i = 0; i < limit * 60f; i++)
        {
            if (condition()) return true;
            World.Step(1f / 60f);
        }
        return condition();
    }

    public List<string> Events(string key)
    {
        var found = new List<string>();
        foreach (var e in GameContext.Journal.Events)
            if (e.StartsWith("{\"" + key + "\"", StringComparison.Ordinal)) found.Add(e);
        return found;
    }

    public int Panels(string what, string name) => GameContext.Journal.Events.Count(e => e == "{\"panel\":\"" + what + "\",\"names\":[\"" + name + "\"]}");

    public int Bullets => World.FindAllWithTag("bullet").Count;

    public void Dispose() => _boot.Dispose();
}
