using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// The calls that the battle, the result panel and the share panel make into the HUD, the loot
/// panel, the track, the lane controller, the game manager, the level tables, sound, the ad bridge
/// and the panel manager, in one place. Where a piece can be absent (the battle tests build the
/// battle scene on its own) a call keeps a small stand-in, such as a field for the hero's hit points.
/// </summary>
public static class BattleLinks
{
    // ----- HUD -----
    static float _heroHp;
    static UiGameRun? Hud => Global.uiManager?.GameRun;

    /// <summary>The hero's current hit points, which the HUD keeps for the whole run.</summary>
    public static float HeroCurrentHp
    {
        get => Hud is { } hud ? hud.playercurr_hp : _heroHp;
        set
        {
            if (Hud is { } hud) hud.playercurr_hp = value;
            else _heroHp = value;
        }
    }

    public static void RefreshHp(PlayerBattle? player, EnemyBattel? enemy) => Hud?.RefreshHp(player, enemy);
    public static void OpenBattleRoot(EnemyBattel enemy) => Hud?.OpenBattleRoot(enemy);
    public static void CloseBattleRoot() => Hud?.CloseBattleRoot();
    public static void HudStartGame() => Hud?.StartGame();

    /// <summary>Recomputes the hero; false restores his full hit points.</summary>
    public static void ShowPalyerInfo(bool isbox)
    {
        if (Hud is { } hud)
        {
            hud.ShowPalyerInfo(isbox);
            return;
        }
        var hero = Global.playerBattle;
        if (hero == null) return;
        hero.InitData();
        if (!isbox) _heroHp = hero.hp;
    }

    /// <summary>The HUD's reset sequence, run on <paramref name="runner"/>: the loot of the level is forgotten.</summary>
    public static void HudResetInfo(Component runner)
    {
        if (Hud is { } hud)
        {
            runner.StartRoutine(hud.ResetInfo());
            return;
        }
        AllSkillInfo.Clear();
        AllEquipInfo.Clear();
    }

    // ----- loot panel -----
    public static readonly List<SkillInfo> AllSkillInfo = new();
    public static readonly List<EquipInfo> AllEquipInfo = new();
    /// <summary>The loot panel's mode: 1 a box on the track, 2 the settlement after a boss.</summary>
    public static int BoxOpenType
    {
        get => UIBox.OpenType;
        set => UIBox.OpenType = value;
    }

    // ----- track and lanes -----
    static bool _moving, _bossBattle;
    static TrackManager? Track => Global.trackManager;

    public static bool TrackMoving
    {
        get => Track is { } t ? t.m_IsMoving : _moving;
        set
        {
            if (Track is { } t) t.m_IsMoving = value;
            else _moving = value;
        }
    }

    public static bool IsBossBattle
    {
        get => Track is { } t ? t.IsBoosBattle : _bossBattle;
        set
        {
            if (Track is { } t) t.IsBoosBattle = value;
            else _bossBattle = value;
        }
    }

    public static void StopMove()
    {
        if (Track is { } t) { t.StopMove(); return; }
        _moving = false;
        if (Global.playerBattle != null) Global.playerBattle.Attacking = true;
    }

    public static void EndBattle()
    {
        if (Track is { } t) { t.EndBattle(); return; }
        _bossBattle = false;
        if (Global.battleController != null) Global.battleController.index_boss++;
    }

    public static void TrackInitInfo()
    {
        if (Track is { } t) t.InitInfo();
        else _bossBattle = false;
    }

    public static void TrackStartGame() => Track?.StartGame();
    public static void LaneResetInfo() => Global.playerController?.ResetInfo();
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
    // A scene of the battle alone (no game manager) keeps the record's amounts itself.
    public static void SetEmp(int num)
    {
        if (GameManager.Instance is { } gm) gm.SetEmp(num);
        else GameData.CurrempValue = Saturating.Add(GameData.CurrempValue, num);
    }

    public static void SetMoneyCount(int num)
    {
        if (GameManager.Instance is { } gm) gm.setMoneyCount(num);
        else GameData.saveData.Gold = Saturating.Add(GameData.saveData.Gold, num);
    }

    public static void SetGemCount(int num)
    {
        if (GameManager.Instance is { } gm) gm.setGemCount(num);
        else GameData.saveData.Gem = Saturating.Add(GameData.saveData.Gem, num);
    }

    public static void SetGQ(int num)
    {
        if (GameManager.Instance is { } gm) gm.setGQ(num);
        else GameData.saveData.Currfloor = Saturating.Add(GameData.saveData.Currfloor, num);
    }

    public static void SeTtili(int num)
    {
        if (GameManager.Instance is { } gm) gm.seTtili(num);
        else GameData.saveData.Tili = Saturating.Add(GameData.saveData.Tili, num);
    }

    public static void ShowTipText(string tip, TipsType type)
    {
        if (GameManager.Instance is { } gm) gm.ShowTipText(tip, type);
        else GameContext.Journal.Add("tip", tip, "kind", type.ToString());
    }

    /// <summary>The level being played.</summary>
    public static CurrInfo? CurrentLevel => MapInfo.currInfo;
    /// <summary>Boss templates of <see cref="CurrentLevel"/>'s boss list, same order.</summary>
    public static List<SceneObject> BossTemplates => MapInfo.allmiddleMonster;
    public static void ReadLevel(int num) => MapInfo.ReadInfo(num);

    // ----- sound, ads, panels -----
    public static void PlaySound(string name)
    {
        if (Global.musicManger is { } m && m.IsAlive()) m.PlaySound(name);
        else GameContext.Journal.Add("sound", name);
    }

    public static void PlayBgm(int index)
    {
        if (Global.musicManger is { } m && m.IsAlive()) m.PlayBgm(index);
        else GameContext.Journal.Add("music", index);
    }

    public static void PlayInterstitialAd() => SDKManager.Instance?.PlayInterstitialAd();
    public static void EndScreenRecord() => SDKManager.Instance?.EndScreenRecord();
    public static void ShareScreenRecord() => SDKManager.Instance?.ShareScreenRecord();

    // Without a canvas (the battle alone) the event is only noted.
    public static void ShowPanel(string name) => SendPanel("show", name, null);
    public static void ClosePanel(string name) => SendPanel("close", name, null);
    public static void ChangePanel(string from, string to) => SendPanel("change", from, to);

    static void SendPanel(string what, string a, string? b)
    {
        if (GameContext.World.FindObject(Panels.CanvasName) == null)
        {
            GameContext.Journal.Add("panel", what, "names", b == null ? new[] { a } : new[] { a, b });
            return;
        }
        switch (what)
        {
            case "show": Panels.Send(p => p.ShowPanel(a)); break;
            case "close": Panels.Send(p => p.ClosePanel(a)); break;
            default: Panels.Send(p => p.ChangePanel(a, b!)); break;
        }
    }

    /// <summary>Back to the start values, for a new session.</summary>
    internal static void Reset()
    {
        _heroHp = 0;
        AllSkillInfo.Clear();
        AllEquipInfo.Clear();
        _moving = _bossBattle = false;
    }
}
