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
    public static readonly Vector3 CameraPlace = new(0f, 9f, -6f);
    public const float CameraTilt = 46f;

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
        // The steps of one stride; the contact sensor switches the source on while the track moves.
        if (world.Resources.TryLoadClip("run", out var clip)) run.Clip = clip;
        run.Enabled = false;

        var slot = world.CreateObject("CharacterSlot", player.Transform);
        var st = slot.Transform;
        var animator = slot.AddComponent<Animator>();
        animator.AddState("idle", 1.6f);
        animator.AddState("run", 0.6f);
        animator.AddState("attack_run", 0.6f);
        animator.AddState("dead", 0.8f, loop: false);

        // The look: the hero's model, posed by the animator above it.
        var model = world.CreateObject("model", st);
        var look = model.AddComponent<SkinnedMeshRenderer>();
        look.ModelName = "hero";
        look.SharedMaterial = new Material("hero") { Color = Rgb(214, 70, 48) };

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
