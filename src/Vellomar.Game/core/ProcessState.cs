using Vellomar.Engine;
using Vellomar.Engine.Assets;

namespace Vellomar.Game;

/// <summary>
/// Every process-wide value of the game, each with what puts it back to its first value. A new session
/// (a relaunch, the next test) starts from <see cref="Reset"/>, so nothing of the last one survives.
/// A static field of the game must be on <see cref="Values"/> or, if it never changes after it is
/// made, on <see cref="Tables"/>: a test fails otherwise. Read-only fields of values, strings,
/// delegates and arrays of them never change and need no entry.
/// </summary>
public static class ProcessState
{
    public readonly record struct Value(Type Owner, string Field, Action Reset);

    public static readonly Value[] Values =
    [
        // The session's world and services.
        new(typeof(GameContext), "_world", GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.Journal), GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.Dump), GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.DataDir), GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.StartupError), GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.Settings), GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.Mixer), GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.Pause), GameContext.ClearSession),
        new(typeof(GameContext), nameof(GameContext.Focus), GameContext.ClearSession),

        // Configuration and progress.
        new(typeof(Config), nameof(Config.Intance), () => Config.Intance.Reset()),
        new(typeof(GameData), nameof(GameData.saveData), () => GameData.saveData = new SaveData()),
        new(typeof(GameData), nameof(GameData.MaxEmpValue), () => GameData.MaxEmpValue = 0),
        new(typeof(GameData), nameof(GameData.Atk), () => GameData.Atk = 0),
        new(typeof(GameData), nameof(GameData.Def), () => GameData.Def = 0),
        new(typeof(GameData), nameof(GameData.Hp), () => GameData.Hp = 0),
        new(typeof(GameData), nameof(GameData.Speed), () => GameData.Speed = 0),
        new(typeof(GameData), nameof(GameData.Atk_Strike), () => GameData.Atk_Strike = 0f),
        new(typeof(GameData), nameof(GameData.Def_Add), () => GameData.Def_Add = 0f),
        new(typeof(GameData), nameof(GameData.Atk_Damage), () => GameData.Atk_Damage = 0f),
        new(typeof(GameData), nameof(GameData.Atk_Add), () => GameData.Atk_Add = 0f),
        new(typeof(GameManager), "instance", GameManager.ClearInstance),
        new(typeof(GameManager), nameof(GameManager._type), () => GameManager._type = default),

        // The registry and the outcome of the level.
        new(typeof(Global), nameof(Global.status), () => Global.status = 0),
        new(typeof(Global), nameof(Global.CurrLevel), () => Global.CurrLevel = 1),
        new(typeof(Global), nameof(Global.uiManager), () => Global.uiManager = null!),
        new(typeof(Global), nameof(Global.musicManger), () => Global.musicManger = null!),
        new(typeof(Global), nameof(Global.battleController), () => Global.battleController = null!),
        new(typeof(Global), nameof(Global.trackManager), () => Global.trackManager = null!),
        new(typeof(Global), nameof(Global.playerCollider), () => Global.playerCollider = null!),
        new(typeof(Global), nameof(Global.playerController), () => Global.playerController = null!),
        new(typeof(Global), nameof(Global.cameraShake), () => Global.cameraShake = null!),
        new(typeof(Global), nameof(Global.playerBattle), () => Global.playerBattle = null!),

        // Singletons of scene components: they point into the old world after a relaunch.
        new(typeof(TrackManager), nameof(TrackManager.s_Instance), () => TrackManager.s_Instance = null),
        new(typeof(ObjectPool), nameof(ObjectPool.me), () => ObjectPool.me = null),
        new(typeof(MusicManger), nameof(MusicManger.Instance), () => MusicManger.Instance = null),
        new(typeof(SDKManager), nameof(SDKManager.Instance), () => SDKManager.Instance = null),
        new(typeof(TxtRead), nameof(TxtRead.TxtMgr), () => TxtRead.TxtMgr = null),
        new(typeof(ExcelTabix), nameof(ExcelTabix.ExcMgr), () => ExcelTabix.ExcMgr = null),

        // Content tables, read at start-up.
        new(typeof(TalentInfo), nameof(TalentInfo.Talents), () => TalentInfo.Talents = new List<Talent>()),
        new(typeof(TalentInfo), nameof(TalentInfo.AllTalents), () => TalentInfo.AllTalents = new Dictionary<int, List<Talent>>()),
        new(typeof(TalentInfo), nameof(TalentInfo.FindTalents), () => TalentInfo.FindTalents = new Dictionary<int, Talent>()),
        new(typeof(TalentInfo), nameof(TalentInfo.CurrMaxLevel), () => TalentInfo.CurrMaxLevel = 0),
        new(typeof(TalentInfo), nameof(TalentInfo.maxTalentId), () => TalentInfo.maxTalentId = 0),
        new(typeof(MapInfo), nameof(MapInfo.AllMapInfo), () => MapInfo.AllMapInfo = new Dictionary<int, CurrInfo>()),
        new(typeof(MapInfo), nameof(MapInfo.currInfo), () => MapInfo.currInfo = null),
        new(typeof(MapInfo), nameof(MapInfo.Maxlevel), () => MapInfo.Maxlevel = 30),
        new(typeof(MapInfo), nameof(MapInfo.paodao), () => MapInfo.paodao = null),
        new(typeof(MapInfo), nameof(MapInfo.Scenesobj), () => MapInfo.Scenesobj = null),
        new(typeof(MapInfo), nameof(MapInfo.allListtleMonster), () => MapInfo.allListtleMonster = new List<SceneObject>()),
        new(typeof(MapInfo), nameof(MapInfo.allmiddleMonster), () => MapInfo.allmiddleMonster = new List<SceneObject>()),
        new(typeof(MapInfo), nameof(MapInfo.AllGift), () => MapInfo.AllGift = new List<Gift>()),
        new(typeof(MapInfo), nameof(MapInfo.number), () => MapInfo.number = 0),
        new(typeof(MapInfo), nameof(MapInfo.Biggift), () => MapInfo.Biggift = null),

        // The loot panel: its sprites, the run's loot and its mode.
        new(typeof(UIBox), nameof(UIBox.AllSprite), () => UIBox.AllSprite = new Dictionary<string, Sprite>()),
        new(typeof(UIBox), nameof(UIBox.AllSkillInfo), UIBox.AllSkillInfo.Clear),
        new(typeof(UIBox), nameof(UIBox.AllEquipInfo), UIBox.AllEquipInfo.Clear),
        new(typeof(UIBox), nameof(UIBox.SpareSkills), UIBox.SpareSkills.Clear),
        new(typeof(UIBox), nameof(UIBox.SpareEquips), UIBox.SpareEquips.Clear),
        new(typeof(UIBox), nameof(UIBox.OpenType), () => UIBox.OpenType = 1),

        // The hero's blink parameter, looked up in the session's render globals.
        new(typeof(PlayerBattle), nameof(PlayerBattle.s_BlinkingValueHash), () => PlayerBattle.s_BlinkingValueHash = 0),

        // The log console's layout.
        new(typeof(ScreenLog), nameof(ScreenLog.NativeResolution), () => ScreenLog.NativeResolution = new(640f, 480f)),
        new(typeof(ScreenLog), nameof(ScreenLog.fy), () => ScreenLog.fy = 0f),
        new(typeof(ScreenLog), nameof(ScreenLog.stack), ScreenLog.stack.Clear),
    ];

    /// <summary>
    /// Static fields that are not reset: what never changes once made (lookup tables, stateless
    /// helpers), what is kept across sessions on purpose, and scratch lists that their one user empties.
    /// </summary>
    public static readonly (Type Owner, string Field)[] Tables =
    [
        // The log console's lines outlive every console and every session of the process.
        (typeof(ScreenLog), nameof(ScreenLog.mLines)),
        // Hooks a test or host sets around whole runs, relaunches included.
        (typeof(HeadlessRunner), nameof(HeadlessRunner.SessionStarted)),
        (typeof(HeadlessRunner), nameof(HeadlessRunner.FrameInput)),
        // Scratch lists, empty between calls.
        (typeof(BattleController), "Found"),
        (typeof(RunDump), "Pieces"),
        (typeof(GameData), "SaveText"),
        // Caches of texts that depend only on their key.
        (typeof(LootCatalogue), "Texts"),
        (typeof(LootCatalogue), "SpriteNames"),
        // Tables and stateless helpers.
        (typeof(EnglishTexts), nameof(EnglishTexts.Table)),
        (typeof(SettingsTexts), nameof(SettingsTexts.Chinese)),
        (typeof(LootCatalogue), nameof(LootCatalogue.AllColorCont)),
        (typeof(LootCatalogue), nameof(LootCatalogue.AllColordi)),
        (typeof(LootCatalogue), nameof(LootCatalogue.AllZBproperty)),
        (typeof(LootCatalogue), nameof(LootCatalogue.AllZBName)),
        (typeof(UIBox), nameof(UIBox.AllZBproperty)),
        (typeof(UIBox), nameof(UIBox.AllZBName)),
        (typeof(UIBox), nameof(UIBox.AllColorCont)),
        (typeof(UIBox), nameof(UIBox.AllColordi)),
        (typeof(RunTemplates), "Themes"),
        (typeof(ModelBook), "Models"),
        (typeof(Rigs), nameof(Rigs.Hero)),
        (typeof(Rigs), nameof(Rigs.Boss)),
        (typeof(Rigs), nameof(Rigs.Critter)),
        (typeof(Rigs), nameof(Rigs.Chest)),
        (typeof(Rigs), nameof(Rigs.Spinner)),
        (typeof(Rigs), nameof(Rigs.Still)),
        (typeof(Rigs), nameof(Rigs.Turntable)),
        (typeof(CountMgr), nameof(CountMgr.Instance)),
        (typeof(GameJson), nameof(GameJson.Records)),
        (typeof(ContentXml), "Settings"),
        (typeof(ContentXml), "NotInNames"),
        (typeof(HeadlessRunner), "KeyNames"),
    ];

    /// <summary>Every value back to its first state.</summary>
    public static void Reset()
    {
        foreach (var v in Values) v.Reset();
    }
}
