using System.Numerics;
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Demo;

/// <summary>Marks an object as drawn by the test scene: a shape in a flat colour, scaled by the object's transform.</summary>
public sealed class DemoLook : Component
{
    public Shape Shape;
    public Color Color = Color.White;
    public bool Blinks;
}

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

/// <summary>The run bob: a little hop and lean per step.</summary>
public sealed class DemoBob : Component, IFrameUpdate
{
    public void OnFrame()
    {
        float t = World.Clock.Time;
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, MathF.Abs(MathF.Sin(t * 9f)) * 0.18f, Transform.LocalPosition.Z);
        Transform.LocalRotation = Rotation.Euler(8f, 0f, MathF.Sin(t * 9f) * 4f);
    }
}

/// <summary>
/// A small scene drawn without the game: a three-lane track with scenery, the hero, monsters and a box,
/// sparks, and a HUD with sprites, bars, looks and Chinese text. It checks the renderer on its own and
/// gives the benchmark a fixed load.
/// </summary>
public sealed class DemoScene : IFrameSource
{
    readonly List<DemoLook> _looks = new(256);
    readonly SceneObject _camera;
    readonly TextRun[] _runs;
    readonly Vector3[] _sparks = new Vector3[40];
    InputFrame _input;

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
        _camera = World.CreateObject("Main Camera");
        _camera.Transform.LocalPosition = new Vector3(0f, 5.5f, -7.5f);
        _camera.Transform.LocalRotation = Rotation.Euler(24f, 0f, 0f);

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
            Add(piece, "trunk", Shape.Cylinder, Color.FromBytes(120, 80, 50), new Vector3(-4.5f, 0.6f, 1f), new Vector3(0.35f, 0.6f, 0.35f));
            Add(piece, "crown", Shape.Cone, Color.FromBytes(40, 130, 60), new Vector3(-4.5f, 1.2f, 1f), new Vector3(1.6f, 2f, 1.6f));
            Add(piece, "rock", Shape.Sphere, Color.FromBytes(150, 150, 160), new Vector3(4.6f, 0.2f, -2f), new Vector3(1.2f, 0.8f, 1f));
            if (i % 2 == 1)
            {
                Add(piece, "monster", Shape.Sphere, Color.FromBytes(120, 70, 200), new Vector3(-2f + i % 3 * 2f, 0.45f, 2f), new Vector3(0.9f, 0.9f, 0.9f));
                Add(piece, "monsterEye", Shape.Sphere, Color.White, new Vector3(-2f + i % 3 * 2f + 0.2f, 0.6f, 1.6f), new Vector3(0.22f, 0.22f, 0.22f));
            }
            if (i == 4)
            {
                Add(piece, "box", Shape.Cube, Color.FromBytes(230, 170, 40), new Vector3(2f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
                Add(piece, "boxLid", Shape.Cube, Color.FromBytes(170, 100, 30), new Vector3(2f, 0.85f, 0f), new Vector3(0.85f, 0.12f, 0.85f));
            }
        }

        var hero = World.CreateObject("Player");
        hero.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var body = World.CreateObject("body", hero.Transform);
        body.AddComponent(new DemoBob());
        Add(body, "torso", Shape.Capsule, HeroRed, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.45f, 0.55f), blinks: true);
        Add(body, "head", Shape.Sphere, Color.FromBytes(250, 210, 170), new Vector3(0, 1.55f, 0), new Vector3(0.55f, 0.55f, 0.55f), blinks: true);
        Add(body, "helmet", Shape.Cone, Color.FromBytes(240, 200, 60), new Vector3(0, 1.75f, 0), new Vector3(0.5f, 0.45f, 0.5f), blinks: true);
        Add(body, "sword", Shape.Cube, Color.FromBytes(210, 220, 235), new Vector3(0.55f, 0.9f, 0.3f), new Vector3(0.08f, 0.08f, 1f));

        var rng = new Random(seed);
        for (int i = 0; i < _sparks.Length; i++)
            _sparks[i] = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 1.5f + 0.3f, rng.NextSingle() * 2f + 1f);

        _runs = [new TextRun(0, 4, Color.White), new TextRun(5, 6, Color.FromBytes(255, 220, 80))];
    }

    void Add(SceneObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, bool blinks = false)
    {
        var o = World.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var look = o.AddComponent<DemoLook>();
        look.Shape = shape;
        look.Color = color;
        look.Blinks = blinks;
        _looks.Add(look);
    }

    public void BeginFrame(in InputFrame input) => _input = input;

    public void Step(float deltaSeconds)
    {
        World.RenderGlobals.SetFloat("_CurveStrength", 0.0221f * 0.35f);
        // Blink twice a second, as the hero does while invincible.
        World.RenderGlobals.SetFloat("_BlinkingValue", (int)(World.Clock.Time * 4f) % 4 == 1 ? 1f : 0f);
        World.Step(deltaSeconds);
    }

    public void Collect(SceneFrame scene, UiFrame ui, in Letterbox box)
    {
        scene.Clear();
        scene.HasCamera = true;
        scene.CameraPosition = _camera.Transform.WorldPosition;
        scene.CameraForward = _camera.Transform.Forward;
        scene.CameraUp = _camera.Transform.Up;
        scene.CameraFov = 60f;
        scene.Background = Sky;
        scene.CurveStrength = World.RenderGlobals.GetFloat("_CurveStrength");
        scene.Blink = World.RenderGlobals.GetFloat("_BlinkingValue");
        for (int i = 0; i < _looks.Count; i++)
        {
            var look = _looks[i];
            if (!look.IsActiveAndEnabled) continue;
            scene.Meshes.Add(new MeshDraw { Shape = look.Shape, World = look.Transform.WorldMatrix, Color = look.Color, Blinks = look.Blinks });
        }
        float t = World.Clock.Time;
        for (int i = 0; i < _sparks.Length; i++)
        {
            var s = _sparks[i];
            float phase = (t * 0.8f + i * 0.137f) % 1f;
            scene.Particles.Add(new ParticleDraw
            {
                Position = new Vector3(s.X * 1.2f, s.Y + phase * 1.5f, s.Z),
                Size = 0.25f * (1f - phase) + 0.05f,
                Color = Color.FromBytes(255, 200, 80, (byte)(255 * (1f - phase))),
            });
        }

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
