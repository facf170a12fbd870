using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// The calls that the battle, the result panel and the share panel make into the HUD, the loot
/// panel, the track, the lane controller, the game manager, the level tables, sound, the ad bridge
/// and the panel manager, in one place. Each target must exist; a missing one fails with its name.
/// </summary>
public static class BattleLinks
{
    // ----- HUD -----
    static UiGameRun Hud => SceneLink.Require(SceneLink.Require(Global.uiManager, Panels.CanvasName).GameRun, "gamerun");

    /// <summary>The hero's current hit points, which the HUD keeps for the whole run.</summary>
    public static float HeroCurrentHp
    {
        get => Hud.playercurr_hp;
        set => Hud.playercurr_hp = value;
    }

    public static void RefreshHp(PlayerBattle? player, EnemyBattel? enemy) => Hud.RefreshHp(player, enemy);
    public static void OpenBattleRoot(EnemyBattel enemy) => Hud.OpenBattleRoot(enemy);
    public static void CloseBattleRoot() => Hud.CloseBattleRoot();
    public static void HudStartGame() => Hud.StartGame();

    /// <summary>Recomputes the hero; false restores his full hit points.</summary>
    public static void ShowPalyerInfo(bool isbox) => Hud.ShowPalyerInfo(isbox);

    /// <summary>The HUD's reset sequence, run on <paramref name="runner"/>: the loot of the level is forgotten.</summary>
    public static void HudResetInfo(Component runner) => runner.RunRoutine(Hud.ResetInfo());

    // ----- loot panel -----
    /// <summary>The loot panel's mode: 1 a box on the track, 2 the settlement after a boss.</summary>
    public static int BoxOpenType
    {
        get => UIBox.OpenType;
        set => UIBox.OpenType = value;
    }

    // ----- track and lanes -----
    static TrackManager Track => SceneLink.Require(Global.trackManager, "TrackManager");

    public static bool TrackMoving
    {
        get => Track.m_IsMoving;
        set => Track.m_IsMoving = value;
    }

    public static bool IsBossBattle
    {
        get => Track.IsBoosBattle;
        set => Track.IsBoosBattle = value;
    }

    public static void StopMove() => Track.StopMove();
    public static void EndBattle() => Track.EndBattle();
    public static void TrackInitInfo() => Track.InitInfo();
    public static void TrackStartGame() => Track.StartGame();
    public static void LaneResetInfo() => SceneLink.Require(Global.playerController, "Player").ResetInfo();

    public static void ShadowEnd(SceneObject segment)
    {
        GameContext.Journal.Add("shadowEnd", segment.Name);
        segment.GetComponent<TrackSegment>()?.ShadowEnd();
    }

    /// <summary>Switches the monster sensor on the hero's child "detection".</summary>
    public static void SetDetector(SceneObject detection, bool on)
    {
        var list = detection.Components;
        for (int i = 0; i < list.Count; i++) list[i].Enabled = on;
    }

    // ----- game manager and levels -----
    static GameManager Game => SceneLink.Require(GameManager.Instance, "GameManager");

    public static void SetEmp(int num) => Game.SetEmp(num);
    public static void SetMoneyCount(int num) => Game.setMoneyCount(num);
    public static void SetGemCount(int num) => Game.setGemCount(num);
    public static void SetGQ(int num) => Game.setGQ(num);
    public static void SeTtili(int num) => Game.seTtili(num);
    public static void ShowTipText(string tip, TipsType type) => Game.ShowTipText(tip, type);

    /// <summary>The level being played.</summary>
    public static CurrInfo? CurrentLevel => MapInfo.currInfo;
    /// <summary>Boss templates of <see cref="CurrentLevel"/>'s boss list, same order.</summary>
    public static List<SceneObject> BossTemplates => MapInfo.allmiddleMonster;
    public static void ReadLevel(int num) => MapInfo.ReadInfo(num);

    // ----- sound, ads, panels -----
    static MusicManger Music => SceneLink.Require(Global.musicManger, "MusicManger");
    static SDKManager Sdk => SceneLink.Require(SDKManager.Instance, "SDKManager");

    public static void PlaySound(string name) => Music.PlaySound(name);
    public static void PlayBgm(int index) => Music.PlayBgm(index);
    public static void PlayInterstitialAd() => Sdk.PlayInterstitialAd();
    public static void EndScreenRecord() => Sdk.EndScreenRecord();
    public static void ShareScreenRecord() => Sdk.ShareScreenRecord();

    public static void ShowPanel(string name) => Panels.Send(static (p, name) => p.ShowPanel(name), name);
    public static void ClosePanel(string name) => Panels.Send(static (p, name) => p.ClosePanel(name), name);
    public static void ChangePanel(string from, string to) => Panels.Send(static (p, s) => p.ChangePanel(s.from, s.to), (from, to));
}
