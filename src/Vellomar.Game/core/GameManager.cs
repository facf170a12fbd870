using System.Globalization;
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// Lives for the whole process: runs the start-up, owns the stamina economy and the currencies,
/// pays experience and rewarded videos, starts a run and shows tips. Created after the panel manager,
/// the battle controller and the object pool, because building the level needs them registered.
/// </summary>
[CreationOrder(100)]
public sealed partial class GameManager : Component, VideoEvent, IFrameUpdate
{
    public const int MaxTili = 3;

    // Texts of the menus, bound by the scene.
    public UIText? Gold, gold, tf_gold;
    public UIText? Gem, gem, tf_gem;
    public UIText? tili_text, tili;
    public UIText? gq;
    public UIText? countDown;
    public UIText? level;
    public UIImage? exp_image;
    public UIText? exp_num;
    // The run HUD's copies: the menu is closed while the hero runs.
    public UIText? run_gq, run_level, run_exp_num;
    public UIImage? run_exp_image;
    /// <summary>Template of the floating tip (inactive); copies go under <see cref="TipRoot"/>.</summary>
    public SceneObject? PtipText;
    public Transform? TipRoot;

    /// <summary>Seconds left in the running stamina countdown.</summary>
    public int time = 180;
    public int time_fixedness = 180;
    /// <summary>Set once a countdown has ticked, until stamina is full again: only one countdown runs.</summary>
    public bool IsRecover;

    static GameManager? instance;
    public static GameManager? Instance => instance;
    /// <summary>Purpose of the rewarded video asked for last.</summary>
    public static VideoType _type;

    [NotCopied] Action? _tick;

    internal static void ClearInstance() => instance = null;

    static SaveData Data => GameData.saveData;

    /// <summary>Shown once when progress stops reaching the disk (full or read-only); the store keeps retrying.</summary>
    public const string SaveFailsTip = "存档无法写入";
    bool _toldSaveFails;

    public void OnFrame()
    {
        if (_toldSaveFails || !World.Store.FlushFailing) return;
        _toldSaveFails = true;
        ShowTipText(SaveFailsTip, TipsType.bad);
    }

    protected override void OnCreated()
    {
        // Keep the upright orientation the game starts in.
        var screen = World.Screen;
        screen.AutoRotate = true;
        screen.AllowLandscapeLeft = false;
        screen.AllowLandscapeRight = false;
        screen.AllowPortrait = false;
        screen.AllowPortraitUpsideDown = false;

        if (instance.IsAlive())
        {
            World.DestroyImmediate(Object);
            return;
        }
        instance = this;
        _tick = OnCountdownTick;

        try
        {
            TalentInfo.ReadInfo();
            GameData.InitAttribute();
            MapInfo.ReadAllInfo();
            MapInfo.ReadInfo(Data.Currfloor);
        }
        catch (Exception e)
        {
            // The shipped definitions are trusted: the game does not start without them.
            GameContext.StartupError = e;
            throw;
        }

        CreditOfflineStamina();
        PayInterruptedSpin();
    }

    void CreditOfflineStamina()
    {
        var store = World.Store;
        long now = Global.GetTimeStampSecond();
        if (store.GetInt("MaxTiliTime") < now) store.SetInt("MaxTili", 0);

        int login = store.GetInt("LoginTime");
        if (login == 0)
        {
            store.SetInt("LoginTime", (int)now);
            seTtili(0);
            return;
        }
        long elapsed = now - login;
        // A clock set back must not take stamina away: credit nothing and start counting from now.
        long n = elapsed < 0 ? 0 : elapsed / 180;
        int units = (int)Math.Min(n, int.MaxValue);
        seTtili(units);
        Global.Log("离线加的值" + Global.Str(units));
        store.SetInt("LoginTime", (int)now);
    }

    // ----- stamina -----

    /// <summary>Adds (or spends, when negative) stamina within the cap; a result of 4 or more becomes exactly 3.</summary>
    public void seTtili(int num)
    {
        if (World.Store.GetInt("MaxTili") == 1)
        {
            SetCountDownActive(false);
            return;
        }
        long t = (long)Data.Tili + num;
        if (t < MaxTili + 1)
        {
            Data.Tili = (int)Math.Max(t, int.MinValue);
            SetTiliText(Data.Tili);
            if (Data.Tili > 2 || IsRecover)
            {
                GameData.Save(Data);
                return;
            }
            TimeCountDown();
            GameData.Save(Data);
        }
        else
        {
            SetCountDownActive(false);
            Data.Tili = MaxTili;
            SetTiliText(MaxTili);
            GameData.Save(Data);
        }
    }

    /// <summary>Adds without a cap: the marker of unlimited stamina.</summary>
    public void SetTiliByMax(int num)
    {
        SetCountDownActive(false);
        Data.Tili = Saturating.Add(Data.Tili, num);
        GameData.Save(Data);
    }

    // Every second on the menu: the seconds are written into a buffer the text copies.
    void SetCountDownText()
    {
        Span<char> chars = stackalloc char[StringUtils.MaxChars];
        int n = Write(time, chars);
        chars[n++] = 's';
        SetText(countDown, chars[..n]);
    }

    void TimeCountDown()
    {
        // Full or unlimited: nothing to count down to, and a tick still pending must not show it again.
        if (Data.Tili >= MaxTili || World.Store.GetInt("MaxTili") == 1)
        {
            SetCountDownActive(false);
            IsRecover = false;
            time = time_fixedness;
            SetCountDownText();
            return;
        }
        SetCountDownActive(true);
        if (_tick != null) World.Tweens.After(1f, _tick, Object);
    }

    void OnCountdownTick()
    {
        if (time == 0)
        {
            time = time_fixedness;
            AutoAddTili();
            return;
        }
        IsRecover = true;
        time--;
        SetCountDownText();
        TimeCountDown();
    }

    void AutoAddTili()
    {
        if (Data.Tili > 2) return;
        Data.Tili++;
        seTtili(0);
        TimeCountDown();
    }

    /// <summary>Whether the countdown text is on screen.</summary>
    public bool CountDownActive => countDown != null && countDown.Object.ActiveSelf;

    void SetCountDownActive(bool on)
    {
        if (countDown.IsAlive()) countDown!.Object.SetActive(on);
    }

    // A stamina tick refills it while the hero runs: written as characters, as the countdown is.
    void SetTiliText(int value)
    {
        Span<char> chars = stackalloc char[StringUtils.MaxChars];
        SetText(tili_text, chars[..WriteTili(value, chars)]);
    }

    static int WriteTili(int value, Span<char> into)
    {
        if (value > 100)
        {
            "Max".AsSpan().CopyTo(into);
            return 3;
        }
        int n = Write(value, into);
        "/3".AsSpan().CopyTo(into[n..]);
        return n + 2;
    }

    // ----- a run -----

    /// <summary>Bound to the main menu's start button.</summary>
    public void startGame()
    {
        Global.musicManger?.PlaySound("click");
        if (Data.Tili <= 0)
        {
            ShowTipText("体力不足，请观看广告获取体力", TipsType.bad);
            return;
        }
        seTtili(-1);
        Panels.Send(p => p.ClosePanel("main"));
        PanelLinks.TrackStartGame();
        Global.musicManger?.PlayBgm(1);
        PanelLinks.HudStartGame();
    }

    // ----- experience, currencies, stage -----

    public void SetEmp(int num)
    {
        Data.CurrempValue = Saturating.Add(Data.CurrempValue, num);
        GameData.Save(Data);
        if (!GameData.LevelUp()) return;
        PanelLinks.PlayLevelUpEffect();
        Global.musicManger?.PlaySound("player_up");
        Global.Log("爷们升级啦");
        PanelLinks.HudLevelUp();
    }

    public void setMoneyCount(int num)
    {
        Data.Gold = Saturating.Add(Data.Gold, num);
        GameData.Save(Data);
        if (num > 0) ShowTipText("获得金币" + Global.Str(num), TipsType.good);
    }

    public void setGemCount(int num)
    {
        Data.Gem = Saturating.Add(Data.Gem, num);
        GameData.Save(Data);
        if (num > 0) ShowTipText("获得钻石" + Global.Str(num), TipsType.good);
    }

    public bool CheckMoney(int num, bool isshowtip)
    {
        if (Data.Gold >= num) return true;
        if (isshowtip) ShowTipText("金币不足", TipsType.tips);
        return false;
    }

    public bool CheckGem(int num, bool isshowtip)
    {
        if (Data.Gem >= num) return true;
        if (isshowtip) ShowTipText("钻石不足", TipsType.tips);
        return false;
    }

    public void setGQ(int num)
    {
        Data.Currfloor = Saturating.Add(Data.Currfloor, num);
        GameData.Save(Data);
    }

    // ----- display -----

    public void SetUiInfo()
    {
        // Called on every save (each monster kill): a number is formatted again only when it changed, into a
        // buffer the texts copy from, so a save makes no string.
        var goldText = _goldText.Get(Data.Gold, s_FormatCurrency);
        SetText(Gold, goldText);
        SetText(gold, goldText);
        SetText(tf_gold, goldText);
        var gemText = _gemText.Get(Data.Gem, s_FormatCurrency);
        SetText(Gem, gemText);
        SetText(gem, gemText);
        SetText(tf_gem, gemText);
        var tiliText = _tiliText.Get(Data.Tili, s_TiliText);
        SetText(tili_text, tiliText);
        SetText(tili, tiliText);
        string floorName = MapInfo.currInfo?.floorName ?? "";
        SetText(gq, floorName);
        SetText(run_gq, floorName);
        var levelText = _levelText.Get(Data.Level, s_LevelText);
        SetText(level, levelText);
        SetText(run_level, levelText);
        float fraction = (float)Data.CurrempValue / GameData.MaxEmpValue;
        if (exp_image != null) exp_image.FillAmount = fraction;
        if (run_exp_image != null) run_exp_image.FillAmount = fraction;
        var expText = _expText.Get(((long)Data.CurrempValue << 32) | (uint)GameData.MaxEmpValue, s_ExpText);
        SetText(exp_num, expText);
        SetText(run_exp_num, expText);
    }

    delegate int NumberWriter(long value, Span<char> into);

    static readonly NumberWriter s_FormatCurrency = (v, into) => StringUtils.WriteCurrency(v, 2, into);
    static readonly NumberWriter s_TiliText = (v, into) => WriteTili((int)v, into);
    static readonly NumberWriter s_LevelText = (v, into) => Write((int)v, into);
    static readonly NumberWriter s_ExpText = (v, into) => WriteExpPercent((int)(v >> 32), (int)(uint)v, into);
    [NotCopied] readonly NumberText _goldText = new(), _gemText = new(), _tiliText = new(), _levelText = new(), _expText = new();

    /// <summary>The last text made from a number, in a buffer of its own; made again only for a different number.</summary>
    sealed class NumberText
    {
        readonly char[] _chars = new char[StringUtils.MaxChars];
        long _value;
        int _length = -1;

        public ReadOnlySpan<char> Get(long value, NumberWriter write)
        {
            if (_length < 0 || value != _value)
            {
                _length = write(value, _chars);
                _value = value;
            }
            return _chars.AsSpan(0, _length);
        }
    }

    static int Write(int value, Span<char> into)
    {
        value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>The percentage in single precision, one decimal with halves to even: 10 of 32 gives "31.2%".</summary>
    public static string ExpPercentText(int current, int max)
    {
        Span<char> chars = stackalloc char[StringUtils.MaxChars];
        return new string(chars[..WriteExpPercent(current, max, chars)]);
    }

    static int WriteExpPercent(int current, int max, Span<char> into)
    {
        float percent = (float)current / max * 100f;
        double rounded = Math.Round((double)percent, 1, MidpointRounding.ToEven);
        rounded.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        into[n++] = '%';
        return n;
    }

    static void SetText(UIText? text, ReadOnlySpan<char> value) => text?.SetText(value);

    static void SetText(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    /// <summary>The texts by field name, for the runner's dump.</summary>
    public IEnumerable<(string Name, string? Text)> Texts()
    {
        yield return (nameof(Gold), Gold?.Text);
        yield return (nameof(gold), gold?.Text);
        yield return (nameof(tf_gold), tf_gold?.Text);
        yield return (nameof(Gem), Gem?.Text);
        yield return (nameof(gem), gem?.Text);
        yield return (nameof(tf_gem), tf_gem?.Text);
        yield return (nameof(tili_text), tili_text?.Text);
        yield return (nameof(tili), tili?.Text);
        yield return (nameof(gq), gq?.Text);
        yield return (nameof(countDown), countDown?.Text);
        yield return (nameof(level), level?.Text);
        yield return (nameof(exp_num), exp_num?.Text);
        yield return (nameof(run_gq), run_gq?.Text);
        yield return (nameof(run_level), run_level?.Text);
        yield return (nameof(run_exp_num), run_exp_num?.Text);
    }

    /// <summary>A floating tip: a fresh copy of the tip template, 900 units below the tip root.</summary>
    public void ShowTipText(string tip, TipsType type)
    {
        GameContext.Journal.Add("tip", tip, "kind", type);
        if (PtipText == null || TipRoot == null) return;
        var copy = World.Instantiate(PtipText, TipRoot);
        copy.Transform.LocalPosition = new Vector3(0f, -900f, 0f);
        copy.Transform.LocalScale = Vector3.One;
        copy.Name = "showtip";
        copy.GetComponent<UiShowTip>()?.setData(tip, type);
        copy.SetActive(true);
    }
}
