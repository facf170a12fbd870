using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vellomar.Desktop;
using Vellomar.Desktop.Demo;
using Vellomar.Desktop.Launch;
using Vellomar.Desktop.Rendering;
using Vellomar.Desktop.Text;

// Frame time of the game's own drawing against a bare loop that draws the same meshes, particles,
// rectangles, sprites and glyphs at the same window size; then start-up to the first drawn frame of the
// real executable. Run it under a display; with Xvfb keep the server from resetting between the windows:
//   xvfb-run -a -s "-noreset -screen 0 1280x1024x24" dotnet run -c Release --project bench/Vellomar.RenderBench

// The bare baseline of the start-up table (bench/startup-forms.sh): a window, one cleared frame, the time it was shown.
if (args is ["--bare-startup", ..])
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(540, 960, "bare");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
    Raylib.EndDrawing();
    Console.WriteLine("first frame drawn at " + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    Raylib.CloseWindow();
    return 0;
}

const int Warmup = 60;
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
var inv = CultureInfo.InvariantCulture;
var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
var dataDir = Directory.CreateTempSubdirectory("vellomar-bench-").FullName;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run -a");
    return 1;
}

// Other work on the machine makes single runs noisy: alternate the two loops and take medians.
const int Rounds = 3;
var gameRounds = new List<double>();
var bareRounds = new List<double>();
RenderStats stats = new();
for (int round = 0; round < Rounds; round++)
{
    // 1. The game's renderer on the test scene.
    stats = new RenderStats();
    var options = new LaunchOptions { Frames = Warmup + frames, Width = 540, Height = 960, Mute = true, Demo = true, DataDir = dataDir };
    var window = new GameWindow(options, dataDir, resources) { Stats = stats };
    window.Run((_, _) => new DemoScene(1), new Vellomar.Engine.Services.Log());
    gameRounds.Add(Median(stats.FrameMilliseconds.Skip(Warmup).ToList()));

    // 2. A bare loop with the same load, in a fresh window of the same size.
    bareRounds.Add(Median(BareLoop(stats, resources, Warmup, frames)));
}
double game = Median(gameRounds), bare = Median(bareRounds);

Console.WriteLine($"load per frame: {stats.MeshDrawCalls} mesh draws, {stats.Particles} particles, {stats.UiItems} UI items, {stats.Glyphs} glyphs; window 540x960, {Rounds} rounds of {frames} frames after {Warmup} warm-up");
Console.WriteLine($"game renderer : median {game.ToString("0.000", inv)} ms/frame, {(1000 / game).ToString("0", inv)} fps (rounds: {string.Join(", ", gameRounds.Select(x => x.ToString("0.00", inv)))})");
Console.WriteLine($"bare raylib   : median {bare.ToString("0.000", inv)} ms/frame, {(1000 / bare).ToString("0", inv)} fps (rounds: {string.Join(", ", bareRounds.Select(x => x.ToString("0.00", inv)))})");
Console.WriteLine($"ratio (game / bare frame time): {(game / bare).ToString("0.00", inv)} (goal <= 1.30)");

// 3. Start-up of the real executable to its first drawn frame: the test scene, then the game on its first
// launch (fresh data folder) and on later ones (the data folder holds the JIT profile of an earlier launch).
var exe = Path.Combine(AppContext.BaseDirectory, "Vellomar.dll");
StartUp("test scene, first launch", ["--demo"], shareDataDir: false);
StartUp("game, first launch      ", [], shareDataDir: false);
StartUp("game, later launch      ", [], shareDataDir: true);
Directory.Delete(dataDir, recursive: true);
return 0;

void StartUp(string label, string[] extra, bool shareDataDir)
{
    var afterRun = new List<double>();
    var afterStart = new List<double>();
    var walls = new List<double>();
    var shared = Path.Combine(dataDir, "shared-" + string.Join("", extra));
    for (int i = shareDataDir ? -1 : 0; i < 5; i++)
    {
        var runDir = shareDataDir ? shared : Path.Combine(dataDir, "startup" + string.Join("", extra) + i);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in extra.Concat(["--frames", "1", "--mute", "--data-dir", runDir]).Prepend(exe)) info.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (i < 0) continue; // the launch that leaves the profile behind
        walls.Add(wall.Elapsed.TotalMilliseconds);
        var line = File.ReadAllLines(Path.Combine(runDir, "vellomar.log")).LastOrDefault(l => l.Contains("first frame drawn"));
        if (line is null) continue;
        if (double.TryParse(line.Split("first frame drawn ")[1].Split(' ')[0], NumberStyles.Float, inv, out var ms)) afterRun.Add(ms);
        var parts = line.Split(" ms after the process started")[0].Split(' ');
        if (double.TryParse(parts[^1], NumberStyles.Float, inv, out var fromStart)) afterStart.Add(fromStart);
    }
    if (afterRun.Count == 0) { Console.WriteLine($"start-up, {label}: no first frame logged"); return; }
    Console.WriteLine($"start-up, {label}: first drawn frame median {Median(afterStart).ToString("0", inv)} ms after the process started (goal < 500), "
        + $"{Median(afterRun).ToString("0", inv)} ms after the window was asked for; whole process incl. exit {Median(walls).ToString("0", inv)} ms");
}

static double Median(List<double> values)
{
    var sorted = values.OrderBy(x => x).ToList();
    return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
}

static unsafe List<double> BareLoop(RenderStats stats, string resources, int warmup, int frames)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(540, 960, "bare");
    if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the bare loop's window did not open");
    var scene = stats.LastScene;
    var ui = stats.LastUi;

    Mesh[] meshes =
    [
        Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshSphere(0.5f, 16, 20), Raylib.GenMeshCylinder(0.5f, 2, 20), Raylib.GenMeshCylinder(0.5f, 1, 20),
        Raylib.GenMeshPlane(10, 10, 1, 1), Raylib.GenMeshPlane(1, 1, 1, 1), Raylib.GenMeshCone(0.5f, 1, 20), Raylib.GenMeshTorus(0.25f, 1, 16, 24),
    ];
    var material = Raylib.LoadMaterialDefault();
    // Same count of mesh draws as the game made (a capsule is three), with their matrices and colours.
    var draws = new List<(Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)>();
    foreach (var m in scene.Meshes)
    {
        var model = SpaceConversion.ModelMatrix(m.World);
        var color = SceneRenderer.ToRaylib(m.Color);
        draws.Add((meshes[(int)m.Shape], model, color));
        if (m.Shape == Shape.Capsule) { draws.Add((meshes[1], model, color)); draws.Add((meshes[1], model, color)); }
    }
    var disc = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(32, 32, 0.3f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0)));
    var font = Raylib.LoadFontEx(Path.Combine(resources, "Fonts", "game.otf"), GameFont.LoadSize,
        FontCharacters.Read(File.ReadAllBytes(Path.Combine(resources, "Fonts", "game.otf"))), 0);
    var textures = new Dictionary<string, Texture2D>();
    var texts = new List<(int[] Codepoints, Vector2 Position, float Size, Raylib_cs.Color Color)>();
    var box = Vellomar.Desktop.Platform.Letterbox.For(540, 960);
    foreach (var item in ui)
    {
        if (item.Sprite is { } name && !textures.ContainsKey(name))
        {
            var file = Path.Combine(resources, "Sprites", name + ".png");
            textures[name] = File.Exists(file) ? Raylib.LoadTexture(file) : disc;
        }
        if (item.Text is { } text)
        {
            var cps = text.EnumerateRunes().Select(r => r.Value).Where(c => c != '\n').ToArray();
            texts.Add((cps, box.CanvasToScreen(item.Position), item.FontSize * box.Scale, SceneRenderer.ToRaylib(item.Color)));
        }
    }
    var camera = SceneRenderer.CameraFor(scene);
    var times = new List<double>();
    var clock = new Stopwatch();
    for (int frame = 0; frame < warmup + frames && !Raylib.WindowShouldClose(); frame++)
    {
        clock.Restart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.ToRaylib(scene.Background));
        Raylib.BeginMode3D(camera);
        foreach (var (mesh, model, color) in draws)
        {
            material.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, material, model);
        }
        foreach (var p in scene.Particles)
            Raylib.DrawBillboard(camera, disc, SpaceConversion.Point(p.Position), p.Size, SceneRenderer.ToRaylib(p.Color));
        Raylib.EndMode3D();
        foreach (var item in ui)
        {
            if (item.Text is not null) continue;
            var pos = box.CanvasToScreen(item.Position);
            var rect = new Rectangle(pos.X, pos.Y, item.Size.X * box.Scale, item.Size.Y * box.Scale);
            if (item.Sprite is null) Raylib.DrawRectangleRec(rect, SceneRenderer.ToRaylib(item.Color));
            else
            {
                var t = textures[item.Sprite];
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0, Raylib_cs.Color.White);
            }
        }
        foreach (var (cps, position, size, color) in texts)
            fixed (int* c = cps) Raylib.DrawTextCodepoints(font, c, cps.Length, position, size, 0, color);
        Raylib.EndDrawing();
        if (frame >= warmup) times.Add(clock.Elapsed.TotalMilliseconds);
    }
    Raylib.UnloadFont(font);
    Raylib.CloseWindow();
    return times;
}
