using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// The authored battle side of the scene: the battle controller with its four effects, one boss
/// template per boss name the levels use ("Prefabs/boss_1" … "Prefabs/boss_8") with the material
/// variants "Materials/boss_N_1", the projectiles, and the hero's combatant with its hit effects
/// and running bursts.
/// </summary>
public static class BattleSceneBuilder
{
    public const int BossKinds = 8;
    /// <summary>Length of a boss's attack animation: the boss attacks once per pass.</summary>
    public const float BossAttackSeconds = 1f;
    /// <summary>Where the bosses rise: ahead of the hero, in the middle lane.</summary>
    public static readonly Vector3 ControllerPlace = new(0f, 0f, 12f);

    static readonly Color[] BossColors =
    {
        Color.FromBytes(120, 190, 90), Color.FromBytes(200, 140, 60), Color.FromBytes(150, 90, 200), Color.FromBytes(210, 180, 90),
        Color.FromBytes(190, 80, 60), Color.FromBytes(90, 150, 210), Color.FromBytes(230, 240, 250), Color.FromBytes(110, 120, 200),
    };

    /// <summary>Builds the battle controller (under <paramref name="parent"/>) and registers the boss templates and materials.</summary>
    public static BattleController Build(World world, Transform? parent = null)
    {
        RegisterBossTemplates(world);
        var root = world.CreateObject("BattleController", parent);
        root.Transform.Position = ControllerPlace;
        var controller = root.AddComponent<BattleController>();
        controller.fazhen = Effect(world, "fazhen", root.Transform, Color.FromBytes(120, 200, 255), 40, 2.5f, looping: true);
        controller.penhuo = Effect(world, "penhuo", root.Transform, Color.FromBytes(255, 120, 30), 60, 1.2f, looping: true);
        controller.shandian = Effect(world, "shandian", root.Transform, Color.FromBytes(200, 220, 255), 30, 0.8f, looping: true);
        controller.guaiwu_hui = Effect(world, "guaiwu_hui", root.Transform, Color.FromBytes(90, 80, 100), 50, 2f, looping: true);
        // The summoning circle glows under the rising boss (with its smoke) and under the vanishing one.
        Circle(world, controller.guaiwu_hui, Color.FromBytes(140, 110, 255));
        Circle(world, controller.fazhen, Color.FromBytes(90, 190, 255));
        var hero = world.FindObject("Player");
        if (hero != null) EquipHero(world, hero);
        BattleDump.Register(GameContext.Dump);
        return controller;
    }

    /// <summary>"Prefabs/boss_N" and "Materials/boss_N_1", in place of any bare stand-ins; safe to call twice.</summary>
    public static void RegisterBossTemplates(World world)
    {
        if (world.TryGetTemplate("Prefabs/boss_1", out var made) && made.GetComponent<EnemyBattel>() != null) return;
        var bullet = Projectile(world, "boss_bullet", Color.FromBytes(255, 80, 60), big: true);
        world.RegisterTemplate("Prefabs/boss_bullet", bullet);
        var hit = EffectTemplate(world, "boss_batk", Color.FromBytes(255, 255, 200), 14);
        var crit = CritTemplate(world, "boss_batk_crit", Color.FromBytes(255, 230, 90), Color.FromBytes(255, 90, 20));
        for (int n = 1; n <= BossKinds; n++)
        {
            string name = "boss_" + Global.Str(n);
            var look = new Material(name) { Color = BossColors[n - 1] };
            // The variants: "_1" a darker, redder hide, "_2" a pale golden one.
            world.Resources.Register("Materials/" + name + "_1", new Material(name + "_1") { Color = Color.Lerp(BossColors[n - 1], Color.FromBytes(120, 10, 30), 0.6f) });
            world.Resources.Register("Materials/" + name + "_2", new Material(name + "_2") { Color = Color.Lerp(BossColors[n - 1], Color.FromBytes(255, 220, 120), 0.55f) });
            world.RegisterTemplate("Prefabs/" + name, Boss(world, name, n, look, bullet, hit, crit));
        }
    }

    static SceneObject Boss(World world, string name, int n, Material look, SceneObject bullet, SceneObject hit, SceneObject crit)
    {
        var boss = world.CreateTemplate(name);
        var animator = boss.AddComponent<Animator>();
        // "run" first: a boss waiting below the track must not attack.
        animator.AddState("run", 0.8f);
        animator.AddState("atk", BossAttackSeconds);
        animator.AddEvent("atk", 0.5f, nameof(EnemyBattel._atk));
        var enemy = boss.AddComponent<EnemyBattel>();
        enemy.bullet = bullet;
        enemy.batk = hit;
        enemy.batk_Crit = crit;

        // The first child is the body that shrinks when the boss dies; its first child wears the hide,
        // which a material variant replaces. The boss stands on the track once risen to y = 1.
        var body = world.CreateObject("body", boss.Transform);
        body.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var skin = world.CreateObject("look", body.Transform);
        var skinned = skin.AddComponent<SkinnedMeshRenderer>();
        skinned.MeshKind = MeshKind.Capsule;
        skinned.ModelName = name;
        skinned.SharedMaterial = look;

        var atkpos = world.CreateObject("atkpos", boss.Transform);
        atkpos.Transform.LocalPosition = ModelBook.BossMuzzle(n) - Vector3.UnitY;
        enemy.atkpos = atkpos.Transform;
        return boss;
    }

    /// <summary>Gives the hero his combatant, muzzles, projectile, bursts and hit effects.</summary>
    public static PlayerBattle EquipHero(World world, SceneObject hero)
    {
        var battle = hero.GetComponentInChildren<PlayerBattle>(true) ?? hero.AddComponent<PlayerBattle>();
        battle.bullet ??= Projectile(world, "player_bullet", Color.FromBytes(120, 220, 255));
        battle.baozha ??= EffectTemplate(world, "baozha", Color.FromBytes(255, 200, 120), 16);
        battle.batk ??= EffectTemplate(world, "player_batk", Color.FromBytes(255, 90, 90), 12);
        battle.batk_Crit ??= CritTemplate(world, "player_batk_crit", Color.FromBytes(255, 240, 120), Color.FromBytes(255, 30, 30));
        battle.pos1 ??= Muzzle(world, battle.Object, "pos1", -0.35f);
        battle.pos2 ??= Muzzle(world, battle.Object, "pos2", 0.35f);
        return battle;
    }

    static Transform Muzzle(World world, SceneObject hero, string name, float x)
    {
        var existing = hero.Find(name);
        if (existing != null) return existing.Transform;
        var muzzle = world.CreateObject(name, hero.Transform);
        muzzle.Transform.LocalPosition = new Vector3(x, 1f, 0.6f);
        return muzzle.Transform;
    }

    static SceneObject Projectile(World world, string name, Color color, bool big = false)
    {
        var shot = world.CreateTemplate(name);
        shot.Tag = "bullet";
        var r = shot.AddComponent<MeshRenderer>();
        r.MeshKind = MeshKind.Sphere;
        r.ModelName = big ? "shot_big" : "shot";
        r.CastShadow = false;
        r.SharedMaterial = new Material(name) { Color = color };
        shot.Transform.LocalScale = new Vector3(0.32f);
        RunLooks.Trail(shot, color);
        return shot;
    }

    static SceneObject EffectTemplate(World world, string name, Color color, int burst)
    {
        var t = world.CreateTemplate(name);
        var p = t.AddComponent<ParticleEffect>();
        p.Looping = false;
        p.Duration = 0.3f;
        p.Burst = burst;
        p.EmissionRate = 0f;
        p.Lifetime = 0.35f;
        p.StartSpeed = 4f;
        p.Spread = 80f;
        p.StartSize = 0.3f;
        p.EndSize = 0.05f;
        p.StartColor = Color.Lerp(color, Color.White, 0.5f);
        p.EndColor = color with { A = 0f };
        return t;
    }

    static void Circle(World world, SceneObject? effect, Color color)
    {
        if (effect == null) return;
        var o = world.CreateObject("circle", effect.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.ModelName = "summon_circle";
        r.CastShadow = false;
        r.SharedMaterial = new Material("summon_circle") { Color = color };
    }

    /// <summary>A critical hit: a bigger, longer, two-coloured burst that falls like embers, with a flash at its heart.</summary>
    static SceneObject CritTemplate(World world, string name, Color flash, Color embers)
    {
        var t = world.CreateTemplate(name);
        var p = t.AddComponent<ParticleEffect>();
        p.Looping = false;
        p.Duration = 0.4f;
        p.Burst = 36;
        p.EmissionRate = 0f;
        p.Lifetime = 0.7f;
        p.StartSpeed = 6f;
        p.Spread = 180f;
        p.StartSize = 0.5f;
        p.EndSize = 0.08f;
        p.Gravity = 6f;
        p.StartColor = flash;
        p.EndColor = embers with { A = 0f };
        var core = world.CreateObject("flash", t.Transform);
        var c = core.AddComponent<ParticleEffect>();
        c.Looping = false;
        c.Duration = 0.1f;
        c.Burst = 3;
        c.EmissionRate = 0f;
        c.Lifetime = 0.25f;
        c.StartSpeed = 0.2f;
        c.StartSize = 2.2f;
        c.EndSize = 0.6f;
        c.StartColor = Color.White with { A = 0.9f };
        c.EndColor = flash with { A = 0f };
        return t;
    }

    static SceneObject Effect(World world, string name, Transform parent, Color color, float rate, float lifetime, bool looping)
    {
        var o = world.CreateObject(name, parent);
        var p = o.AddComponent<ParticleEffect>();
        p.Looping = looping;
        p.EmissionRate = rate;
        p.Lifetime = lifetime;
        p.StartColor = color;
        p.EndColor = color with { A = 0f };
        p.ShapeRadius = 1.5f;
        p.StartSpeed = 1.5f;
        p.Spread = 60f;
        o.SetActive(false);
        return o;
    }
}
