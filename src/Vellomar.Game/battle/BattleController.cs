using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// Runs the boss battles of a level: clones one boss per entry of the level's boss list, raises
/// the current one at a stage end, decides by speed who opens, and on a death either pays the
/// boss's experience and opens the loot panel or ends the level. The bosses are its children and
/// wait out of sight below the battle area until their turn.
/// </summary>
[CreationOrder(-100)]
public sealed class BattleController : Component
{
    public EnemyBattel? currTarget;
    public PlayerBattle? playerBattle;
    public SceneObject? fazhen;
    public SceneObject? penhuo;
    public SceneObject? shandian;
    public SceneObject? guaiwu_hui;
    public int index_boss;
    public int end_index;
    public List<SceneObject> Allenemy = new();

    static readonly Vector3 WaitingPlace = new(0f, -10f, 0f);
    static readonly Vector3 AfterDeathPlace = new(0f, -7f, 0f);
    // A half turn about the vertical axis: the bosses face the hero.
    static readonly Quaternion FacingHero = Quaternion.Normalize(new Quaternion(0f, 270f, 0f, 0f));
    // Sized for a boss's volleys and the hero's shots in the air at once.
    static readonly List<SceneObject> Found = new(32);

    protected override void OnCreated()
    {
        Global.battleController = this;
        fazhen ??= Object.Find("fazhen");
        penhuo ??= Object.Find("penhuo");
        shandian ??= Object.Find("shandian");
        guaiwu_hui ??= Object.Find("guaiwu_hui");
    }

    protected override void OnFirstActive()
    {
        playerBattle ??= World.FindObject("Player")?.GetComponentInChildren<PlayerBattle>(true);
    }

    PlayerBattle? Hero => playerBattle ??= Global.playerBattle;

    /// <summary>Rebuilds the bosses for the level just made current.</summary>
    public void ReadInfo()
    {
        for (int i = 0; i < Allenemy.Count; i++) World.Destroy(Allenemy[i]);
        Allenemy = new List<SceneObject>();
        currTarget = null;
        var level = BattleLinks.CurrentLevel;
        var templates = BattleLinks.BossTemplates;
        if (level != null)
        {
            for (int i = 0; i < level.middleMonster.Count; i++)
            {
                var template = i < templates.Count ? templates[i] : null;
                if (template == null || template.Name != level.middleMonster[i].Name) continue;
                var boss = World.Instantiate(template, Transform);
                boss.Transform.LocalPosition = WaitingPlace;
                boss.Transform.WorldRotation = FacingHero;
                Allenemy.Add(boss);
                boss.RequireComponent<EnemyBattel>().index = i + 1;
            }
        }
        for (int i = 0; i < Allenemy.Count; i++)
        {
            var enemy = Allenemy[i].RequireComponent<EnemyBattel>();
            enemy.InitData();
            end_index = enemy.index - 1;
        }
        index_boss = 0;
    }

    public void InitEnemy()
    {
        currTarget = index_boss >= 0 && index_boss < Allenemy.Count ? Allenemy[index_boss].GetComponent<EnemyBattel>() : null;
    }

    /// <summary>Brings in the current boss and starts the fight.</summary>
    public void start_battle()
    {
        InitEnemy();
        var boss = currTarget;
        if (boss == null)
        {
            World.Log.Error("找不到出战的 boss: " + Global.Str(index_boss));
            return;
        }
        GameContext.Journal.Add("battle", "start");
        BattleLinks.PlaySound("boss_enter");
        guaiwu_hui?.SetActive(true);
        World.Tweens.MoveLocalY(boss.Transform, 1f, 2f).OnComplete(static c => c.guaiwu_hui?.SetActive(false), this).Release();

        World.FindAllWithTag("paodao", Found);
        for (int i = 0; i < Found.Count; i++)
        {
            float z = Found[i].Transform.Position.Z;
            if (z > -20f && z < 40f) BattleLinks.ShadowEnd(Found[i]);
        }
        Found.Clear();

        BattleLinks.OpenBattleRoot(boss);
        int battle = ++_battle;
        World.Tweens.Timer(2f).OnComplete(static s => s.Controller.Engage(s.Boss, s.Battle), (Controller: this, Boss: boss, Battle: battle)).Release();
    }

    // Counts battles and resets: a delayed step of a battle that was left since does nothing.
    int _battle;

    void Engage(EnemyBattel boss, int battle)
    {
        var hero = Hero;
        if (hero == null || !boss.IsAlive() || battle != _battle) return;
        hero.start_battle();
        var bossAnimator = boss.GetComponent<Animator>();
        if (hero.speed > boss.speed)
        {
            hero._atk();
            World.Tweens.Timer(1.2f).OnComplete(static s =>
            {
                if (s.Boss.IsAlive() && s.Battle == s.Controller._battle) s.Animator?.CrossFade("atk", 0.01f);
            }, (Controller: this, Boss: boss, Battle: battle, Animator: bossAnimator)).Release();
        }
        else
        {
            bossAnimator?.CrossFade("atk", 0.01f);
            World.Tweens.Timer(1.2f).OnComplete(static s =>
            {
                if (s.Battle == s.Controller._battle && !s.Hero.IsDie) s.Hero._atk();
            }, (Controller: this, Hero: hero, Battle: battle)).Release();
        }
    }

    /// <summary>The current boss ran out of hit points: its death sequence runs on its own object.</summary>
    public void EnemyDie()
    {
        var boss = currTarget;
        if (boss == null || !boss.IsAlive()) return;
        boss.RunRoutine(DeathSequence(boss));
    }

    // Its steps, 0.5 s, 0.5 s and 2 s apart; the body is reused for the next boss.
    IEnumerator<Wait> DeathSequence(EnemyBattel boss) => (_deaths.Count > 0 ? _deaths.Pop() : new Death(this)).Start(boss);

    [NotCopied] readonly Stack<Death> _deaths = new(1);

    /// <summary>The boss sinks and shrinks away; then the reward and the box or result panel.</summary>
    Transform DeathBegins(EnemyBattel boss)
    {
        var bossT = boss.Transform;
        var body = bossT.GetChild(0);
        if (fazhen != null)
        {
            fazhen.SetActive(true);
            fazhen.GetComponent<ParticleEffect>()?.Play();
        }
        World.Tweens.Scale(body, 0f, 1.22f).Release();
        World.Tweens.MoveLocalY(bossT, 7f, 1.22f).OnComplete(static s =>
        {
            s.Controller.fazhen?.SetActive(false);
            if (!s.Body.Owner.IsAlive()) return;
            s.Body.Owner.SetActive(false);
            s.Boss.LocalPosition = AfterDeathPlace;
            s.Body.Owner.SetActive(true);
        }, (Controller: this, Body: body, Boss: bossT)).Release();
        return body;
    }

    void DeathPays()
    {
        var level = BattleLinks.CurrentLevel;
        if (level != null && index_boss >= 0 && index_boss < level.middleMonster.Count)
            BattleLinks.SetEmp(level.middleMonster[index_boss].Exp);
        if (index_boss == end_index)
        {
            end_battle(true);
            BattleLinks.StopMove();
            BattleLinks.CloseBattleRoot();
            BattleLinks.EndBattle();
        }
        else
        {
            BattleLinks.CloseBattleRoot();
            BattleLinks.EndBattle();
            BattleLinks.StopMove();
            BattleLinks.BoxOpenType = 2;
            BattleLinks.ShowPanel("box");
        }
    }

    sealed class Death(BattleController home) : IEnumerator<Wait>
    {
        EnemyBattel? _boss;
        Transform? _body;
        int _step;

        public Death Start(EnemyBattel boss)
        {
            (_boss, _body, _step) = (boss, null, 0);
            return this;
        }

        public Wait Current => Wait.Seconds(_step == 3 ? 2f : 0.5f);

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var controller = home;
            if (_boss == null) return false;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    _body = controller.DeathBegins(_boss);
                    return true;
                case 1:
                    _step = 2;
                    controller.World.Tweens.Scale(_body!, 0f, 0.6f).Release();
                    return true;
                case 2:
                    _step = 3;
                    controller.DeathPays();
                    return true;
                case 3:
                    _step = 4;
                    _body!.LocalScale = Vector3.One;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_boss == null) return;
            (_boss, _body) = (null, null);
            home._deaths.Push(this);
        }
    }

    /// <summary>Sets the outcome and opens the result panel.</summary>
    public void end_battle(bool isSucceed)
    {
        Global.status = isSucceed ? 3 : 2;
        GameContext.Journal.Add("battle", isSucceed ? "won" : "lost");
        BattleLinks.ShowPanel("result");
    }

    public void CheckBullet() => CheckBullet(World);

    /// <summary>Destroys every projectile in flight.</summary>
    public static void CheckBullet(World world)
    {
        world.FindAllWithTag("bullet", Found);
        for (int i = 0; i < Found.Count; i++)
            if (Found[i].IsAlive()) world.Destroy(Found[i]);
        Found.Clear();
    }

    /// <summary>Hero back to the centre lane; the HUD forgets the level's loot.</summary>
    public void ResetGame()
    {
        _battle++;
        Hero?.StandUp();
        BattleLinks.LaneResetInfo();
        BattleLinks.HudResetInfo(this);
    }
}
