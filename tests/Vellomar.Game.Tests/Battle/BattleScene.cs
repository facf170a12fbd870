using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Game.Tests.Battle;

/// <summary>The game's statics are one per process: battle tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "game statics";
}

/// <summary>
/// The authored battle scene on its own: the battle controller with its bosses, and a hero named
/// "Player" with his combatant. Hero values are set directly on the attributes.
/// </summary>
sealed class BattleScene : IDisposable
{
    public readonly World World;
    public readonly BattleController Controller;
    public readonly PlayerBattle Hero;
    public readonly Animator HeroAnimator;

    public BattleScene(int seed = 7, int atk = 12, int def = 6, int hp = 70, int speed = 6)
    {
        World = new World(seed);
        World.UtcClock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        GameContext.Begin(World, new EventJournal { Enabled = true });
        BattleLinks.Reset();
        SetHero(atk, def, hp, speed);
        var player = World.CreateObject("Player");
        HeroAnimator = player.AddComponent<Animator>();
        HeroAnimator.AddState("idle", 1f);
        HeroAnimator.AddState("attack_run", 0.6f);
        HeroAnimator.AddState("dead", 1f, loop: false);
        Hero = BattleSceneBuilder.EquipHero(World, player);
        Controller = BattleSceneBuilder.Build(World);
        World.Step(0.02f);
        BattleLinks.ShowPalyerInfo(false);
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

    public void Dispose() => GameContext.Reset();
}
