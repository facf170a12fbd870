using Vellomar.Engine;
using Vellomar.Engine.Assets;
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The treasure-box and loot panel ("box"). In open-box mode (<see cref="OpenType"/> 1) it rolls a
/// skill or a piece of equipment and offers it for gems or a video; in settlement mode (2, after a
/// boss) the player picks skill, equipment or gems, may improve the draw with videos, and takes it on
/// closing. It keeps what the hero took during the run; the combatant reads those lists.
/// </summary>
public sealed class UIBox : Component, UI
{
    public const float RollStep = 0.025f;
    public const int RollDraws = 40;

    // The HUD and the combatant read these without a panel at hand, so they are class-wide.
    public static readonly string[] AllJNType = LootCatalogue.AllJNType;
    public static readonly string[] AllJNName = LootCatalogue.AllJNName;
    public static readonly string[] AllZBType = LootCatalogue.AllZBType;
    public static readonly string[] AllZBTypeName = LootCatalogue.AllZBTypeName;
    public static readonly string[] Allquality = LootCatalogue.Allquality;
    public static readonly Dictionary<ZBType, int[]> AllZBproperty = LootCatalogue.AllZBproperty;
    public static readonly Dictionary<ZBType, string[]> AllZBName = LootCatalogue.AllZBName;
    public static readonly Dictionary<int, Color> AllColorCont = LootCatalogue.AllColorCont;
    public static readonly Dictionary<int, Color> AllColordi = LootCatalogue.AllColordi;
    public const string ditu_zb = LootCatalogue.ditu_zb;
    public const string ditu_jn = LootCatalogue.ditu_jn;
    public const string gold_sprite = LootCatalogue.gold_sprite;
    /// <summary>Every sprite of the resource folder "box", by name.</summary>
    public static Dictionary<string, Sprite> AllSprite = new();

    /// <summary>1 open-box mode, 2 settlement mode; set by the box contact and the boss death before they show the panel.</summary>
    public static int OpenType = 1;

    /// <summary>The run's loot: every skill and piece of equipment taken, emptied when a level is reset.</summary>
    public static readonly List<SkillInfo> AllSkillInfo = new();
    public static readonly List<EquipInfo> AllEquipInfo = new();

    public PropType propType;
    public ZBType zBType;
    public JNType jnType;
    /// <summary>Quality of the last draw, 0 to 4; an upgrade leaves it.</summary>
    public int currLevel;
    public SkillInfo? skillInfo;
    public EquipInfo? equipInfo;
    /// <summary>Gems of the last gem draw.</summary>
    public int gold;
    /// <summary>Open-box price in gems.</summary>
    public int gemNum = 20;
    public int[] all = (int[])LootCatalogue.SkillPercent.Clone();
    /// <summary>Highlight look of high-quality icons and of the flash.</summary>
    public EUI.UIMaterial? material;

    [NotCopied] public SceneObject? CurrSelect, StartSelect, obj, caiobj, obj_openbox;
    [NotCopied] public SceneObject? upgrade, refresh, superdouble, ok2, ok, videoGet, gemGet, close;
    [NotCopied] public SceneObject? info_openbox, info_settlement;
    [NotCopied] public EUI.UIText? gemGetNum, upgradeText;
    /// <summary>The settlement card, the open-box card and the top card.</summary>
    [NotCopied] public LootCard? Card, OpenBoxCard, TopCard;
    [NotCopied] bool _bound;
    // Counts showings and hidings: a delayed step checks it did not change, so it never acts on a
    // later showing of the panel.
    [NotCopied] int _showings;
    // Images a running flash has lit; a flash cut short by closing the panel still puts them out.
    [NotCopied] readonly List<EUI.UIImage> _flashLit = new(32);

    protected override void OnCreated() => Bind();

    protected override void OnDisabled()
    {
        for (int i = 0; i < _flashLit.Count; i++) EndFlash(_flashLit[i]);
        _flashLit.Clear();
    }

    // Shown for the first time by the panel manager before its creation has run, so every entry binds first.
    void Bind()
    {
        if (_bound) return;
        _bound = true;
        LoadSprites(World);

        CurrSelect = Object.Find("info_settlement/CurrSelect");
        StartSelect = Object.Find("info_settlement/StartSelect");
        obj_openbox = Object.Find("info_openbox/CurrSelect/obj");
        if (obj_openbox != null) OpenBoxCard = new LootCard(obj_openbox);
        gemGetNum = Object.Find("info_openbox/CurrSelect/zuanshi_get/num")?.GetComponent<EUI.UIText>();
        videoGet = Object.Find("info_openbox/CurrSelect/video_get");
        gemGet = Object.Find("info_openbox/CurrSelect/zuanshi_get");
        close = Object.Find("info_openbox/CurrSelect/close");
        obj = Object.Find("info_settlement/CurrSelect/obj");
        if (obj != null) Card = new LootCard(obj);
        caiobj = Object.Find("info_settlement/CurrSelect/caiobj");
        if (caiobj != null) TopCard = new LootCard(caiobj);
        upgrade = Object.Find("info_settlement/CurrSelect/upgrade");
        refresh = Object.Find("info_settlement/CurrSelect/refresh");
        superdouble = Object.Find("info_settlement/CurrSelect/superdouble");
        ok2 = Object.Find("info_settlement/CurrSelect/ok2");
        ok = Object.Find("info_settlement/CurrSelect/ok");
        upgradeText = upgrade?.Find("Text")?.GetComponent<EUI.UIText>();
        info_openbox = Object.Find("info_openbox");
        info_settlement = Object.Find("info_settlement");

        OnClick(videoGet, () =>
        {
            GameManager._type = VideoType.open_box;
            SDKManager.Instance?.PlayRewardVideo();
            Click();
        });
        OnClick(gemGet, () =>
        {
            Click();
            if (GameManager.Instance is not { } gm || !gm.CheckGem(gemNum, true)) return;
            SetCurrInfo();
            gm.setGemCount(-gemNum);
            CloseBox();
        });
        OnClick(close, () => { Click(); CloseBox(); });
        OnClick(upgrade, () => { Click(); AskVideo(VideoType.prop_up); });
        OnClick(refresh, () => { Click(); AskVideo(VideoType.prop_refresh); });
        OnClick(superdouble, () => { Click(); AskVideo(VideoType.prop_up); });
        OnClick(ok2, () => { Click(); CloseBox(); });
        OnClick(ok, () => { Click(); CloseBox(); });
    }

    static void OnClick(SceneObject? button, Action action)
    {
        if (button == null) return;
        var b = button.GetComponent<EUI.UIButton>() ?? button.AddComponent<EUI.UIButton>();
        b.AddListener(action);
    }

    static void Click() => Sound("click");

    static void Sound(string name) => Global.musicManger?.PlaySound(name);

    static void AskVideo(VideoType purpose)
    {
        GameManager._type = purpose;
        SDKManager.Instance?.PlayRewardVideo();
    }

    static void CloseBox() => Panels.Send(p => p.ClosePanel("box"));

    /// <summary>
    /// Every sprite file of the folder "box", keyed by its short name; once a session. The scene loads them as it
    /// builds the panel: the HUD shows the bosses' skill icons from them before the panel was ever opened.
    /// </summary>
    internal static void LoadSprites(World world)
    {
        if (AllSprite.Count > 0) return;
        var folder = Path.Combine(world.Resources.RootFolder, "Sprites", "box");
        if (!Directory.Exists(folder))
        {
            world.Log.Warning("宝箱图片目录缺失：box");
            return;
        }
        var files = Directory.GetFiles(folder, "*.png");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (world.Resources.TryLoadSprite("box/" + name, out var s)) AllSprite[name] = s;
        }
    }

    static Sprite? SpriteOf(string name) => AllSprite.GetValueOrDefault(name);

    // ----- panel -----

    public void Show()
    {
        Bind();
        bool settlement = OpenType == 2;
        info_settlement?.SetActive(settlement);
        info_openbox?.SetActive(!settlement);
        _showings++;
        Object.SetActive(true);
        GameContext.Journal.Add("box", "show", "mode", OpenType);
        if (!settlement) RunRoutine(Refresh_OpenBox());
    }

    public void Hide()
    {
        Bind();
        _showings++;
        Object.SetActive(false);
        // A choice folding away when the card was taken: the next showing starts unfolded.
        if (StartSelect != null)
        {
            StartSelect.GetComponent<EUI.ScalePop>()?.Stop();
            StartSelect.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        upgrade?.SetActive(true);
        refresh?.SetActive(true);
        obj?.SetActive(true);
        caiobj?.SetActive(false);
        CurrSelect?.SetActive(false);
        StartSelect?.SetActive(true);
        if (OpenType == 2) SetCurrInfo();
        TrackManager.s_Instance?.StartMove();
        Decoration()?.SetActive(false);
        info_openbox?.SetActive(false);
        info_settlement?.SetActive(false);
    }

    /// <summary>The canvas' frame that goes with the top card.</summary>
    SceneObject? Decoration() => Object.Transform.Parent?.Owner.Find("biankuang");

    // ----- the kind buttons of the start selection -----

    public void JnOpen() => Choose(PropType.JN);
    public void ZbOpen() => Choose(PropType.ZB);
    public void CfOpen() => Choose(PropType.CF);

    void Choose(PropType kind)
    {
        Click();
        propType = kind;
        GetProps();
    }

    // ----- draws -----

    /// <summary>A quality from the weights, painted on the card.</summary>
    int QualityDraw(LootCard? card)
    {
        int q = Global.randRate(LootCatalogue.QualityWeights, 100);
        currLevel = q;
        card?.Paint(q, SpriteOf(Allquality[q]));
        return q;
    }

    void SkillDraw(LootCard? card, int q)
    {
        int j = Global.getRandomInt(0, AllJNType.Length);
        jnType = (JNType)j;
        var icon = SpriteOf(AllJNType[j]);
        card?.SetTexts(AllJNName[j], GetInfo(jnType, q));
        card?.SetIcon(icon, SpriteOf(LootCatalogue.ditu_jn), null);
        float value = GetInfoByData(jnType, q);
        // The roll draws forty times: the offer on show is refilled until it is taken.
        if (skillInfo != null && _skillOnOffer)
        {
            (skillInfo.jntype, skillInfo.beishu, skillInfo.sprite, skillInfo.IsGet) = (jnType, value, icon, false);
        }
        else
        {
            skillInfo = NewSkill(jnType, value, icon);
            _skillOnOffer = true;
        }
    }

    // The offers on show are the roll's own until SetCurrInfo hands one to the hero.
    [NotCopied] bool _skillOnOffer, _equipOnOffer;

    void EquipDraw(LootCard? card, int q)
    {
        int s = Global.getRandomInt(0, AllZBType.Length);
        zBType = (ZBType)s;
        var icon = SpriteOf(LootCatalogue.EquipSpriteName(AllZBType[s], q));
        int v = LootCatalogue.EquipValue(zBType, q);
        card?.SetTexts(LootCatalogue.AllZBName[zBType][q], LootCatalogue.EquipInfoText(zBType, v));
        card?.SetIcon(icon, SpriteOf(LootCatalogue.ditu_zb), HighlightFor(q));
        if (equipInfo != null && _equipOnOffer)
        {
            (equipInfo.zbtype, equipInfo.num, equipInfo.sprite, equipInfo.type, equipInfo.IsGet) = (zBType, v, icon, AllZBType[s], false);
        }
        else
        {
            equipInfo = NewEquip(zBType, v, icon, AllZBType[s]);
            _equipOnOffer = true;
        }
    }

    EUI.UIMaterial? HighlightFor(int quality) => quality >= 2 ? material : null;

    public string GetInfo(JNType kind, int level) => LootCatalogue.GetInfo(kind, level);

    public float GetInfoByData(JNType kind, int level) => LootCatalogue.GetInfoByData(kind, level);

    /// <summary>The first draw of the chosen kind.</summary>
    public void GetProps()
    {
        Bind();
        if (StartSelect != null)
        {
            StartSelect.GetComponent<EUI.ScalePop>()?.Play();
            Global.setTimeout(0.35f, FoldStart, (this, StartSelect, _showings));
        }
        int q = QualityDraw(Card);
        switch (propType)
        {
            case PropType.JN:
                SetButtons(upgradeAndRefresh: true, superDouble: false);
                SkillDraw(Card, q);
                if (upgradeText != null) upgradeText.Text = "升级技能";
                break;
            case PropType.ZB:
                SetButtons(upgradeAndRefresh: true, superDouble: false);
                EquipDraw(Card, q);
                if (upgradeText != null) upgradeText.Text = "升级装备";
                break;
            default:
                SetButtons(upgradeAndRefresh: false, superDouble: true);
                gold = LootCatalogue.GemAmount(q);
                Card?.SetTexts("钻石", LootCatalogue.GemInfoText(gold));
                Card?.SetIcon(SpriteOf(LootCatalogue.gold_sprite), SpriteOf(LootCatalogue.ditu_zb), HighlightFor(q));
                break;
        }
        Card?.NativeSize();
        CurrSelect?.SetActive(true);
        obj?.SetActive(true);
    }

    void SetButtons(bool upgradeAndRefresh, bool superDouble)
    {
        upgrade?.SetActive(upgradeAndRefresh);
        refresh?.SetActive(upgradeAndRefresh);
        superdouble?.SetActive(superDouble);
        ok2?.SetActive(true);
    }

    /// <summary>One re-draw of the settlement card; the kind stays.</summary>
    public void Refresh()
    {
        int q = QualityDraw(Card);
        if (propType != PropType.JN) EquipDraw(Card, q);
        else SkillDraw(Card, q);
        Card?.NativeSize();
    }

    /// <summary>One draw of the open-box card, skill or equipment with even odds, and its price.</summary>
    public void Refresh_openbox()
    {
        int k = Global.getRandomInt(0, 2);
        int q = QualityDraw(OpenBoxCard);
        gemNum = LootCatalogue.OpenBoxPrice[q];
        if (gemGetNum != null) gemGetNum.Text = Global.Str(gemNum);
        if (k == 1)
        {
            EquipDraw(OpenBoxCard, q);
            propType = PropType.ZB;
        }
        else
        {
            SkillDraw(OpenBoxCard, q);
            propType = PropType.JN;
        }
        OpenBoxCard?.NativeSize();
    }

    /// <summary>One step up in quality; from 4 the top card shows the best entry.</summary>
    public void GetPropsByUpLevel()
    {
        Bind();
        if (propType == PropType.CF)
        {
            gold = 3 * gold;
            if (Card?.info != null) Card.info.Text = LootCatalogue.GemInfoText(gold);
            superdouble?.SetActive(false);
        }
        else
        {
            upgrade?.SetActive(false);
            refresh?.SetActive(false);
            if (currLevel == 4) UpgradeToTop();
            else UpgradeCard(currLevel + 1);
        }
        CurrSelect?.SetActive(true);
    }

    void UpgradeToTop()
    {
        const int n = LootCatalogue.TopQuality;
        obj?.SetActive(false);
        caiobj?.SetActive(true);
        if (propType == PropType.ZB && equipInfo != null)
        {
            var icon = SpriteOf(LootCatalogue.EquipSpriteName(equipInfo.type, n));
            int v = LootCatalogue.EquipValue(zBType, n);
            TopCard?.SetTexts(LootCatalogue.AllZBName[zBType][n], LootCatalogue.EquipInfoText(equipInfo.zbtype, v));
            TopCard?.SetIcon(icon, SpriteOf(LootCatalogue.ditu_zb), material);
            equipInfo = NewEquip(zBType, v, icon, equipInfo.type);
        }
        else if (propType == PropType.JN)
        {
            var icon = SpriteOf(AllJNType[(int)jnType]);
            TopCard?.SetTexts(AllJNName[(int)jnType], GetInfo(jnType, n));
            if (TopCard?.image_prop != null) TopCard.image_prop.Sprite = icon;
            if (TopCard?.image_di != null) TopCard.image_di.Sprite = SpriteOf(LootCatalogue.ditu_jn);
            skillInfo = NewSkill(jnType, GetInfoByData(jnType, n), skillInfo?.sprite);
        }
        Decoration()?.SetActive(true);
        TopCard?.NativeSize();
    }

    void UpgradeCard(int n)
    {
        obj?.SetActive(true);
        Card?.Paint(n, SpriteOf(Allquality[n]));
        if (propType == PropType.ZB && equipInfo != null)
        {
            var icon = SpriteOf(LootCatalogue.EquipSpriteName(equipInfo.type, n));
            int v = LootCatalogue.EquipValue(zBType, n);
            Card?.SetTexts(LootCatalogue.AllZBName[zBType][n], LootCatalogue.EquipInfoText(equipInfo.zbtype, v));
            Card?.SetIcon(icon, SpriteOf(LootCatalogue.ditu_zb), HighlightFor(n));
            equipInfo = NewEquip(zBType, v, icon, equipInfo.type);
        }
        else if (propType == PropType.JN)
        {
            if (Card?.info != null) Card.info.Text = GetInfo(jnType, n);
            skillInfo = NewSkill(jnType, GetInfoByData(jnType, n), skillInfo?.sprite);
        }
        Card?.NativeSize();
    }

    // ----- granting -----

    /// <summary>Gives the hero the item on display.</summary>
    public void SetCurrInfo()
    {
        switch (propType)
        {
            case PropType.CF:
                GameManager.Instance?.setGemCount(gold);
                GameContext.Journal.Add("loot", "gem", "num", gold);
                break;
            case PropType.ZB:
                if (equipInfo == null) return;
                AllEquipInfo.Add(equipInfo);
                _equipOnOffer = false;
                GameContext.Journal.Add("loot", "equip", "slot", equipInfo.zbtype, "num", equipInfo.num);
                Hud?.ShowCurrInfo(null, equipInfo);
                BattleLinks.ShowPalyerInfo(true);
                break;
            default:
                if (skillInfo == null) return;
                AllSkillInfo.Add(skillInfo);
                _skillOnOffer = false;
                GameContext.Journal.Add("loot", "skill", "kind", skillInfo.jntype, "beishu", skillInfo.beishu);
                Hud?.ShowCurrInfo(skillInfo, null);
                BattleLinks.ShowPalyerInfo(true);
                break;
        }
    }

    static UiGameRun? Hud => Global.uiManager?.GameRun;

    /// <summary>Forgets the run's loot and empties the HUD's grids.</summary>
    public static void ClearData()
    {
        Global.uiManager?.Box?.ForgetTaken();
        Recycle(AllSkillInfo, SpareSkills);
        Recycle(AllEquipInfo, SpareEquips);
        AllSkillInfo.Clear();
        AllEquipInfo.Clear();
        Hud?.ClearCurrInfo();
    }

    // Taken offers come back when the level's loot is forgotten, so that a draw after a take makes
    // nothing; the stacks are sized when a level starts.
    internal static readonly Stack<SkillInfo> SpareSkills = new();
    internal static readonly Stack<EquipInfo> SpareEquips = new();

    static void Recycle<T>(List<T> taken, Stack<T> spares) where T : class
    {
        for (int i = 0; i < taken.Count; i++)
            if (!spares.Contains(taken[i])) spares.Push(taken[i]);
    }

    // What the hero took is no longer the panel's to grant once it is a spare.
    void ForgetTaken()
    {
        if (!_skillOnOffer) skillInfo = null;
        if (!_equipOnOffer) equipInfo = null;
    }

    /// <summary>
    /// Makes, in the frame that starts a level, what its boxes and settlements would otherwise make
    /// while the hero runs: an offer for every box and settlement of each kind, and every loot text.
    /// </summary>
    public static void PrepareLevel(int stages)
    {
        int offers = 2 * stages + 2;
        AllSkillInfo.EnsureCapacity(offers);
        AllEquipInfo.EnsureCapacity(offers);
        SpareSkills.EnsureCapacity(offers);
        SpareEquips.EnsureCapacity(offers);
        while (SpareSkills.Count + AllSkillInfo.Count < offers) SpareSkills.Push(new SkillInfo(default, 0f, null));
        while (SpareEquips.Count + AllEquipInfo.Count < offers) SpareEquips.Push(new EquipInfo(default, 0, null, ""));
        LootCatalogue.PrepareTexts();
    }

    static SkillInfo NewSkill(JNType kind, float value, Sprite? icon)
    {
        if (!SpareSkills.TryPop(out var s)) return new SkillInfo(kind, value, icon);
        (s.jntype, s.beishu, s.sprite, s.IsGet) = (kind, value, icon, false);
        return s;
    }

    static EquipInfo NewEquip(ZBType slot, int value, Sprite? icon, string type)
    {
        if (!SpareEquips.TryPop(out var e)) return new EquipInfo(slot, value, icon, type);
        (e.zbtype, e.num, e.sprite, e.type, e.IsGet) = (slot, value, icon, type, false);
        return e;
    }

    // ----- timed sequences -----

    /// <summary>The open-box roll: forty quick draws, a flash, and the offer.</summary>
    public IEnumerator<Wait> Refresh_OpenBox() => _roll.Count > 0 ? _roll.Pop().Start() : new Roll(this);

    /// <summary>The rolling re-draw of the settlement card, bought with a video.</summary>
    public IEnumerator<Wait> Refresh_effect()
    {
        // Run by the game manager when a video ends, so the panel may have been closed meanwhile.
        if (!Object.ActiveInHierarchy) yield break;
        int showing = _showings;
        upgrade?.SetActive(false);
        refresh?.SetActive(false);
        Sound("prop_ref");
        ok?.SetActive(false);
        ok2?.SetActive(false);
        for (int i = 0; i < RollDraws; i++)
        {
            Refresh();
            yield return Wait.Seconds(RollStep);
            if (showing != _showings) yield break;
        }
        yield return Wait.Seconds(0.08f);
        if (showing != _showings) yield break;
        Flash(obj);
        Refresh();
        upgrade?.SetActive(true);
        refresh?.SetActive(true);
        ok?.SetActive(true);
        ok2?.SetActive(true);
    }

    /// <summary>The upgrade bought with a video.</summary>
    public IEnumerator<Wait> PropsByUpLevel_effect()
    {
        if (!Object.ActiveInHierarchy) yield break;
        GetPropsByUpLevel();
        Flash(caiobj is { ActiveSelf: true } ? caiobj : obj);
        Sound("prop_up");
        yield return Wait.Seconds(0.8f);
    }

    void Flash(SceneObject? card)
    {
        if (card != null && Object.ActiveInHierarchy) RunRoutine(UI_effect(card));
    }

    /// <summary>
    /// Binds the panel when it is built, and makes what its first showing would make while the hero
    /// runs: its roll, two flashes and the choice's delayed fold.
    /// </summary>
    internal void Prepare()
    {
        Bind();
        _roll.Push(new Roll(this));
        _flashes.Push(new FlashBody(this));
        _flashes.Push(new FlashBody(this));
        TweenScheduler.PrepareCalls<(UIBox, SceneObject, int)>(1);
    }

    // Made with the panel's type rather than on the first choice of a session.
    static readonly Action<(UIBox Box, SceneObject Start, int Showing)> FoldStart = static s =>
    {
        if (!s.Start.IsAlive() || s.Showing != s.Box._showings) return;
        s.Start.SetActive(false);
        s.Start.Transform.LocalScale = System.Numerics.Vector3.One;
    };

    // Every box opening runs a roll and a flash: their bodies (and the flash's list) are kept for the next.
    [NotCopied] readonly Stack<Roll> _roll = new();
    [NotCopied] readonly Stack<FlashBody> _flashes = new();

    /// <summary>The body of <see cref="Refresh_OpenBox"/>, reused.</summary>
    sealed class Roll(UIBox panel) : IEnumerator<Wait>
    {
        int _step = -1;

        public Roll Start()
        {
            _step = -1;
            return this;
        }

        public Wait Current => _step < RollDraws ? Wait.Seconds(RollStep) : Wait.Seconds(0.08f);

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_step == -1)
            {
                panel.videoGet?.SetActive(false);
                panel.gemGet?.SetActive(false);
                panel.close?.SetActive(false);
                Sound("prop_ref");
            }
            if (_step + 1 < RollDraws)
            {
                _step++;
                panel.Refresh_openbox();
                return true;
            }
            if (_step + 1 == RollDraws)
            {
                _step++;
                return true;
            }
            if (_step > RollDraws) return false;
            _step++;
            panel.Flash(panel.obj_openbox);
            panel.Refresh_openbox();
            panel.videoGet?.SetActive(true);
            panel.gemGet?.SetActive(true);
            panel.close?.SetActive(true);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_step == -2) return;
            _step = -2;
            panel._roll.Push(this);
        }
    }

    /// <summary>The body of <see cref="UI_effect"/>, reused with its list of images.</summary>
    sealed class FlashBody(UIBox panel) : IEnumerator<Wait>
    {
        readonly List<EUI.UIImage> _images = new(16);
        SceneObject? _card;
        int _state = 2;

        public FlashBody Start(SceneObject card)
        {
            (_card, _state) = (card, 0);
            return this;
        }

        public Wait Current => Wait.Seconds(1f);

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var images = _images;
            if (_state == 0)
            {
                _state = 1;
                images.Clear();
                _card!.GetComponentsInChildren(images);
                for (int i = images.Count - 1; i >= 0; i--)
                {
                    if (images[i].IsActiveAndEnabled) images[i].Material = panel.material;
                    else images.RemoveAt(i);
                }
                panel._flashLit.AddRange(images);
                return true;
            }
            if (_state != 1) return false;
            _state = 2;
            for (int i = 0; i < images.Count; i++)
            {
                panel.EndFlash(images[i]);
                panel._flashLit.Remove(images[i]);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_card == null) return;
            _card = null;
            _state = 2;
            _images.Clear();
            panel._flashes.Push(this);
        }
    }

    /// <summary>The flash: the card's images take the highlight for a second; an equipment icon keeps it.</summary>
    public IEnumerator<Wait> UI_effect(SceneObject card) => (_flashes.Count > 0 ? _flashes.Pop() : new FlashBody(this)).Start(card);

    void EndFlash(EUI.UIImage image)
    {
        if (!image.IsAlive()) return;
        if (propType == PropType.ZB && image.Object.Name == "obj") return;
        image.Material = null;
    }
}
