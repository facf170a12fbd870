using System.Numerics;
using Vellomar.Engine;
using static Vellomar.Game.RunLooks;

namespace Vellomar.Game;

/// <summary>
/// The run's part of the scene: its templates, the hero "Player" with his lane slot, the main camera
/// riding on him, the track manager, and the HUD's node tree inside the "gamerun" panel. Built before
/// the managers, whose start-up builds the first level from these templates.
/// </summary>
public static class RunSceneBuilder
{
    public const float LaneOffset = 1.5f;
    public const float LaneChangeSpeed = 12f;
    /// <summary>The camera's place behind and above the hero, and its downward tilt in degrees.</summary>
    public static readonly Vector3 CameraPlace = new(0f, 5.6f, -6.4f);
    public const float CameraTilt = 30f;

    public sealed class RunScene
    {
        public required SceneObject Player;
        public required SceneObject Slot;
        public required TrackManager Track;
        public required SceneObject Camera;
    }

    public static RunScene Build(World world, SceneObject? hudPanel, SceneObject? boxPanel = null)
    {
        PhysicsSystem.Of(world);
        var templates = RunTemplates.Register(world);
        var (player, slot, animator) = Hero(world, templates);
        var camera = MainCamera(world);

        var trackObject = world.CreateObject("TrackManager");
        var track = trackObject.AddComponent(new TrackManager { laneOffset = LaneOffset, animator = animator }) as TrackManager;

        if (hudPanel != null) RunHudBuilder.Build(world, hudPanel);
        if (boxPanel != null) RunHudBuilder.BuildBoxPanel(boxPanel);
        RunDump.Register(GameContext.Dump);
        return new RunScene { Player = player, Slot = slot, Track = track!, Camera = camera };
    }

    static (SceneObject Player, SceneObject Slot, Animator Animator) Hero(World world, RunTemplates.Built templates)
    {
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent(new PlayerController { laneChangeSpeed = LaneChangeSpeed });
        var run = player.AddComponent<AudioSource>();
        run.Loop = true;
        run.PlayOnEnable = true;
        run.Volume = 0.4f;
        // No running loop among the sounds yet: the source stays silent until one is added.
        if (world.Resources.TryLoadClip("run", out var clip)) run.Clip = clip;
        run.Enabled = false;

        var slot = world.CreateObject("CharacterSlot", player.Transform);
        var st = slot.Transform;
        var animator = slot.AddComponent<Animator>();
        animator.AddState("idle", 1.6f);
        animator.AddState("run", 0.6f);
        animator.AddState("attack_run", 0.6f);
        animator.AddState("dead", 0.8f, loop: false);

        var model = world.CreateObject("model", st).Transform;
        var skin = Rgb(250, 214, 178);
        var tunic = Rgb(214, 70, 48);
        var gold = Rgb(250, 200, 60);
        var cape = Rgb(150, 28, 40);
        var boots = Rgb(90, 56, 36);
        var steel = Rgb(220, 228, 240);
        Part(model, "body", MeshKind.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(0.5f, 0.3f, 0.38f), tunic, true);
        Part(model, "belt", MeshKind.Cylinder, new Vector3(0f, 0.78f, 0f), new Vector3(0.52f, 0.04f, 0.4f), gold, true);
        var head = Joint(model, "head", new Vector3(0f, 1.45f, 0f));
        Part(head, "face", MeshKind.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.4f), skin, true);
        Part(head, "helmet", MeshKind.Sphere, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.44f, 0.3f, 0.44f), gold, true);
        Part(head, "crest", MeshKind.Cube, new Vector3(0f, 0.4f, -0.02f), new Vector3(0.06f, 0.16f, 0.36f), tunic, true);
        Part(head, "eye_l", MeshKind.Sphere, new Vector3(-0.08f, 0.12f, 0.18f), new Vector3(0.06f), Rgb(30, 30, 40), true);
        Part(head, "eye_r", MeshKind.Sphere, new Vector3(0.08f, 0.12f, 0.18f), new Vector3(0.06f), Rgb(30, 30, 40), true);
        var capeJoint = Joint(model, "cape", new Vector3(0f, 1.3f, -0.2f));
        Part(capeJoint, "cloth", MeshKind.Cube, new Vector3(0f, -0.45f, -0.03f), new Vector3(0.55f, 0.9f, 0.05f), cape, true);
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "_l" : "_r";
            var leg = Joint(model, "leg" + s, new Vector3(0.13f * side, 0.62f, 0f));
            Part(leg, "thigh", MeshKind.Capsule, new Vector3(0f, -0.25f, 0f), new Vector3(0.16f, 0.18f, 0.16f), Rgb(70, 60, 110), true);
            Part(leg, "boot", MeshKind.Cube, new Vector3(0f, -0.55f, 0.04f), new Vector3(0.17f, 0.14f, 0.26f), boots, true);
            var arm = Joint(model, "arm" + s, new Vector3(0.33f * side, 1.15f, 0f));
            Part(arm, "sleeve", MeshKind.Capsule, new Vector3(0f, -0.2f, 0f), new Vector3(0.13f, 0.16f, 0.13f), tunic, true);
            Part(arm, "hand", MeshKind.Sphere, new Vector3(0f, -0.42f, 0f), new Vector3(0.13f), skin, true);
            if (side > 0)
            {
                Part(arm, "blade", MeshKind.Cube, new Vector3(0f, -0.45f, 0.4f), new Vector3(0.05f, 0.06f, 0.7f), steel, true);
                Part(arm, "guard", MeshKind.Cube, new Vector3(0f, -0.45f, 0.06f), new Vector3(0.22f, 0.05f, 0.05f), gold, true);
            }
            else
            {
                Part(arm, "shield", MeshKind.Cylinder, new Vector3(-0.06f, -0.3f, 0.05f), new Vector3(0.34f, 0.03f, 0.34f), gold, true, new Vector3(0f, 0f, 90f));
            }
        }
        slot.AddComponent(new HeroPose { animator = animator, model = model });

        // The hero's trigger: what the pieces carry runs into it.
        var trigger = slot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.8f, 1.6f, 0.6f);
        trigger.Center = new Vector3(0f, 0.8f, 0f);

        var dust = world.CreateObject("ren_hui", st);
        dust.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.3f);
        dust.Transform.LocalRotation = Rotation.Euler(-60f, 0f, 0f);
        Effect(dust, Rgb(200, 180, 150) with { A = 0.8f }, Rgb(200, 180, 150) with { A = 0f }, 0, 14f, 0.6f, 1.2f, 30f, 0.25f, true, radius: 0.15f);
        dust.SetActive(false);
        var levelUp = world.CreateObject("sj", st);
        levelUp.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        Effect(levelUp, Rgb(255, 240, 120), Rgb(255, 200, 40) with { A = 0f }, 40, 30f, 1f, 3f, 20f, 0.2f, false, radius: 0.5f);

        var detection = world.CreateObject("detection", st);
        detection.Transform.LocalPosition = new Vector3(0f, 0.5f, 1.6f);
        var sensor = detection.AddComponent(new GoldCheck { radius = 0.5f });
        // The running attack switches it on.
        sensor.Enabled = false;

        var pos1 = Joint(st, "pos1", new Vector3(-0.35f, 1f, 0.6f));
        var pos2 = Joint(st, "pos2", new Vector3(0.35f, 1f, 0.6f));
        var battle = slot.AddComponent(new PlayerBattle { bullet = templates.Bullet, pos1 = pos1, pos2 = pos2 }) as PlayerBattle;
        slot.AddComponent(new PlayerCollider { zhuangji = templates.RamEffect, zhuangji_2 = templates.HurtEffect, playerBattle = battle });
        return (player, slot, animator);
    }

    static SceneObject MainCamera(World world)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.WorldPosition = CameraPlace;
        o.Transform.WorldRotation = Rotation.Euler(CameraTilt, 0f, 0f);
        o.AddComponent(new Camera { FieldOfView = 60f, ClearColor = Rgb(150, 200, 240) });
        o.AddComponent<CameraShake>();
        o.AddComponent<CameraOffect>();
        o.AddComponent<WorldCurver>();
        return o;
    }
}
