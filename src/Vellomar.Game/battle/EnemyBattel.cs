using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// A boss's fighting side, on each boss the battle controller clones for the level: values and
/// skills from its level entry, single shots or volleys once per pass of its attack animation, the
/// hero's hits, and the hand-over to the controller's death sequence. Unlike the hero it keeps its
/// own current hit points.
/// </summary>
public sealed class EnemyBattel : Component, Battle
{
    public float maxHp;
    public float hp;
    public float def;
    public float atk;
    public float speed;
    public bool IsDie;
    public PlayerBattle? taget;
    public SceneObject? bullet;
    public SceneObject? batk;
    public SceneObject? batk_Crit;
    public ParticleEffect? batk_effect;
    public ParticleEffect? batk_crit_effect;
    /// <summary>Candidate kinds in draw order; the fifth is never drawn.</summary>
    public List<EnemySkillinfo> skillInfos = new()
    {
        new EnemySkillinfo(JNType.BJ_SKILL, 0f),
        new EnemySkillinfo(JNType.LJ_SKILL, 0f),
        new EnemySkillinfo(JNType.SL_SKILL, 0f),
        new EnemySkillinfo(JNType.TZ_SKILL, 0f),
        new EnemySkillinfo(JNType.SQ_SKILL, 0f),
    };
    public List<EnemySkillinfo> currSkillInfos = new();
    /// <summary>1-based position of this boss in the level's boss list.</summary>
    public int index;
    /// <summary>Chance in percent that a shot is critical.</summary>
    public float haveDoubleDamageProp;
    /// <summary>Chance in percent that an attack is a volley.</summary>
    public float haveDoubleHitProp;
    public int[] fluctuate = { -1, -2, -3, -4, -5, 0, 1, 2, 3, 4, 5 };
    public Transform? atkpos;

    internal static readonly int[] VolleyWeights = { 40, 30, 20, 10 };
    static readonly Vector3 HitOffset = new(0f, 0f, -3f);
    static readonly Vector3 NormalShake = new(0.4f, 0.4f, 0f);
    static readonly Vector3 CriticalShake = new(0.7f, 0.7f, 0f);
    const float ShotSpeed = 9f;

    [NotCopied] readonly int[] _twoWeights = new int[2];
    [NotCopied] Action? _hideHitEffects;
    // Pools made with the boss (a copy per level), so its first shots and volley allocate in the frame that copies it.
    [NotCopied] readonly Stack<ShotFlight> _freeFlights = new(8);

    protected override void OnCreated()
    {
        atkpos ??= Object.Find("atkpos")?.Transform;
    }

    /// <summary>The level entry this boss was cloned for.</summary>
    public MonsterData? Entry
    {
        get
        {
            var level = BattleLinks.CurrentLevel;
            if (level == null || index < 1 || index > level.middleMonster.Count) return null;
            return level.middleMonster[index - 1];
        }
    }

    public void InitData()
    {
        currSkillInfos = new List<EnemySkillinfo>();
        haveDoubleDamageProp = 10f;
        haveDoubleHitProp = 20f;
        var entry = Entry ?? throw new InvalidOperationException($"boss '{Name}' has no entry {index} in the level's boss list");
        float level = entry.Level;
        hp = 30f * level;
        def = 2f * level;
        atk = 3f * level;
        speed = level;
        IsDie = false;
        if (entry.Ischange) WearVariant(entry.mat_name);

        int[] drawn = Global.GetRandomNum(4, entry.Skillnum);
        float p = entry.Skillprop;
        for (int i = 0; i < drawn.Length; i++)
        {
            var kind = skillInfos[drawn[i]].jNType;
            switch (kind)
            {
                case JNType.BJ_SKILL: haveDoubleDamageProp += p; break;
                case JNType.LJ_SKILL: haveDoubleHitProp += p; break;
                case JNType.SL_SKILL: atk = MathF.Floor(atk * (1f + p / 100f)); break;
                case JNType.TZ_SKILL: def = MathF.Floor(def * (1f + p / 100f)); break;
                default: continue;
            }
            currSkillInfos.Add(new EnemySkillinfo(kind, p));
        }
        maxHp = hp;
        taget = Global.playerBattle;
    }

    void WearVariant(string matName)
    {
        var look = Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0
            ? Transform.GetChild(0).GetChild(0).Owner.GetComponent<SkinnedMeshRenderer>()
            : null;
        if (look == null) return;
        look.SharedMaterial = World.Resources.Load<Material>("Materials/" + matName);
    }

    public void start_battle() { }

    public void refresh() { }

    Animator? Animator => GetComponent<Animator>();

    /// <summary>One attack; the attack animation's event calls it once per pass.</summary>
    public void _atk()
    {
        if (IsDie || taget == null || taget.IsDie)
        {
            taget = null;
            Animator?.CrossFade("run", 0.01f);
            return;
        }
        // Called from the attack animation's own event: fading to it again would restart the pass
        // and halve the interval. The loop goes on by itself; only a boss not attacking yet starts it.
        var animator = Animator;
        if (animator != null && animator.CurrentState != "atk") animator.CrossFade("atk", 0.01f);
        bool volley = Global.randRate(Weights((int)haveDoubleHitProp), 100) == 0;
        // A single shot is all of its routine's first step: fired at once, it needs no body.
        if (Object.ActiveInHierarchy)
        {
            if (volley) RunRoutine(Launch(true));
            else
            {
                // As a routine's step would: a fault is logged and the attack goes on.
                try { FireAtHero(); }
                catch (Exception e) { World.Log.Exception(e); }
            }
        }
        BattleLinks.PlaySound("boss_atk");
    }

    public IEnumerator<Wait> Launch(bool IsDouble) => IsDouble ? TakeVolley() : LaunchOne();

    IEnumerator<Wait> LaunchOne()
    {
        FireAtHero();
        yield break;
    }

    void FireAtHero()
    {
        var hero = taget;
        if (bullet == null || hero == null || !hero.IsAlive()) return;
        Vector3 from = (atkpos != null && atkpos.Owner.IsAlive() ? atkpos : Transform).Position;
        Vector3 to = hero.Transform.Position;
        var shot = World.Instantiate(bullet, from, Quaternion.Identity);
        shot.SetActive(true);
        var flight = _freeFlights.Count > 0 ? _freeFlights.Pop() : new ShotFlight(this);
        flight.Shot = shot;
        flight.Hero = hero;
        World.Tweens.Move(shot.Transform, to, PlayerBattle.FlightTime(from, to, ShotSpeed)).SetEase(Ease.Linear).SetTarget(shot)
            .OnUpdate(flight.Moved)
            .OnComplete(flight.Landed)
            .Release();
    }

    void ShotLanded(SceneObject shot, PlayerBattle hero)
    {
        if (shot.IsDestroyPending || shot.IsDestroyed || IsDie) return;
        shot.SetActive(false);
        World.Destroy(shot);
        bool critical = Global.randRate(Weights((int)haveDoubleDamageProp), 100) == 0;
        if (hero.IsAlive()) hero.ondamge(critical, false);
    }

    // A volley starts without a shot (its first waits a tenth of a second), so its body is pooled rather than made anew.
    [NotCopied] readonly Stack<Volley> _spareVolleys = new([new Volley()]);

    IEnumerator<Wait> TakeVolley() => (_spareVolleys.Count > 0 ? _spareVolleys.Pop() : new Volley()).Set(this);

    /// <summary>The body of <see cref="Launch"/> for a volley: two to five shots a tenth of a second apart, the first after one.</summary>
    sealed class Volley : IEnumerator<Wait>
    {
        // The boss whose pool the body goes back to; null while it waits there.
        EnemyBattel? _home;
        int _shots, _fired, _state;

        public Volley Set(EnemyBattel owner)
        {
            (_home, _fired, _state) = (owner, 0, 0);
            return this;
        }

        public Wait Current => Wait.Seconds(0.1f);

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var boss = _home;
            if (boss == null || _state == 2) return false;
            if (_state == 0)
            {
                _shots = 2 + Global.randRate(VolleyWeights, 100);
                _state = 1;
                return true;
            }
            // The rest of a volley is not fired once either side has fallen.
            if (boss.IsDie || boss.taget == null || boss.taget.IsDie) { _state = 2; return false; }
            boss.FireAtHero();
            if (++_fired < _shots) return true;
            _state = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_home == null) return;
            var home = _home;
            _home = null;
            home._spareVolleys.Push(this);
        }
    }

    /// <summary>
    /// A shot in the air with its callbacks made once, so a volley costs only its copies. Back in the
    /// pool when it lands; one whose shot was swept away never lands and is simply dropped.
    /// </summary>
    sealed class ShotFlight
    {
        readonly EnemyBattel _owner;
        public SceneObject Shot = null!;
        public PlayerBattle Hero = null!;
        public readonly Action Moved, Landed;

        public ShotFlight(EnemyBattel owner)
        {
            _owner = owner;
            Moved = OnMoved;
            Landed = OnLanded;
        }

        void OnMoved()
        {
            if (_owner.IsDie) _owner.World.Destroy(Shot);
        }

        void OnLanded()
        {
            var (shot, hero) = (Shot, Hero);
            Shot = null!;
            Hero = null!;
            _owner._freeFlights.Push(this);
            _owner.ShotLanded(shot, hero);
        }
    }

    int[] Weights(int first)
    {
        _twoWeights[0] = first;
        _twoWeights[1] = 100 - first;
        return _twoWeights;
    }

    /// <summary>Timed special attack; no operation of the game calls it, an animation event may.</summary>
    public IEnumerator<Wait> UniqueSkill()
    {
        var controller = Global.battleController;
        SceneObject? effect = null;
        if (controller != null)
        {
            if (index > 2)
            {
                effect = controller.penhuo;
                Play(effect);
                yield return Wait.Seconds(1.5f);
            }
            else
            {
                effect = controller.shandian;
                if (effect != null) World.Log.Info("++++++++++++  ==" + effect.Transform.LocalRotation);
                Play(effect);
                yield return Wait.Seconds(0.3f);
            }
        }
        taget?.ondamge(false, false);
        effect?.SetActive(false);
        yield return Wait.Seconds(0.1f);
    }

    static void Play(SceneObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(true);
        effect.GetComponent<ParticleEffect>()?.Play();
    }

    public void ondamge(bool isStrick, bool IsUnique)
    {
        // A second shot of a double hit may land after the first one killed the boss: the death
        // sequence already runs, and a second one would pay twice and skip the next boss.
        if (IsDie) return;
        var hero = taget ?? Global.playerBattle;
        if (hero == null) return;
        int f = fluctuate[Global.randRate(PlayerBattle.FluctuateWeights, 100)];
        float c = HitDamage(hero.atk, hero.atk_add, hero.atk_damge, def, f, isStrick);
        if (isStrick) World.Tweens.ShakePosition(Transform, 0.6f, CriticalShake, 10, 90f, false, true).Release();
        hp -= c;
        GameContext.Journal.Add("shot", "hero", "critical", isStrick, "damage", (int)c);
        playbatk(isStrick);
        BattleLinks.RefreshHp(null, this);
        World.Tweens.ShakePosition(Transform, 0.6f, NormalShake, 10, 90f, false, true).Release();
        if (hp <= 0f)
        {
            IsDie = true;
            BattleController.CheckBullet(World);
            Global.battleController?.EnemyDie();
        }
    }

    /// <summary>What one hero shot costs the boss.</summary>
    public static float HitDamage(float heroAtk, float heroAtkAdd, float heroAtkDamage, float bossDef, int fluctuation, bool critical)
    {
        float b = heroAtk - bossDef + fluctuation;
        if (!(b > 0f)) b = 1f;
        float c = MathF.Floor((heroAtkAdd + 100f) / 100f * b);
        if (critical) c = MathF.Floor(c * heroAtkDamage / 100f);
        return c;
    }

    public void playbatk(bool isStrick)
    {
        Vector3 at = Transform.Position + HitOffset;
        // Kept under the boss, so they go with it when the next level is read.
        if (isStrick) PlayerBattle.ShowEffect(ref batk_crit_effect, batk_Crit, at, Transform);
        else PlayerBattle.ShowEffect(ref batk_effect, batk, at, Transform);
        World.Tweens.After(0.3f, _hideHitEffects ??= HideHitEffects);
    }

    void HideHitEffects()
    {
        if (batk_effect.IsAlive()) batk_effect!.Object.SetActive(false);
        if (batk_crit_effect.IsAlive()) batk_crit_effect!.Object.SetActive(false);
    }
}
