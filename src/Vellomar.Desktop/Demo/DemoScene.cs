/*
 * Builds a fixed world in the constructor, with camera, sliding track, hero, sparks and HUD, then
 * exposes it through IFrameSource so that GameWindow can drive it like the game. For a frame that
 * steps, BeginFrame hands over the input and Step advances the world; CollectUi, CollectView and
 * CollectDrawables then read the result in that order. The private helpers split the building: Add
 * makes the track's meshes, while Node, Block, Picture and Label make the HUD. All of it hangs on
 * the one World, whose content stays the same from run to run apart from the seed.
 */
using System.Numerics;
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Desktop.Demo;

/// <summary>
/// A small scene drawn without the game: a three-lane track with scenery, the hero, monsters and a box,
/// sparks, and a HUD of engine UI objects with sprites, bars, looks and Chinese text. It checks the
/// renderer on its own and gives the benchmark a fixed load.
/// </summary>
public sealed class DemoScene : IFrameSource
{
    readonly WorldSceneCollector _collector = new();
    /// <summary>
    /// One material per colour, shared by the meshes that Add gives that colour. Changing one of
    /// these materials therefore changes all its users.
    /// </summary>
    readonly Dictionary<Color, Material> _materials = new();
    readonly UIDrawList _canvas = new();

    public static readonly Color Sky = Color.FromBytes(120, 185, 235);
    public static readonly Color Road = Color.FromBytes(96, 100, 112);
    public static readonly Color Grass = Color.FromBytes(92, 170, 80);
    public static readonly Color HeroRed = Color.FromBytes(220, 60, 50);
    public static readonly Color BarGreen = Color.FromBytes(70, 200, 90);
    /// <summary>
    /// Alpha 220 of 255 lets a little of the scene show through the top bar.
    /// </summary>
    public static readonly Color PanelBlue = Color.FromBytes(30, 50, 110, 220);

    public World World { get; }
    /// <summary>
    /// With null here GameWindow skips its handling of resolutions and full-screen requests for
    /// this source.
    /// </summary>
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
        // Six pieces 8 apart cover 48, which equals DemoSlide.Length. A piece that reaches z -8.1
        // jumps to 39.9, just 8 beyond the farthest one, now at 31.9. Change the count, the
        // spacing and that length together, or the track gets gaps or overlaps.
        for (int i = 0; i < 6; i++)
        {
            var piece = World.CreateObject("paodao" + i, track.Transform);
            piece.Transform.LocalPosition = new Vector3(0, 0, i * 8f);
            piece.AddComponent(new DemoSlide());
            // Taking the cube as one unit around its origin, the road's top lies at y 0 (-0.25 +
            // 0.25) and its sides at x -3 and 3, where the grass begins, 0.1 lower.
            Add(piece, "road", Shape.Cube, Road, new Vector3(0, -0.25f, 0), new Vector3(6f, 0.5f, 7.9f));
            Add(piece, "grassL", Shape.Cube, Grass, new Vector3(-7f, -0.3f, 0), new Vector3(8f, 0.4f, 7.9f));
            Add(piece, "grassR", Shape.Cube, Grass, new Vector3(7f, -0.3f, 0), new Vector3(8f, 0.4f, 7.9f));
            // The step of 2 gives lane -1 and 1: two stripes that split the road, 6 wide, into
            // three lanes centred on x -2, 0 and 2.
            for (int lane = -1; lane <= 1; lane += 2)
                Add(piece, "stripe", Shape.Cube, Color.FromBytes(235, 235, 220), new Vector3(lane, 0.01f, 0), new Vector3(0.08f, 0.02f, 5f));
            Add(piece, "tree", Shape.Cone, Color.FromBytes(40, 130, 60), new Vector3(-4.5f, 0f, 1f), Vector3.One, model: "tree");
            Add(piece, "rock", Shape.Sphere, Color.FromBytes(150, 150, 160), new Vector3(4.6f, 0f, -2f), Vector3.One, model: "rock");
            // Odd pieces get a monster, each in another lane: i = 1 gives x 0, i = 3 gives -2 and
            // i = 5 gives 2.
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
        // Made apart from _materials, so the tint set next touches the hero alone.
        heroLook.SharedMaterial = new Material("hero") { Color = HeroRed };
        heroLook.SharedMaterial.SetColor("_TintColor", Color.White);

        var sparks = World.CreateObject("sparks", hero.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.3f, 1.5f);
        var effect = sparks.AddComponent<ParticleEffect>();
        // At 40 a second and a lifetime of 1 s, about 40 sparks are alive once the first second
        // has passed.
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

        BuildHud();
    }

    /// <summary>
    /// Backgrounds are created before the pictures and texts laid over them; keep that order when
    /// adding items.
    /// </summary>
    void BuildHud()
    {
        var root = World.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>().SizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var t = root.Transform;
        // Top bar: coins, gems (with a light sweeping over them) and stamina (greyed).
        Block(t, 0, 0, 750, 110, PanelBlue);
        Picture(t, "UI/jinbi", 24, 20, 70, 70);
        Label(t, "12.3K", 104, 20, 160, 70, 40, TextAlignment.Left);
        Picture(t, "UI/zhuanshi", 300, 20, 70, 70).Object.AddComponent(new UIShiny { Duration = 2f, LoopDelay = 0f, PlayOnEnable = true });
        Label(t, "860", 380, 20, 120, 70, 40, TextAlignment.Left);
        Picture(t, "UI/tili", 540, 20, 70, 70).Object.AddComponent<UIGrayscale>().Factor = 1f;
        Label(t, "3/3", 620, 20, 110, 70, 40, TextAlignment.Left);
        // Hit points bar.
        Block(t, 100, 140, 550, 36, Color.FromBytes(20, 20, 30, 200));
        // Inset by 4 on all sides of the dark block behind it: 550 - 8 = 542 wide and 36 - 8 = 28
        // high.
        var bar = Block(t, 104, 144, 542, 28, BarGreen);
        bar.Type = ImageType.Filled;
        // Agrees with the 650/1000 written in the label below. Nothing links the two, so change
        // both.
        bar.FillAmount = 0.65f;
        Label(t, "血量 650/1000", 100, 140, 550, 36, 26);
        // Stats and a coloured message.
        Label(t, "攻击 120   防御 45   速度 8", 0, 190, 750, 50, 32);
        Label(t, "获得金币 <color=#FFDC50>+1200</color>", 0, 250, 750, 60, 40);
        // A sprite nobody made shows as a checker.
        Picture(t, "UI/no_such_sprite", 650, 1000, 80, 80);
        // Start button.
        Block(t, 175, 1150, 400, 110, Color.FromBytes(240, 150, 40));
        Label(t, "开始boss战", 175, 1150, 400, 110, 48);
    }

    // Placed by the top-left corner and size in canvas units (750 × 1334, y down).
    UIRect Node(Transform parent, float x, float y, float w, float h)
    {
        var rect = UIRect.Create(World, "node", parent);
        rect.SizeDelta = new Vector2(w, h);
        // The position is that of the centre, hence the half sizes: the coin at 24, 20 with size
        // 70 × 70 goes to 59, 55.
        rect.CanvasPosition = new Vector2(x + w / 2, y + h / 2);
        return rect;
    }

    /// <summary>
    /// Sets no sprite, so the result is a flat colour; Picture starts from the same block and adds
    /// one.
    /// </summary>
    UIImage Block(Transform parent, float x, float y, float w, float h, Color color)
    {
        var image = Node(parent, x, y, w, h).Object.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    // The sprite is looked up by name when it is drawn, so the resources may be set after the scene is built.
    UIImage Picture(Transform parent, string sprite, float x, float y, float w, float h)
    {
        var image = Block(parent, x, y, w, h, Color.White);
        image.Sprite = new Sprite(sprite, "", 0, 0);
        return image;
    }

    UIText Label(Transform parent, string text, float x, float y, float w, float h, int size, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Node(parent, x, y, w, h).Object.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Position and scale are relative to the parent, so whatever is added to a track piece slides
    /// along with it.
    /// </summary>
    void Add(SceneObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, string? model = null, bool faceCamera = false)
    {
        var o = World.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (faceCamera) o.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        var look = o.AddComponent<MeshRenderer>();
        // Converted by number, so Shape and MeshKind must keep matching values. Reordering either
        // would still compile but draw the wrong shapes.
        look.MeshKind = (MeshKind)(int)shape;
        look.ModelName = model;
        // The first mesh of a colour also names the material: grassR reuses the one called
        // "grassL".
        if (!_materials.TryGetValue(color, out var material))
            _materials[color] = material = new Material(name) { Color = color };
        look.SharedMaterial = material;
    }

    /// <summary>
    /// Must come before Step, so that the world steps with this frame's input.
    /// </summary>
    public void BeginFrame(in InputFrame input) => World.Input.BeginFrame(input);

    public void Step(float deltaSeconds)
    {
        World.RenderGlobals.SetFloat("_CurveStrength", 0.0221f * 0.35f);
        // Blink twice a second, as the hero does while invincible.
        World.RenderGlobals.SetFloat("_BlinkingValue", (int)(World.Clock.Time * 4f) % 4 == 1 ? 1f : 0f);
        World.Step(deltaSeconds);
    }

    public void CollectView(SceneFrame scene) => _collector.CollectView(World, scene);

    /// <summary>
    /// GameWindow calls this after CollectView, once the sky has been drawn, and calls neither
    /// while the UI hides the world.
    /// </summary>
    public void CollectDrawables(SceneFrame scene) => _collector.CollectDrawables(World, scene);

    /// <summary>
    /// Runs before the 3D pass because GameWindow searches this canvas for a picture that covers
    /// the view. The letterbox goes unused, as the HUD is laid out in canvas units.
    /// </summary>
    public void CollectUi(UiFrame ui, in Letterbox box)
    {
        ui.Clear();
        _canvas.Rebuild(World);
        ui.Canvas = _canvas;
    }

    /// <summary>
    /// The scene keeps no progress or recording, so closing has nothing to finish here.
    /// </summary>
    public void Shutdown() { }
}
