using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// The hero's fighting side: combat values from the attributes and the level's loot, the shots at a
/// boss every 0.3 s, the boss's hits, the running bursts that wake the monster sensor, and the blink
/// after a hit. The current hit points live in the HUD; this keeps only the maximum.
/// </summary>
[CreationOrder(-50)]
public sealed class PlayerBattle : Component, Battle, IFrameUpdate
{
    public float hp;
    public float def;
    public float atk;
    public float speed;
    /// <summary>Chance of a critical shot, in percent.</summary>
    public float atk_Strike;
    /// <summary>Critical damage in percent of a normal shot.</summary>
    public float atk_damge;
    /// <summary>Damage bonus of the hero's shots, in percent.</summary>
    public float atk_add;
    /// <summary>Reduction of the damage the hero takes, in percent.</summary>
    public float def_add;
    public Transform? pos1;
    public Transform? pos2;
    /// <summary>Double-hit chance as a fraction; the value set in the scene is the base every recompute starts from.</summary>
    public float haveDoubleHitProp;
    public bool IsDie;
    public EnemyBattel? taget;
    public SceneObject? bullet;
    public SceneObject? baozha;
    public ParticleEffect? baozhapos1;
    public ParticleEffect? baozhapos2;
    public SceneObject? batk;
    public SceneObject? batk_Crit;
    public ParticleEffect? batk_effect;
    public ParticleEffect? batk_crit_effect;
    public int[] fluctuate = { -1, -2, -3, -4, -5, 0, 1, 2, 3, 4, 5 };
    public bool Attacking;
    public bool m_Invincible;

    public const float k_DefaultInvinsibleTime = 0.6f;
    public static int s_BlinkingValueHash;

    internal static readonly int[] FluctuateWeights = { 2, 4, 6, 8, 10, 40, 10, 8, 6, 4, 2 };
    static readonly Vector3 ShotOffset = new(0f, 0.5f, 0.8f);
    static readonly Vector3 ShotAim = new(0f, 0f, 5f);
    static readonly Vector3 BurstOffset = new(0f, -0.5f, 1.5f);
    static readonly Vector3 HitOffset = new(0f, 0.4f, 0.5f);
    const float ShotSpeed = 9f;
    const float BurstSpeed = 15f;

    float _baseDoubleHit;
    [NotCopied] Action? _nextAttack, _hideHitEffects, _burstEnd, _launchSingle, _launchDouble;
    [NotCopied] readonly Stack<ShotFlight> _freeFlights = new(8);
    [NotCopied] bool _double;
    [NotCopied] readonly int[] _twoWeights = new int[2];

    protected override void OnCreated()
    {
        Global.playerBattle = this;
        s_BlinkingValueHash = World.RenderGlobals.PropertyId("_BlinkingValue");
        _baseDoubleHit = haveDoubleHitProp;
    }

    // ----- combat values -----

    public void InitData()
    {
        speed = GameData.Speed;
        hp = GameData.Hp;
        def = GameData.Def;
        atk = GameData.Atk;
        atk_add = GameData.Atk_Add;
        atk_damge = GameData.Atk_Damage;
        atk_Strike = GameData.Atk_Strike;
        def_add = GameData.Def_Add;
        haveDoubleHitProp = _baseDoubleHit;

        // Additions before multiplications: equipment, then speed skills, then the rest.
        var equips = UIBox.AllEquipInfo;
        for (int i = 0; i < equips.Count; i++) SetInfo(null, equips[i]);
        var skills = UIBox.AllSkillInfo;
        for (int i = 0; i < skills.Count; i++)
            if (skills[i].jntype == JNType.MJ_SKILL) speed += skills[i].beishu;
        for (int i = 0; i < skills.Count; i++)
            if (skills[i].jntype != JNType.MJ_SKILL) SetInfo(skills[i], null);
    }

    public void SetInfo(SkillInfo? skillInfo, EquipInfo? equipInfo)
    {
        if (skillInfo != null)
        {
            float b = skillInfo.beishu;
            switch (skillInfo.jntype)
            {
                case JNType.BJ_SKILL: atk_Strike += b * 100f; break;
                case JNType.LJ_SKILL: haveDoubleHitProp += b; break;
                case JNType.SQ_SKILL:
                    hp = MathF.Floor(hp * (b + 1f));
                    float bonus = MathF.Floor(hp * b);
                    if (!skillInfo.IsGet)
                    {
                        BattleLinks.HeroCurrentHp += bonus;
                        skillInfo.IsGet = true;
                    }
                    break;
                case JNType.TZ_SKILL: def = MathF.Floor(def * (b + 1f)); break;
                case JNType.SL_SKILL: atk = MathF.Floor(atk * (b + 1f)); break;
            }
            return;
        }
        if (equipInfo == null) return;
        int n = equipInfo.num;
        switch (equipInfo.zbtype)
        {
            case ZBType.WQ: atk += n; break;
            case ZBType.YF:
                hp += n;
                if (!equipInfo.IsGet)
                {
                    BattleLinks.HeroCurrentHp += n;
                    equipInfo.IsGet = true;
                }
                break;
            case ZBType.DP: def += n; break;
            case ZBType.XZ: speed += n; break;
        }
    }

    // ----- boss battle -----

    public void start_battle()
    {
        // Whatever attack loop is still pending belongs to an earlier battle: one loop per battle.
        EndAttackLoop();
        taget = Global.battleController?.currTarget;
    }

    public void _atk()
    {
        if (IsDie || taget == null || taget.IsDie)
        {
            // A fallen hero was already laid down by Fall; only a won battle turns him to idle here.
            if (!IsDie) HeroAnimator()?.CrossFade("idle", 0.01f);
            taget = null;
            return;
        }
        int p = (int)(haveDoubleHitProp * 100f);
        _double = Global.randRate(Weights(p), 100) == 0;
        HeroAnimator()?.CrossFade("attack_run", 0.01f);
        // The double-hit roll is taken now, so the launch gets its own delegate for each outcome.
        _pendingLaunches++;
        World.Tweens.After(0.1f, _double ? (_launchDouble ??= LaunchDouble) : (_launchSingle ??= LaunchSingle));
        _pendingAttacks++;
        World.Tweens.After(0.3f, _nextAttack ??= NextAttack);
    }

    // The loop's timers are pooled and carry no handle, so a loop is ended by counting: every timer
    // pending when it ends is stale. Timers of one kind all last as long and end in the order they
    // began, so the stale ones are the first to come back.
    int _pendingAttacks, _staleAttacks, _pendingLaunches, _staleLaunches;

    void EndAttackLoop()
    {
        _staleAttacks = _pendingAttacks;
        _staleLaunches = _pendingLaunches;
    }

    void NextAttack()
    {
        _pendingAttacks--;
        if (_staleAttacks > 0) { _staleAttacks--; return; }
        _atk();
    }

    /// <summary>
    /// The hero's hit points ran out in battle: his attack loop ends and the track stops at once, and he
    /// lies in the dead pose until the result panel is left (<see cref="StandUp"/>). Waiting for the next
    /// attack cycle to do this let a quick tap on the result panel leave the loop and the track running.
    /// </summary>
    void Fall()
    {
        EndAttackLoop();
        taget = null;
        // Stopping turns the runner to idle; the dead pose comes after it.
        BattleLinks.StopMove();
        HeroAnimator()?.CrossFade("dead", 0.01f);
    }

    /// <summary>Leaves the dead pose as the level is reset.</summary>
    public void StandUp()
    {
        var animator = HeroAnimator();
        if (animator != null && animator.CurrentState == "dead") animator.CrossFade("idle", 0.01f);
    }

    void LaunchSingle() => LaunchNow(false);

    void LaunchDouble() => LaunchNow(true);

    void LaunchNow(bool isDouble)
    {
        _pendingLaunches--;
        if (_staleLaunches > 0) { _staleLaunches--; return; }
        if (!Object.IsAlive() || !Object.ActiveInHierarchy) return;
        RunRoutine(Launch(isDouble));
        BattleLinks.PlaySound("player_shoot");
    }

    public IEnumerator<Wait> Launch(bool IsDouble)
    {
        FireAtBoss();
        yield return Wait.Seconds(0.1f);
        if (IsDouble) FireAtBoss();
    }

    void FireAtBoss()
    {
        var target = taget;
        // A fallen hero fires no more: the second shot of a double hit must not win a lost battle.
        if (IsDie || bullet == null || target == null || !target.IsAlive()) return;
        Vector3 from = Transform.Position + ShotOffset;
        Vector3 to = target.Transform.Position - ShotAim;
        var shot = World.Instantiate(bullet, from, Quaternion.Identity);
        shot.SetActive(true);
        var flight = TakeFlight(shot);
        flight.Target = target;
        World.Tweens.Move(shot.Transform, to, FlightTime(from, to, ShotSpeed)).SetEase(Ease.Linear).SetTarget(shot)
            .OnComplete(flight.LandAtBoss).Release();
    }

    void BossShotLanded(SceneObject shot, EnemyBattel target)
    {
        // Swept away by the clean-up at a death earlier in this frame: no damage.
        if (shot.IsDestroyPending || shot.IsDestroyed) return;
        shot.SetActive(false);
        World.Destroy(shot);
        if (IsDie) return;
        bool critical = Global.randRate(Weights((int)atk_Strike), 100) == 0;
        if (target.IsAlive()) target.ondamge(critical, false);
    }

    int[] Weights(int first)
    {
        _twoWeights[0] = first;
        _twoWeights[1] = 100 - first;
        return _twoWeights;
    }

    internal static float FlightTime(Vector3 from, Vector3 to, float unitsPerSecond) => Vector3.Distance(from, to) / unitsPerSecond;

    /// <summary>The boss whose shot hits the hero: the one he fights, else the one the battle brought in.</summary>
    EnemyBattel? Attacker => taget ?? Global.battleController?.currTarget;

    public void ondamge(bool isStrick, bool IsUnique)
    {
        // A shot of a volley still on its way when the hero fell: the battle is already lost.
        if (IsDie) return;
        var boss = Attacker;
        float bossAtk = boss != null ? boss.atk : 0f;
        int f = fluctuate[Global.randRate(FluctuateWeights, 100)];
        float damage = HitDamage(bossAtk, def, def_add, f, isStrick);
        BattleLinks.HeroCurrentHp -= damage;
        GameContext.Journal.Add("shot", "boss", "critical", isStrick, "damage", (int)damage);
        playbatk(isStrick);
        BattleLinks.RefreshHp(this, null);
        Global.Vibrate();
        RunRoutine(InvincibleTimer(k_DefaultInvinsibleTime));
        if (BattleLinks.HeroCurrentHp <= 0f)
        {
            Global.battleController?.end_battle(false);
            BattleController.CheckBullet(World);
            IsDie = true;
            Fall();
        }
    }

    /// <summary>What one boss hit costs the hero.</summary>
    public static float HitDamage(float bossAtk, float heroDef, float heroDefAdd, int fluctuation, bool critical)
    {
        float x = bossAtk - heroDef + fluctuation;
        if (!(x > 0f)) x = 1f;
        if (critical) x = MathF.Floor(x * 1.5f);
        return MathF.Floor((100f - heroDefAdd) / 100f * x);
    }

    public void playbatk(bool isStrick)
    {
        Vector3 at = Transform.Position + HitOffset;
        if (isStrick) ShowEffect(ref batk_crit_effect, batk_Crit, at);
        else ShowEffect(ref batk_effect, batk, at);
        World.Tweens.After(0.3f, _hideHitEffects ??= HideHitEffects);
    }

    void HideHitEffects()
    {
        if (batk_effect.IsAlive()) batk_effect!.Object.SetActive(false);
        if (batk_crit_effect.IsAlive()) batk_crit_effect!.Object.SetActive(false);
    }

    /// <summary>Makes the effect from its template on first use; later uses move and show the same one.</summary>
    internal static void ShowEffect(ref ParticleEffect? effect, SceneObject? template, Vector3 at, Transform? parent = null)
    {
        if (!effect.IsAlive())
        {
            if (template == null) return;
            var world = template.World;
            var made = world.Instantiate(template, at, Quaternion.Identity, parent);
            made.SetActive(true);
            effect = made.GetComponent<ParticleEffect>() ?? made.AddComponent<ParticleEffect>();
        }
        else
        {
            effect!.Transform.Position = at;
            effect.Object.SetActive(true);
        }
        effect.Play();
        // A burst may have parts of its own (the flash of a critical hit): they go off with it.
        var t = effect.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Owner.GetComponent<ParticleEffect>()?.Play();
    }

    public void refresh() { }

    Animator? HeroAnimator()
    {
        var parent = Transform.Parent;
        return parent?.Owner.GetComponent<Animator>() ?? GetComponent<Animator>();
    }

    // ----- blink -----

    public void SetInvincible(float timer) => RunRoutine(InvincibleTimer(timer));

    public void SetInvincibleExplicit(bool invincible) => m_Invincible = invincible;

    /// <summary>The blink after a hit: invincible for <paramref name="timer"/> seconds, the hero's blink value
    /// toggled every tenth of a second, until the time is up or the invincibility is switched off.</summary>
    public IEnumerator<Wait> InvincibleTimer(float timer) => (_spareBlinks.Count > 0 ? _spareBlinks.Pop() : new Blink()).Set(this, timer);

    // Every hit starts one, and they may overlap (a volley's five shots land within the 0.6 s of the
    // first's): the bodies are pooled, made with the hero rather than in a hit's frame.
    [NotCopied] readonly Stack<Blink> _spareBlinks = new([new(), new(), new(), new(), new(), new(), new(), new()]);

    sealed class Blink : IEnumerator<Wait>
    {
        // The hero whose pool the body goes back to; null while it waits in the pool.
        PlayerBattle? _home;
        RenderGlobals? _globals;
        float _timer, _elapsed, _sinceToggle, _value;
        int _state;

        public Blink Set(PlayerBattle owner, float timer)
        {
            (_home, _timer, _state) = (owner, timer, 0);
            return this;
        }

        public Wait Current => Wait.Frame;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var owner = _home;
            if (owner == null || _state == 2) return false;
            if (_state == 0)
            {
                _state = 1;
                owner.m_Invincible = true;
                (_elapsed, _sinceToggle, _value) = (0f, 0f, 1f);
                _globals = owner.World.RenderGlobals;
            }
            else
            {
                float dt = owner.World.Clock.DeltaTime;
                _elapsed += dt;
                _sinceToggle += dt;
                if (_sinceToggle > 0.1f)
                {
                    _sinceToggle = 0f;
                    _value = _value == 1f ? 0f : 1f;
                }
            }
            if (_timer > _elapsed && owner.m_Invincible)
            {
                _globals!.SetFloat(s_BlinkingValueHash, _value);
                return true;
            }
            _globals!.SetFloat(s_BlinkingValueHash, 0f);
            owner.m_Invincible = false;
            _state = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_home == null) return;
            var home = _home;
            (_home, _globals) = (null, null);
            home._spareBlinks.Push(this);
        }
    }

    // ----- running -----

    public void OnFrame()
    {
        if (World.Input.KeyDown(Key.R)) RunRoutine(InvincibleTimer(k_DefaultInvinsibleTime));
        if (BattleLinks.TrackMoving && !Attacking && !BattleLinks.IsBossBattle) RunRoutine(FireBullet());
    }

    public IEnumerator<Wait> FireBullet()
    {
        Attacking = true;
        RunningShot(pos1, 1, false);
        yield return Wait.Seconds(0.1f);
        RunningShot(pos2, 2, true);
        _burstEndsPending++;
        World.Tweens.After(0.5f, _burstEnd ??= EndBurst);
    }

    // Starting the track clears Attacking while a burst may still be under way, so a second burst
    // starts beside it. If every end timer cleared the flag, each restart would add a burst chain
    // for good and the hero would fire ever faster; only the newest burst's end counts. The timers
    // all last 0.5 s and end in the order they began, so the newest is the last one pending.
    int _burstEndsPending;

    void EndBurst()
    {
        if (--_burstEndsPending > 0) return;
        var detection = Detection();
        if (detection != null) BattleLinks.SetDetector(detection, false);
        Attacking = false;
    }

    void RunningShot(Transform? muzzle, int which, bool wakeSensor)
    {
        if (bullet == null) return;
        var origin = muzzle ?? Transform;
        Vector3 from = origin.Position;
        Vector3 to = from + BurstOffset;
        var shot = World.Instantiate(bullet, from, Quaternion.Identity);
        shot.SetActive(true);
        BattleLinks.PlaySound("player_shoot");
        var flight = TakeFlight(shot);
        flight.Origin = origin;
        flight.From = from;
        flight.Which = which;
        flight.WakeSensor = wakeSensor;
        World.Tweens.Move(shot.Transform, to, FlightTime(from, to, BurstSpeed)).SetEase(Ease.Linear).SetTarget(shot)
            .OnComplete(flight.LandRunning).Release();
    }

    void RunningShotLanded(SceneObject shot, Transform origin, Vector3 from, int which, bool wakeSensor)
    {
        if (shot.IsDestroyPending || shot.IsDestroyed) return;
        shot.SetActive(false);
        World.Destroy(shot);
        Vector3 at = (origin.Owner.IsAlive() ? origin.Position : from) + BurstOffset;
        if (which == 1) ShowEffect(ref baozhapos1, baozha, at);
        else ShowEffect(ref baozhapos2, baozha, at);
        if (wakeSensor)
        {
            var detection = Detection();
            if (detection != null) BattleLinks.SetDetector(detection, true);
        }
    }

    ShotFlight TakeFlight(SceneObject shot)
    {
        var flight = _freeFlights.Count > 0 ? _freeFlights.Pop() : new ShotFlight(this);
        flight.Shot = shot;
        return flight;
    }

    /// <summary>
    /// What a shot in the air needs when it lands, with its landing callbacks made once: a shot then
    /// costs only its copy. Back in the pool as soon as it lands; a flight whose shot was swept away
    /// never lands and is simply dropped.
    /// </summary>
    sealed class ShotFlight
    {
        readonly PlayerBattle _owner;
        public SceneObject Shot = null!;
        public EnemyBattel? Target;
        public Transform Origin = null!;
        public Vector3 From;
        public int Which;
        public bool WakeSensor;
        public readonly Action LandAtBoss, LandRunning;

        public ShotFlight(PlayerBattle owner)
        {
            _owner = owner;
            LandAtBoss = OnLandAtBoss;
            LandRunning = OnLandRunning;
        }

        void OnLandAtBoss()
        {
            var shot = Shot;
            var target = Target!;
            Release();
            _owner.BossShotLanded(shot, target);
        }

        void OnLandRunning()
        {
            var (shot, origin, from, which, wake) = (Shot, Origin, From, Which, WakeSensor);
            Release();
            _owner.RunningShotLanded(shot, origin, from, which, wake);
        }

        void Release()
        {
            Shot = null!;
            Target = null;
            Origin = null!;
            _owner._freeFlights.Push(this);
        }
    }

    SceneObject? Detection() =>
        Object.Find("detection") ?? Transform.Parent?.Owner.Find("detection");
}
