using System.Numerics;
using Vellomar.Engine;
using static Vellomar.Game.RunLooks;

namespace Vellomar.Game;

/// <summary>
/// The run's templates under "Prefabs/": three track pieces and three sceneries (meadow, desert,
/// snow), six little monsters, the treasure boxes, the ram and level-up effects and the projectile.
/// </summary>
public static class RunTemplates
{
    public const string BulletPath = "Prefabs/bullet";

    sealed record Theme(string Name, Color Ground, Color Track, Color Stripe, Color Rail);

    static readonly Theme[] Themes =
    {
        new("meadow", Rgb(96, 168, 72), Rgb(196, 164, 112), Rgb(236, 220, 180), Rgb(120, 84, 52)),
        new("desert", Rgb(226, 190, 122), Rgb(184, 132, 84), Rgb(240, 210, 150), Rgb(150, 96, 60)),
        new("snow", Rgb(232, 240, 250), Rgb(150, 176, 204), Rgb(250, 252, 255), Rgb(90, 110, 140)),
    };

    public sealed class Built
    {
        public required SceneObject Bullet;
        public required SceneObject RamEffect;
        public required SceneObject HurtEffect;
        public required SceneObject[] Boxes;
    }

    public static Built Register(World world)
    {
        var boxes = new[]
        {
            Box(world, "xiangzi_1", Rgb(150, 96, 50), Rgb(200, 160, 60)),
            Box(world, "xiangzi_2", Rgb(120, 130, 150), Rgb(220, 230, 245)),
            Box(world, "xiangzi_3", Rgb(200, 150, 30), Rgb(255, 236, 120)),
        };
        for (int i = 0; i < Themes.Length; i++)
        {
            world.RegisterTemplate("Prefabs/paodao_" + Global.Str(i + 1), Piece(world, "paodao_" + Global.Str(i + 1), Themes[i], boxes));
            world.RegisterTemplate("Prefabs/changjing_" + Global.Str(i + 1), Scenery(world, "changjing_" + Global.Str(i + 1), i, Themes[i]));
        }
        for (int n = 1; n <= 6; n++) world.RegisterTemplate("Prefabs/guai_" + Global.Str(n), LittleMonster(world, n));

        var bullet = world.CreateTemplate("bullet");
        bullet.Tag = "bullet";
        var r = bullet.AddComponent<MeshRenderer>();
        r.MeshKind = MeshKind.Sphere;
        r.CastShadow = false;
        r.SharedMaterial = new Material("bullet") { Color = Rgb(255, 230, 120) };
        bullet.Transform.LocalScale = new Vector3(0.25f);
        world.RegisterTemplate(BulletPath, bullet);

        var ram = world.CreateTemplate("zhuangji");
        Effect(ram, Rgb(255, 250, 200), Color.White with { A = 0f }, 18, 0f, 0.35f, 5f, 70f, 0.25f, false);
        var hurt = world.CreateTemplate("zhuangji_2");
        Effect(hurt, Rgb(255, 70, 60), Rgb(120, 0, 0) with { A = 0f }, 24, 0f, 0.4f, 5f, 80f, 0.3f, false);
        return new Built { Bullet = bullet, RamEffect = ram, HurtEffect = hurt, Boxes = boxes };
    }

    static SceneObject Piece(World world, string name, Theme theme, SceneObject[] boxes)
    {
        var piece = world.CreateTemplate(name);
        piece.Tag = "paodao";
        var t = piece.Transform;
        var segment = piece.AddComponent<TrackSegment>();
        var path = world.CreateObject("path", t);
        Joint(path.Transform, "p0", new Vector3(0f, 0f, -MapInfo.PieceLength / 2));
        Joint(path.Transform, "p1", new Vector3(0f, 0f, MapInfo.PieceLength / 2));
        var objectRoot = world.CreateObject("ObjectRoot", t);
        var collectibles = world.CreateObject("Collectibles", objectRoot.Transform);
        segment.pathParent = path.Transform;
        segment.objectRoot = objectRoot.Transform;
        segment.collectibleTransform = collectibles.Transform;
        segment.AllTreasureBox = boxes;

        var look = world.CreateObject("look", t);
        var l = look.Transform;
        // Slightly longer than a piece, so the one-unit gap of the recycle cycle does not show.
        Part(l, "ground", MeshKind.Cube, new Vector3(0f, -0.15f, 0f), new Vector3(4.8f, 0.3f, MapInfo.PieceLength + 1.2f), theme.Track);
        Part(l, "stripe_l", MeshKind.Cube, new Vector3(-0.75f, 0.01f, 0f), new Vector3(0.08f, 0.02f, MapInfo.PieceLength - 1f), theme.Stripe);
        Part(l, "stripe_r", MeshKind.Cube, new Vector3(0.75f, 0.01f, 0f), new Vector3(0.08f, 0.02f, MapInfo.PieceLength - 1f), theme.Stripe);
        Part(l, "rail_l", MeshKind.Cube, new Vector3(-2.5f, 0.15f, 0f), new Vector3(0.25f, 0.4f, MapInfo.PieceLength + 1.2f), theme.Rail);
        Part(l, "rail_r", MeshKind.Cube, new Vector3(2.5f, 0.15f, 0f), new Vector3(0.25f, 0.4f, MapInfo.PieceLength + 1.2f), theme.Rail);
        return piece;
    }

    static SceneObject Scenery(World world, string name, int kind, Theme theme)
    {
        var scenery = world.CreateTemplate(name);
        var t = scenery.Transform;
        Part(t, "ground", MeshKind.Cube, new Vector3(0f, -0.4f, 30f), new Vector3(80f, 0.4f, 120f), theme.Ground);
        var props = world.CreateObject("props", t);
        props.AddComponent<SceneryDrift>();
        var rng = new Random(11 + kind);
        for (int i = 0; i < 18; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (4.5f + (float)rng.NextDouble() * 7f);
            float z = -20f + i * 5f;
            var at = Joint(props.Transform, "prop_" + Global.Str(i), new Vector3(x, 0f, z));
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            at.LocalScale = new Vector3(s);
            switch (kind)
            {
                case 0: // meadow: round trees and flowers
                    Part(at, "trunk", MeshKind.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.8f, 0.35f), Rgb(110, 76, 44));
                    Part(at, "crown", MeshKind.Sphere, new Vector3(0f, 2.3f, 0f), new Vector3(1.8f), Rgb(58, 140, 60));
                    Part(at, "flower", MeshKind.Sphere, new Vector3(0.9f, 0.15f, 0.4f), new Vector3(0.3f), i % 3 == 0 ? Rgb(250, 220, 70) : Rgb(240, 110, 150));
                    break;
                case 1: // desert: cacti and dunes
                    Part(at, "cactus", MeshKind.Capsule, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.8f, 0.5f), Rgb(70, 140, 70));
                    Part(at, "arm", MeshKind.Capsule, new Vector3(0.45f, 1.5f, 0f), new Vector3(0.25f, 0.3f, 0.25f), Rgb(70, 140, 70));
                    Part(at, "dune", MeshKind.Sphere, new Vector3(side * 2f, -0.3f, 1f), new Vector3(4f, 1.2f, 3f), Rgb(214, 172, 104));
                    break;
                default: // snow: pines and drifts
                    Part(at, "trunk", MeshKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.3f, 0.4f, 0.3f), Rgb(96, 70, 50));
                    Part(at, "pine", MeshKind.Cone, new Vector3(0f, 0.8f, 0f), new Vector3(1.6f, 2.6f, 1.6f), Rgb(40, 100, 80));
                    Part(at, "snowcap", MeshKind.Cone, new Vector3(0f, 2.6f, 0f), new Vector3(0.8f, 0.9f, 0.8f), Rgb(245, 250, 255));
                    Part(at, "drift", MeshKind.Sphere, new Vector3(side * 1.5f, -0.2f, 0.5f), new Vector3(2.5f, 0.8f, 2f), Rgb(250, 252, 255));
                    break;
            }
        }
        return scenery;
    }

    static readonly (MeshKind Kind, Color Main, Color Accent)[] MonsterLooks =
    {
        (MeshKind.Sphere, Rgb(90, 200, 90), Rgb(30, 90, 30)),     // slime
        (MeshKind.Capsule, Rgb(240, 140, 50), Rgb(120, 60, 20)),  // goblin with a pointed hat
        (MeshKind.Sphere, Rgb(150, 80, 200), Rgb(80, 40, 120)),   // bat
        (MeshKind.Cube, Rgb(140, 140, 150), Rgb(90, 90, 100)),    // rock golem
        (MeshKind.Cone, Rgb(110, 190, 240), Rgb(220, 245, 255)),  // ice spirit
        (MeshKind.Cylinder, Rgb(230, 70, 60), Rgb(250, 240, 220)),// mushroom
    };

    static SceneObject LittleMonster(World world, int n)
    {
        var m = world.CreateTemplate("guai_" + Global.Str(n));
        m.Tag = "Monster";
        m.AddComponent<Monster>();
        var box = m.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 1.2f, 0.9f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        var (kind, main, accent) = MonsterLooks[n - 1];
        var t = m.Transform;
        var eye = Rgb(255, 255, 255);
        var pupil = Rgb(20, 20, 30);
        switch (n)
        {
            case 1:
                Part(t, "body", kind, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f), main, true);
                break;
            case 2:
                Part(t, "body", kind, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.35f, 0.55f), main, true);
                Part(t, "hat", MeshKind.Cone, new Vector3(0f, 0.95f, 0f), new Vector3(0.6f, 0.6f, 0.6f), accent, true);
                break;
            case 3:
                Part(t, "body", kind, new Vector3(0f, 0.8f, 0f), new Vector3(0.6f), main, true);
                Part(t, "wing_l", MeshKind.Cube, new Vector3(-0.55f, 0.85f, 0f), new Vector3(0.6f, 0.05f, 0.35f), accent, true, new Vector3(0f, 0f, 20f));
                Part(t, "wing_r", MeshKind.Cube, new Vector3(0.55f, 0.85f, 0f), new Vector3(0.6f, 0.05f, 0.35f), accent, true, new Vector3(0f, 0f, -20f));
                break;
            case 4:
                Part(t, "body", kind, new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.9f, 0.7f), main, true);
                Part(t, "head", kind, new Vector3(0f, 1.05f, 0f), new Vector3(0.45f), accent, true);
                break;
            case 5:
                Part(t, "body", kind, new Vector3(0f, 1.1f, 0f), new Vector3(0.7f, -0.9f, 0.7f), main, true);
                Part(t, "head", MeshKind.Sphere, new Vector3(0f, 1.15f, 0f), new Vector3(0.55f), accent, true);
                break;
            default:
                Part(t, "stem", kind, new Vector3(0f, 0.3f, 0f), new Vector3(0.35f, 0.3f, 0.35f), accent, true);
                Part(t, "cap", MeshKind.Sphere, new Vector3(0f, 0.75f, 0f), new Vector3(0.95f, 0.55f, 0.95f), main, true);
                break;
        }
        float eyeY = n switch { 1 => 0.45f, 2 => 0.55f, 3 => 0.85f, 4 => 1.1f, 5 => 1.2f, _ => 0.35f };
        float eyeZ = n switch { 1 => 0.42f, 3 => 0.28f, 4 => 0.22f, 5 => 0.26f, _ => 0.2f };
        Part(t, "eye_l", MeshKind.Sphere, new Vector3(-0.12f, eyeY, eyeZ), new Vector3(0.14f), eye);
        Part(t, "eye_r", MeshKind.Sphere, new Vector3(0.12f, eyeY, eyeZ), new Vector3(0.14f), eye);
        Part(t, "pupil_l", MeshKind.Sphere, new Vector3(-0.12f, eyeY, eyeZ + 0.06f), new Vector3(0.07f), pupil);
        Part(t, "pupil_r", MeshKind.Sphere, new Vector3(0.12f, eyeY, eyeZ + 0.06f), new Vector3(0.07f), pupil);
        // Monsters face the hero, who comes from −z.
        t.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        return m;
    }

    static SceneObject Box(World world, string name, Color wood, Color trim)
    {
        var b = world.CreateTemplate(name);
        b.Tag = "buff";
        var animator = b.AddComponent<Animator>();
        animator.AddState("idle", 1f);
        animator.AddState("open", 0.5f, loop: false);
        b.AddComponent<ChestPose>();
        var collider = b.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, 1f, 1f);
        collider.Center = new Vector3(0f, 0.5f, 0f);
        var t = b.Transform;
        Part(t, "body", MeshKind.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f), wood);
        Part(t, "band", MeshKind.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.95f, 0.12f, 0.65f), trim);
        var hinge = Joint(t, "lid", new Vector3(0f, 0.6f, 0.3f));
        Part(hinge, "lid_look", MeshKind.Cube, new Vector3(0f, 0.1f, -0.3f), new Vector3(0.92f, 0.22f, 0.62f), wood);
        Part(hinge, "lock", MeshKind.Cube, new Vector3(0f, 0f, -0.62f), new Vector3(0.15f, 0.2f, 0.05f), trim);
        var burst = world.CreateObject("baoxiang", t);
        burst.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var p = Effect(burst, Rgb(255, 230, 110), Rgb(255, 160, 40) with { A = 0f }, 40, 20f, 0.9f, 4f, 35f, 0.22f, false, gravity: 3f);
        p.PlayOnEnable = false;
        burst.SetActive(false);
        return b;
    }
}
