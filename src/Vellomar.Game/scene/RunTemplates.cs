/*
 * Builds the objects a run is made of and hands them out in two ways. Pieces, sceneries, monsters
 * and the projectile are registered under a path, while the boxes and the two hit effects are
 * passed on by reference, through the track segments or the Built result. RunSceneBuilder calls
 * Register before it makes the hero, whose battle and collision components take the projectile and
 * effects from that result. The Themes table drives both Piece and Scenery, and the ground
 * constants tie the terrain, its drift and the height of the props together, so they have to
 * change as one.
 */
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

    /// <summary>
    /// Track, Stripe and Rail colour the piece; the other colours, Props and Backdrop go to the
    /// scenery.
    /// </summary>
    sealed record Theme(string Name, Color Ground, Color Track, Color Stripe, Color Rail,
        Color Zenith, Color Horizon, Color Ambient, Color Sun, string[] Props, SkyBackdrop Backdrop, Color Far);

    /// <summary>
    /// The order matters: the index plus one becomes the number in the template's path, and the
    /// index itself is the kind that Scenery tests for sun, clouds and random seed. A name repeated
    /// in Props is drawn more often: "tree" stands for two of five entries, "pine" for three of
    /// five.
    /// </summary>
    static readonly Theme[] Themes =
    {
        new("meadow", Rgb(96, 168, 72), Rgb(196, 164, 112), Rgb(236, 220, 180), Rgb(120, 84, 52),
            Rgb(64, 132, 222), Rgb(196, 226, 244), Rgb(120, 134, 150), Rgb(255, 246, 226), ["tree", "tree", "bush", "flowers", "rock"], SkyBackdrop.Hills, Rgb(92, 150, 110)),
        new("desert", Rgb(226, 190, 122), Rgb(184, 132, 84), Rgb(240, 210, 150), Rgb(150, 96, 60),
            Rgb(90, 150, 220), Rgb(250, 224, 180), Rgb(150, 126, 110), Rgb(255, 236, 200), ["cactus", "cactus", "dune", "skull_rock", "mesa"], SkyBackdrop.Dunes, Rgb(222, 170, 110)),
        new("snow", Rgb(214, 228, 248), Rgb(150, 176, 204), Rgb(250, 252, 255), Rgb(90, 110, 140),
            Rgb(112, 142, 196), Rgb(238, 228, 232), Rgb(140, 150, 172), Rgb(236, 242, 255), ["pine", "pine", "drift", "ice_rock", "pine"], SkyBackdrop.Peaks, Rgb(128, 146, 184)),
    };

    /// <summary>
    /// Holds what callers need as objects and not by path; the projectile is the one template
    /// available both ways.
    /// </summary>
    public sealed class Built
    {
        public required SceneObject Bullet;
        public required SceneObject RamEffect;
        public required SceneObject HurtEffect;
        public required SceneObject[] Boxes;
    }

    public static Built Register(World world)
    {
        // The boxes come first because each piece is given this array while it is being built.
        var boxes = new[]
        {
            Box(world, "xiangzi_1", Rgb(150, 96, 50)),
            Box(world, "xiangzi_2", Rgb(120, 130, 150)),
            Box(world, "xiangzi_3", Rgb(200, 150, 30)),
        };
        for (int i = 0; i < Themes.Length; i++)
        {
            // Paths count from 1 and the table from 0, so the meadow at index 0 becomes paodao_1
            // and changjing_1.
            world.RegisterTemplate("Prefabs/paodao_" + Global.Str(i + 1), Piece(world, "paodao_" + Global.Str(i + 1), Themes[i], boxes));
            world.RegisterTemplate("Prefabs/changjing_" + Global.Str(i + 1), Scenery(world, "changjing_" + Global.Str(i + 1), i, Themes[i]));
        }
        for (int n = 1; n <= 6; n++) world.RegisterTemplate("Prefabs/guai_" + Global.Str(n), LittleMonster(world, n));

        var bullet = world.CreateTemplate("bullet");
        bullet.Tag = "bullet";
        var r = bullet.AddComponent<MeshRenderer>();
        r.MeshKind = MeshKind.Sphere;
        r.ModelName = "shot";
        r.CastShadow = false;
        r.SharedMaterial = new Material("bullet") { Color = Rgb(255, 200, 80) };
        bullet.Transform.LocalScale = new Vector3(0.32f);
        Trail(bullet, Rgb(255, 210, 90));
        world.RegisterTemplate(BulletPath, bullet);

        var ram = world.CreateTemplate("zhuangji");
        // Both hit effects emit at rate 0 and do not loop, so their particles come from the burst
        // alone: 18 for ramming, 24 for being hurt. Each fades to alpha 0 while shrinking to a
        // fifth of its size.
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
        // The piece's origin is the middle of its path, so p0 lies half a length behind it and p1
        // half a length ahead.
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
        // The stripes lie halfway between the lane centres at 0 and ±1.5, so they depend on
        // RunSceneBuilder.LaneOffset. Being one unit shorter than the piece, they leave a two-unit
        // break across the one-unit gap, where the track and rails overlap by 0.2.
        Part(l, "stripe_l", MeshKind.Cube, new Vector3(-0.75f, 0.01f, 0f), new Vector3(0.08f, 0.02f, MapInfo.PieceLength - 1f), theme.Stripe);
        Part(l, "stripe_r", MeshKind.Cube, new Vector3(0.75f, 0.01f, 0f), new Vector3(0.08f, 0.02f, MapInfo.PieceLength - 1f), theme.Stripe);
        Part(l, "rail_l", MeshKind.Cube, new Vector3(-2.5f, 0.15f, 0f), new Vector3(0.25f, 0.4f, MapInfo.PieceLength + 1.2f), theme.Rail);
        Part(l, "rail_r", MeshKind.Cube, new Vector3(2.5f, 0.15f, 0f), new Vector3(0.25f, 0.4f, MapInfo.PieceLength + 1.2f), theme.Rail);
        return piece;
    }

    /// <summary>
    /// A theme's surroundings: its sky, the ground out to the horizon on both sides of the track, props
    /// beside the track that drift with it, and big hills (dunes, peaks) further out.
    /// </summary>
    static SceneObject Scenery(World world, string name, int kind, Theme theme)
    {
        var scenery = world.CreateTemplate(name);
        var t = scenery.Transform;
        // The tests on kind have to agree: the desert's sun stands on the right of the picture
        // (0.74), so its light travels towards −x, while the other two stand on the left and shine
        // towards +x. Clouds number 4, 2 and 6 for kinds 0, 1 and 2.
        scenery.AddComponent(new Sky
        {
            Zenith = theme.Zenith, Horizon = theme.Horizon, Ambient = theme.Ambient, SunColor = theme.Sun,
            // The light comes from the sun's side of the picture but from behind the eye, so faces turned to the player stay lit.
            SunDirection = Vector3.Normalize(new Vector3(kind == 1 ? -0.4f : 0.4f, -1f, 0.45f)),
            SunOnScreen = kind switch { 0 => new Vector2(0.22f, 0.34f), 1 => new Vector2(0.74f, 0.33f), _ => new Vector2(0.3f, 0.36f) },
            Backdrop = theme.Backdrop, BackdropColor = theme.Far,
            Clouds = kind == 1 ? 2 : kind == 2 ? 6 : 4,
            CloudColor = kind == 2 ? Rgb(240, 244, 250) : Color.White,
        });
        // The ground sits just under the track's surface and drifts with it; its bumps repeat every GroundPeriod.
        var ground = Part(t, "ground", MeshKind.Terrain, new Vector3(0f, GroundY, GroundCentre), new Vector3(GroundWidth, 1f, GroundPeriod * GroundShape.Repeats), theme.Ground);
        // The period has to equal one repeat of the terrain, whose depth is GroundPeriod times
        // GroundShape.Repeats; otherwise the bumps would jump when the drift wraps.
        ground.AddComponent(new GroundDrift { period = GroundPeriod });

        var props = world.CreateObject("props", t);
        // A whole number of ground repeats, so a wrapped prop lands on the same ground it left.
        props.AddComponent(new SceneryDrift { span = GroundPeriod * 5f });
        // A fixed seed gives each theme the same layout on each start. The draws are made in
        // sequence, so adding or removing one shifts all the props after it.
        var rng = new Random(11 + kind);
        const int count = 20;
        for (int i = 0; i < count; i++)
        {
            // Sides alternate, and each third prop goes 7 to 12 units out while the others stay
            // within 3.6 to 6.1, clear of the rails, which end at about 2.6.
            float side = i % 2 == 0 ? -1f : 1f;
            // Most stand close beside the track, where the narrow portrait view still sees them.
            float x = side * (i % 3 == 2 ? 7f + (float)rng.NextDouble() * 5f : 3.6f + (float)rng.NextDouble() * 2.5f);
            // Props stand 5 units apart from −20 to 75. The next place would be 80, which is −20
            // plus the span of 100, so the spacing stays even across the wrap.
            float z = -20f + i * GroundPeriod * 5f / count;
            string model = theme.Props[rng.Next(theme.Props.Length)];
            var at = Prop(props.Transform, "prop_" + Global.Str(i), model, new Vector3(x, GroundAt(x, z), z), 0.8f + (float)rng.NextDouble() * 0.6f, (float)rng.NextDouble() * 360f);
            // Dunes and drifts replace the uniform scale of 0.8 to 1.4 with a wide, low one, 3 to
            // 5 units across. This takes an extra random draw for these models only.
            if (model is "dune" or "drift") at.LocalScale = new Vector3(3f + (float)rng.NextDouble() * 2f, 2.5f, 3f);
        }
        return scenery;
    }

    public const float GroundPeriod = 20f;
    /// <summary>
    /// The terrain's base lies 0.95 below the track's surface, which is at y 0.
    /// </summary>
    const float GroundWidth = 160f, GroundCentre = 60f, GroundY = -0.95f;

    /// <summary>Height of the ground at a point of the scenery, before any drift (a prop's foot, a little sunk in).</summary>
    static float GroundAt(float x, float z) => GroundY - 0.05f + GroundShape.Height(x / GroundWidth, (z - GroundCentre) / (GroundPeriod * GroundShape.Repeats));

    /// <summary>
    /// Position is the prop's foot in the parent's space, and turn is in degrees about the vertical
    /// axis.
    /// </summary>
    static Transform Prop(Transform t, string name, string model, Vector3 position, float scale, float turn)
    {
        var o = t.Owner.World.CreateObject(name, t);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(scale);
        o.Transform.LocalRotation = Rotation.Euler(0f, turn, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.ModelName = model;
        r.CastShadow = false;
        return o.Transform;
    }

    /// <summary>
    /// The one name serves as template, model and material, so n has to match a model of that
    /// number.
    /// </summary>
    static SceneObject LittleMonster(World world, int n)
    {
        string name = "guai_" + Global.Str(n);
        var m = world.CreateTemplate(name);
        m.Tag = "Monster";
        m.AddComponent<Monster>();
        var box = m.AddComponent<BoxCollider>();
        // Centred at half its height, the collider stands on the ground; having no sideways
        // offset, it is not moved by the half turn below.
        box.Size = new Vector3(0.9f, 1.2f, 0.9f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        var look = world.CreateObject("look", m.Transform);
        var r = look.AddComponent<MeshRenderer>();
        r.ModelName = name;
        r.SharedMaterial = new Material(name);
        // Monsters face the hero, who comes from −z.
        m.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        return m;
    }

    /// <summary>
    /// The root carries the animator and collider and the child "look" the skinned model. "open"
    /// does not loop, so it plays once per opening.
    /// </summary>
    static SceneObject Box(World world, string name, Color wood)
    {
        var b = world.CreateTemplate(name);
        b.Tag = "buff";
        var animator = b.AddComponent<Animator>();
        animator.AddState("idle", 1f);
        animator.AddState("open", 0.5f, loop: false);
        var collider = b.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, 1f, 1f);
        collider.Center = new Vector3(0f, 0.5f, 0f);
        var t = b.Transform;
        var look = world.CreateObject("look", t);
        var r = look.AddComponent<SkinnedMeshRenderer>();
        r.ModelName = name;
        r.SharedMaterial = new Material(name) { Color = wood };
        var burst = world.CreateObject("baoxiang", t);
        burst.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var p = Effect(burst, Rgb(255, 230, 110), Rgb(255, 160, 40) with { A = 0f }, 40, 20f, 0.9f, 4f, 35f, 0.22f, false, gravity: 3f);
        // Together with the inactive node this keeps the burst silent: activating the node does
        // not start the particles, so the effect has to be played explicitly.
        p.PlayOnEnable = false;
        burst.SetActive(false);
        return b;
    }
}
