/*
 * Drives the in-run display by writing game values into canvas objects that Bind looks up by path
 * and keeps as nullable references. The hero's hit points live in fields here, so refreshHp both
 * changes them and ends the run, while the boss's are read from the EnemyBattel passed in.
 * OpenBattleRoot has to come before RefreshHp for a boss, because it sets the maximum that the
 * boss's bar is divided by. ShowTips and ResetInfo are iterators, so calling them does nothing
 * until a runner advances them. The video offers share the static GameManager._type, which is set
 * before each video is requested.
 */
using System.Globalization;
using Vellomar.Engine;
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The in-run HUD ("gamerun"): keeps the hero's current and maximum hit points for the whole level,
/// shows his and the boss's values, lists the loot taken in two grids, announces the boss battle and
/// offers stamina, gold and gems for a rewarded video.
/// </summary>
public sealed class UiGameRun : Component, UI
{
    public const int DefaultGoldNum = 10000;
    public const int DefaultGemNum = 100;

    public PlayerBattle? playerBattle;
    /// <summary>The only store of the hero's current hit points.</summary>
    public float playercurr_hp;
    /// <summary>
    /// Taken from the hero's hp after InitData; the divisor of his bar, so it has to be set before
    /// the bar can show anything but empty.
    /// </summary>
    public float playermax_hp;
    /// <summary>
    /// Set here when a battle opens; RefreshHp draws from the boss object's own hp and leaves this
    /// field alone.
    /// </summary>
    public float enemycurr_hp;
    public float enemymax_hp;
    public int goldNum = DefaultGoldNum;
    public int gemNum = DefaultGemNum;

    [NotCopied] public SceneObject? BattleRoot, PlayerRoot, player_CurrHave, EnemyRoot, enemySkillRoot, tips, TipsRoot, video_btn, close_btn;
    [NotCopied] public EUI.UIText? player_atk, player_def, player_speed, playerhp_text;
    [NotCopied] public EUI.UIText? enemy_atk, enemy_def, enemy_speed, enemyhp_text;
    [NotCopied] public EUI.UIImage? playerhp_image, enemyhp_image, Tips_icon;
    [NotCopied] public EUI.UIText? Tips_tittle, Tips_info, Tips_num;
    [NotCopied] bool _bound;
    [NotCopied] readonly List<EUI.UIDissolve> _dissolves = new();

    protected override void OnCreated()
    {
        Bind();
        playerBattle = Global.playerBattle;
        ShowPalyerInfo(false);
    }

    void Bind()
    {
        // Several entry points call Bind, and whichever runs first does the lookups. Running the
        // body twice would add a second UIButton and listener to each dialog button. A path that
        // is not found leaves its field null and is not looked up again.
        if (_bound) return;
        _bound = true;
        BattleRoot = Object.Find("battelRoot");
        PlayerRoot = Object.Find("battelRoot/playerroot");
        player_atk = Text("battelRoot/playerroot/playerinfo/atk");
        player_def = Text("battelRoot/playerroot/playerinfo/def");
        player_speed = Text("battelRoot/playerroot/playerinfo/speed");
        playerhp_image = Image("battelRoot/playerroot/playerhp/di");
        playerhp_text = Text("battelRoot/playerroot/playerhp/Text");
        player_CurrHave = Object.Find("battelRoot/playerroot/currHave");
        EnemyRoot = Object.Find("battelRoot/enemyroot");
        enemy_atk = Text("battelRoot/enemyroot/enemyInfo/atk");
        enemy_def = Text("battelRoot/enemyroot/enemyInfo/def");
        enemy_speed = Text("battelRoot/enemyroot/enemyInfo/speed");
        enemyhp_image = Image("battelRoot/enemyroot/enemyhp/di");
        enemyhp_text = Text("battelRoot/enemyroot/enemyhp/Text");
        enemySkillRoot = Object.Find("battelRoot/enemyroot/enemyskill");
        tips = Object.Find("tips");
        TipsRoot = Object.Find("TipsRoot");
        video_btn = Object.Find("TipsRoot/video_get");
        close_btn = Object.Find("TipsRoot/close");
        Tips_tittle = Text("TipsRoot/Image/tittle");
        Tips_info = Text("TipsRoot/Image/info");
        Tips_num = Text("TipsRoot/Image/num");
        Tips_icon = Image("TipsRoot/Image/icon");

        // Sets no video type itself: the request goes out with whatever GameManager._type was last
        // given, normally by one of the Sdk methods below.
        if (video_btn != null)
            video_btn.AddComponent<EUI.UIButton>().AddListener(() =>
            {
                Global.musicManger?.PlaySound("click");
                SDKManager.Instance?.PlayRewardVideo();
            });
        if (close_btn != null)
            close_btn.AddComponent<EUI.UIButton>().AddListener(() =>
            {
                Global.musicManger?.PlaySound("click");
                TipsRoot?.SetActive(false);
            });
    }

    EUI.UIText? Text(string path) => Object.Find(path)?.GetComponent<EUI.UIText>();

    EUI.UIImage? Image(string path) => Object.Find(path)?.GetComponent<EUI.UIImage>();

    public void Show()
    {
        Bind();
        // The hero's block stays hidden when the panel opens and appears only with StartGame.
        PlayerRoot?.SetActive(false);
        Object.SetActive(true);
    }

    public void Hide() => Object.SetActive(false);

    public void StartGame()
    {
        Bind();
        PlayerRoot?.SetActive(true);
        TipsRoot?.SetActive(false);
    }

    // ----- the hero -----

    public void ShowPalyerInfo(bool isbox)
    {
        // The hero may not exist yet when OnCreated runs, so a null reference is looked up again
        // here; if it is still null, nothing is changed or drawn.
        var hero = playerBattle ??= Global.playerBattle;
        if (hero == null) return;
        // InitData comes first because the attributes and hp are read from the hero right after
        // it.
        hero.InitData();
        WriteHeroTexts(hero);
        playermax_hp = hero.hp;
        // False starts the hero at full health; true keeps what he has left. With 40 of 100 points
        // and a new maximum of 120, true gives "40/120" and a bar one third full.
        if (!isbox) playercurr_hp = hero.hp;
        DrawHeroHp();
    }

    /// <summary>Raises the maximum with the new level; the current hit points stay.</summary>
    public void LevelUp() => ShowPalyerInfo(true);

    // Rewritten at every level-up and loot choice: formatted as characters, as the hit points are.
    void WriteHeroTexts(PlayerBattle hero)
    {
        SetLabelled(player_atk, "攻击", hero.atk);
        SetLabelled(player_def, "防御", hero.def);
        SetLabelled(player_speed, "速度", hero.speed);
    }

    /// <summary>
    /// Writes label and number into one stack buffer, so no joined string is built. A G7 float
    /// takes at most 13 characters, which leaves ample room in 64 for the two-character labels used
    /// here; a label longer than the buffer would make CopyTo throw. For 12.5, n is 4 and six
    /// characters are passed on.
    /// </summary>
    static void SetLabelled(EUI.UIText? text, string label, float value)
    {
        if (text == null) return;
        Span<char> chars = stackalloc char[64];
        label.CopyTo(chars);
        value.TryFormat(chars[label.Length..], out int n, "G7", CultureInfo.InvariantCulture);
        text.SetText(chars[..(label.Length + n)]);
    }

    /// <summary>
    /// Adds a signed change: negative for damage, positive for healing. There is no cap at the
    /// maximum, so healing 30 at 90 of 100 is stored and written as 120, with the bar held at full.
    /// </summary>
    public void refreshHp(int num)
    {
        playercurr_hp += num;
        DrawHeroHp();
        // Exactly 0 already counts as defeat, and the display has been redrawn by then, so it
        // shows 0 when the result panel is requested.
        if (playercurr_hp > 0f) return;
        TrackManager.s_Instance?.StopMove();
        Global.status = 1;
        Panels.Send(p => p.ShowPanel("result"));
    }

    /// <summary>
    /// The hero argument only decides whether his side is redrawn; its value comes from
    /// playercurr_hp. The boss's value is read from the argument itself. Passing null leaves that
    /// side untouched.
    /// </summary>
    public void RefreshHp(PlayerBattle? playerBattle, EnemyBattel? enemyBattel)
    {
        if (playerBattle != null) DrawHeroHp();
        if (enemyBattel != null) DrawHp(enemyhp_text, enemyhp_image, enemyBattel.hp, enemymax_hp);
    }

    void DrawHeroHp() => DrawHp(playerhp_text, playerhp_image, playercurr_hp, playermax_hp);

    static void DrawHp(EUI.UIText? text, EUI.UIImage? bar, float current, float max)
    {
        // The last hit may take more than was left: the display stops at 0, the values stay as they are.
        float shown = Math.Max(current, 0f);
        // Changes at every hit: formatted here, the string made only when the text is read or drawn.
        if (text != null)
        {
            // Two G7 floats and the slash need at most 27 characters, so 64 always suffices.
            Span<char> chars = stackalloc char[64];
            shown.TryFormat(chars, out int n, "G7", CultureInfo.InvariantCulture);
            chars[n++] = '/';
            max.TryFormat(chars[n..], out int m, "G7", CultureInfo.InvariantCulture);
            text.SetText(chars[..(n + m)]);
        }
        // 30 of 120 gives 0.25. A maximum of 0, as before any values are set, gives an empty bar
        // instead of a division by zero, and anything above the maximum is held at 1.
        if (bar != null) bar.FillAmount = max > 0f ? Math.Min(shown / max, 1f) : 0f;
    }

    // ----- the boss -----

    public void OpenBattleRoot(EnemyBattel enemyBattel)
    {
        SetText(enemy_atk, "攻击" + Num(enemyBattel.atk));
        SetText(enemy_def, "防御" + Num(enemyBattel.def));
        SetText(enemy_speed, "速度" + Num(enemyBattel.speed));
        // The boss's hp at this moment becomes his maximum, so opening the view for a boss already
        // hurt would show him with a full bar.
        enemycurr_hp = enemymax_hp = enemyBattel.hp;
        DrawHp(enemyhp_text, enemyhp_image, enemycurr_hp, enemymax_hp);
        // Hides all icons first; otherwise a boss with two skills would keep the third icon of an
        // earlier boss with three.
        ResetData();
        var skills = enemyBattel.currSkillInfos;
        var root = enemySkillRoot?.Transform;
        if (root != null && skills != null)
        {
            // Stops at the shorter of the two lists: skills beyond the available slots are not
            // shown, and slots beyond the skills stay hidden.
            for (int i = 0; i < skills.Count && i < root.ChildCount; i++)
            {
                var slot = root.GetChild(i).Owner;
                var image = slot.GetComponent<EUI.UIImage>();
                string key = UIBox.AllJNType[(int)skills[i].jNType];
                // A key absent from AllSprite gives a null sprite, yet the slot is still switched
                // on.
                if (image != null) image.Sprite = UIBox.AllSprite.GetValueOrDefault(key);
                slot.SetActive(true);
            }
        }
        EnemyRoot?.SetActive(true);
    }

    public void CloseBattleRoot() => EnemyRoot?.SetActive(false);

    // ----- loot grids -----

    public void ShowCurrInfo(SkillInfo? skillInfo, EquipInfo? equipInf)
    {
        // A skill takes precedence if both arguments are given; equipment goes to the other grid.
        var grid = Grid(skillInfo != null ? "jndi/grid" : "zbdi/grid");
        var sprite = skillInfo != null ? skillInfo.sprite : equipInf?.sprite;
        if (grid == null) return;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var image = grid.GetChild(i).Owner.Find("Image")?.GetComponent<EUI.UIImage>();
            // A slot counts as free when its sprite is null, whatever its Enabled flag says. The
            // first free one is filled and the search ends; in a full grid the new loot is simply
            // not displayed.
            if (image == null || image.Sprite != null) continue;
            image.Sprite = sprite;
            image.Enabled = true;
            return;
        }
    }

    public void ClearCurrInfo()
    {
        ClearGrid(Grid("zbdi/grid"));
        ClearGrid(Grid("jndi/grid"));
    }

    static void ClearGrid(Transform? grid)
    {
        if (grid == null) return;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var image = grid.GetChild(i).Owner.Find("Image")?.GetComponent<EUI.UIImage>();
            if (image == null) continue;
            image.Enabled = false;
            // Clearing the sprite is what frees the slot for ShowCurrInfo; disabling the image
            // alone would leave it counted as taken.
            image.Sprite = null;
        }
    }

    Transform? Grid(string path)
    {
        Bind();
        return player_CurrHave?.Find(path)?.Transform;
    }

    // ----- the boss banner -----

    /// <summary>Banner, battle start, dissolve. Run by the track manager, so hiding the HUD does not stop it.</summary>
    public IEnumerator<Wait> ShowTips()
    {
        Global.LongVibrate();
        tips?.SetActive(true);
        // Called before the first wait, so the battle does not wait for the two seconds the banner
        // takes.
        Global.battleController?.start_battle();
        yield return Wait.Seconds(1f);
        _dissolves.Clear();
        tips?.GetComponentsInChildren(_dissolves);
        for (int i = 0; i < _dissolves.Count; i++) _dissolves[i].Play(true);
        yield return Wait.Seconds(1f);
        tips?.SetActive(false);
        // Components can be destroyed during the wait, hence the check. The factor is reset after
        // the banner is hidden, so the jump back is not seen.
        for (int i = 0; i < _dissolves.Count; i++)
            if (_dissolves[i].IsAlive()) _dissolves[i].EffectFactor = 0f;
    }

    /// <summary>Forgets the level's loot and hides the boss's icons. Run by the battle controller.</summary>
    public IEnumerator<Wait> ResetInfo()
    {
        // Both resets happen on the first step; the half second afterwards only delays whoever
        // waits for this routine to end.
        UIBox.ClearData();
        ResetData();
        yield return Wait.Seconds(0.5f);
    }

    public void ResetData()
    {
        var root = enemySkillRoot?.Transform;
        if (root == null) return;
        for (int i = 0; i < root.ChildCount; i++) root.GetChild(i).Owner.SetActive(false);
    }

    // ----- rewarded video offers -----

    public void SdkAddTili()
    {
        Global.musicManger?.PlaySound("click");
        var gm = GameManager.Instance;
        // Both refusals come before the dialog and video type are touched, so a refused request
        // leaves an earlier offer as it was.
        if (TrackManager.s_Instance is { m_IsMoving: true })
        {
            gm?.ShowTipText("当前状态不允许看广告噢", TipsType.good);
            return;
        }
        if (GameData.saveData.Tili == 3)
        {
            gm?.ShowTipText("当前体力已满哦", TipsType.good);
            return;
        }
        FillDialog("获取体力", "体力不会超过上限哦", "x3", "UI/tili");
        // Must precede the request, since the type is the only thing here that tells a stamina
        // video from a gold or gem one.
        GameManager._type = VideoType.add_tili;
        SDKManager.Instance?.PlayRewardVideo();
    }

    public void SdkGold()
    {
        // Restores the default before the label is built, so an amount changed earlier does not
        // carry over; the label reads "x10000".
        goldNum = DefaultGoldNum;
        FillDialog("获取金币", "欣赏视频可获取", "x" + Global.Str(goldNum), "UI/jinbi");
        GameManager._type = VideoType.add_gold;
        SDKManager.Instance?.PlayRewardVideo();
    }

    public void SdkGem()
    {
        gemNum = DefaultGemNum;
        FillDialog("获取钻石", "欣赏视频可获取", "x" + Global.Str(gemNum), "UI/zhuanshi");
        GameManager._type = VideoType.add_gem;
        SDKManager.Instance?.PlayRewardVideo();
    }

    /// <summary>
    /// Only closes the dialog; no reward is granted here.
    /// </summary>
    public void PlayerVideoCallBack() => TipsRoot?.SetActive(false);

    /// <summary>
    /// Fills the dialog but does not show it. If the icon cannot be loaded, the previous sprite
    /// stays.
    /// </summary>
    void FillDialog(string title, string info, string num, string icon)
    {
        Bind();
        SetText(Tips_tittle, title);
        SetText(Tips_info, info);
        SetText(Tips_num, num);
        if (Tips_icon != null && World.Resources.TryLoadSprite(icon, out var sprite)) Tips_icon.Sprite = sprite;
    }

    static void SetText(EUI.UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    /// <summary>General numeric form: no trailing zeros, at most seven significant digits.</summary>
    public static string Num(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
