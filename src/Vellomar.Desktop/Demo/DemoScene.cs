using System.Numerics;
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Demo;

/// <summary>Slides its object toward the camera and puts it back at the far end, like the track does.</summary>
public sealed class DemoSlide : Component, IFrameUpdate
{
    public float Speed = 8.15f;
    public float Near = -8f;
    public float Length = 48f;

    public void OnFrame()
    {
        var p = Transform.LocalPosition;
        p.Z -= Speed * World.Clock.DeltaTime;
        if (p.Z < Near) p.Z += Length;
        Transform.LocalPosition = p;
    }
}

/// <summary>
/// A small scene drawn without the game: a three-lane track with scenery, the hero, monsters and a box,
/// sparks, and a HUD with sprites, bars, looks and Chinese text. It checks the renderer on its own and
/// gives the benchmark a fixed load.
/// </summary>
public sealed class DemoScene : IFrameSource
{
    readonly WorldSceneCollector _collector = new();
    readonly Dictionary<Color, Material> _materials = new();
    readonly TextRun[] _runs;

    public static readonly Color Sky = Color.FromBytes(120, 185, 235);
    public static readonly Color Road = Color.FromBytes(96, 100, 112);
    public static readonly Color Grass = Color.FromBytes(92, 170, 80);
    public static readonly Color HeroRed = Color.FromBytes(220, 60, 50);
    public static readonly Color BarGreen = Color.FromBytes(70, 200, 90);
    public static readonly Color PanelBlue = Color.FromBytes(30, 50, 110, 220);

    public World World { get; }
    public ScreenState? Screen => null;
    public int Seed { get; }

    public DemoScene(int seed = 1)
    {
        Seed = seed;
        World = new World(seed);
        var camera = World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 5.5f, -7.5f);
        camera.Transform.LocalRotation = Rotation.Euler(24f, 0f, 0f);
        camera.AddComponent<Camera>().ClearColor = Sky;

        var track = World.CreateObject("track");
        for (int i = 0; i < 6; i++)
        {
            var piece = World.CreateObject("paodao" + i, track.Transform);
            piece.Transform.LocalPosition = new Vector3(0, 0, i * 8f);
            piece.AddComponent(new DemoSlide());
            Add(piece, "road", Shape.Cube, Road, new Vector3(0, -0.25f, 0), new Vector3(6f, 0.5f, 7.9f));
            Add(piece, "grassL", Shape.Cube, Grass, new Vector3(-7f, -0.3f, 0), new Vector3(8f, 0.4f, 7.9f));
            Add(piece, "grassR", Shape.Cube, Grass, new Vector3(7f, -0.3f, 0), new Vector3(8f, 0.4f, 7.9f));
            for (int lane = -1; lane <= 1; lane += 2)
                Add(piece, "stripe", Shape.Cube, Color.FromBytes(235, 235, 220), new Vector3(lane, 0.01f, 0), new Vector3(0.08f, 0.02f, 5f));
            Add(piece, "tree", Shape.Cone, Color.FromBytes(40, 130, 60), new Vector3(-4.5f, 0f, 1f), Vector3.One, model: "tree");
            Add(piece, "rock", Shape.Sphere, Color.FromBytes(150, 150, 160), new Vector3(4.6f, 0f, -2f), Vector3.One, model: "rock");
            if (i % 2 == 1)
                Add(piece, "monster", Shape.Sphere, Color.FromBytes(120, 70, 200), new Vector3(-2f + i % 3 * 2f, 0f, 2f), Vector3.One, model: "guai_3", faceCamera: true);
            if (i == 4)
                Add(piece, "box", Shape.Cube, Color.FromBytes(230, 170, 40), new Vector3(2f, 0f, 0f), Vector3.One, model: "xiangzi_3");
        }

        var hero = World.CreateObject("Player");
        var animator = hero.AddComponent<Animator>();
        animator.AddState("attack_run", 0.7f);
        animator.AddState("idle", 2f);
        animator.Play("attack_run");
        var skin = World.CreateObject("body", hero.Transform);
        var heroLook = skin.AddComponent<SkinnedMeshRenderer>();
        heroLook.ModelName = "hero";
        heroLook.SharedMaterial = new Material("hero") { Color = HeroRed };
        heroLook.SharedMaterial.SetColor("_TintColor", Color.White);

        var sparks = World.CreateObject("sparks", hero.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.3f, 1.5f);
        var effect = sparks.AddComponent<ParticleEffect>();
        effect.EmissionRate = 40f;
        effect.Lifetime = 1f;
        effect.StartSpeed = 2f;
        effect.Spread = 40f;
        effect.StartSize = 0.3f;
        effect.EndSize = 0.05f;
        effect.StartColor = Color.FromBytes(255, 210, 80);
        effect.EndColor = Color.FromBytes(255, 120, 40, 0);
        effect.Gravity = 1.5f;
        effect.ShapeRadius = 0.8f;

        _runs = [new TextRun(0, 4, Color.White), new TextRun(5, 6, Color.FromBytes(255, 220, 80))];
    }

    void Add(SceneObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, string? model = null, bool faceCamera = false)
    {
        var o = World.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (faceCamera) o.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        var look = o.AddComponent<MeshRenderer>();
        look.MeshKind = (MeshKind)(int)shape;
        look.ModelName = model;
        if (!_materials.TryGetValue(color, out var material))
            _materials[color] = material = new Material(name) { Color = color };
        look.SharedMaterial = material;
    }

    public void BeginFrame(in InputFrame input) => World.Input.BeginFrame(input);

    public void Step(float deltaSeconds)
    {
        World.RenderGlobals.SetFloat("_CurveStrength", 0.0221f * 0.35f);
        // Blink twice a second, as the hero does while invincible.
        World.RenderGlobals.SetFloat("_BlinkingValue", (int)(World.Clock.Time * 4f) % 4 == 1 ? 1f : 0f);
        World.Step(deltaSeconds);
    }

    public void Collect(SceneFrame scene, UiFrame ui, in Letterbox box)
    {
        _collector.Collect(World, scene);
        float t = World.Clock.Time;

        ui.Clear();
        // Top bar: coins and gems.
        ui.Solid(new Vector2(0, 0), new Vector2(750, 110), PanelBlue);
        ui.Sprite("UI/jinbi", new Vector2(24, 20), new Vector2(70, 70), Color.White);
        ui.Text("12.3K", new Vector2(104, 20), new Vector2(160, 70), 40, Color.White, TextAlign.MiddleLeft);
        ui.Sprite("UI/zhuanshi", new Vector2(300, 20), new Vector2(70, 70), Color.White, look: UiLook.Shiny, lookAmount: t * 0.5f % 1f);
        ui.Text("860", new Vector2(380, 20), new Vector2(120, 70), 40, Color.White, TextAlign.MiddleLeft);
        ui.Sprite("UI/tili", new Vector2(540, 20), new Vector2(70, 70), Color.White, look: UiLook.Grayscale, lookAmount: 1f);
        ui.Text("3/3", new Vector2(620, 20), new Vector2(110, 70), 40, Color.White, TextAlign.MiddleLeft);
        // Hit points bar.
        ui.Solid(new Vector2(100, 140), new Vector2(550, 36), Color.FromBytes(20, 20, 30, 200));
        ui.Solid(new Vector2(104, 144), new Vector2(542, 28), BarGreen);
        ui.Items[^1] = ui.Items[^1] with { Fill = 0.65f };
        ui.Text("血量 650/1000", new Vector2(100, 140), new Vector2(550, 36), 26, Color.White);
        // Stats and a coloured message.
        ui.Text("攻击 120   防御 45   速度 8", new Vector2(0, 190), new Vector2(750, 50), 32, Color.White);
        ui.Text("获得金币 +1200", new Vector2(0, 250), new Vector2(750, 60), 40, Color.White, _runs);
        // A missing sprite shows as a checker.
        ui.Sprite("UI/no_such_sprite", new Vector2(650, 1000), new Vector2(80, 80), Color.White);
        // Start button with a highlight look.
        ui.Solid(new Vector2(175, 1150), new Vector2(400, 110), Color.FromBytes(240, 150, 40));
        ui.Text("开始boss战", new Vector2(175, 1150), new Vector2(400, 110), 48, Color.White);
    }

    public void Shutdown() { }
}
