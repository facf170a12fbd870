using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vellomar.RenderBench;

// The game's real frames (the screen tour's scripts played in a window) timed against bare raylib replaying
// each frame's calls and against the same picture batched; then start-up to the first drawn frame of the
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
    // --hold keeps the window up a while, for bench/memory-breakdown.sh to read the process's memory.
    if (args.Contains("--hold")) Thread.Sleep(3000);
    Raylib.CloseWindow();
    return 0;
}

// The second bare baseline: a window that loads a few of the game's pictures and draws one frame of a scene of the
// game's size (149 cubes, 25 billboards, 14 sprites, 6 lines of text) with raylib alone.
if (args is ["--bare-scene-startup", ..])
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(540, 960, "bare scene");
    // --picture FILE saves the frame, to look at.
    int picture = Array.IndexOf(args, "--picture");
    BareScene.DrawOnce(Path.Combine(AppContext.BaseDirectory, "Resources", "Sprites"), picture >= 0 && picture + 1 < args.Length ? Path.GetFullPath(args[picture + 1]) : null);
    Console.WriteLine("first frame drawn at " + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    if (args.Contains("--hold")) Thread.Sleep(3000);
    BareScene.Unload();
    Raylib.CloseWindow();
    return 0;
}

// Options: --frames N (frames per round and loop, default 30), --rounds N (default 5), --only TEXT (the legs whose
// name holds TEXT), --pictures DIR (saves each frame as the game, the bare replay and the batched replay drew it),
// --no-startup, --no-atlas (the game's UI drawn from separate textures, as before it had atlas pages),
// --shared-texts (texts and fills join the sprites' calls through the UI's page shader, which reads two textures a pixel).
int frames = 30, rounds = 5;
string? only = null, pictures = null;
bool startup = true, atlas = true, sharedTexts = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
        case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0: rounds = r; i++; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--pictures" when i + 1 < args.Length: pictures = Path.GetFullPath(args[++i]); break;
        case "--no-startup": startup = false; break;
        case "--no-atlas": atlas = false; break;
        case "--shared-texts": sharedTexts = true; break;
        default: Console.Error.WriteLine("unknown option " + args[i] + " (--frames N, --rounds N, --only TEXT, --pictures DIR, --no-startup, --no-atlas, --shared-texts)"); return 2;
    }
}
var inv = CultureInfo.InvariantCulture;
var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
var dataDir = Directory.CreateTempSubdirectory("vellomar-bench-").FullName;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run -a");
    return 1;
}

// 1-2. The game's real frames against bare raylib replaying their calls, and against the same picture batched.
var rows = FrameBench.Run(resources, Path.Combine(dataDir, "frames"), frames, rounds,
    leg => only is null || leg.Contains(only, StringComparison.OrdinalIgnoreCase), pictures, atlas, sharedTexts);
Console.WriteLine($"window 540x960; per frame the median of {rounds} rounds of {frames} frames (each run of them after 10 untimed ones), game at full detail, game (A), game moving, bare replay (B), batched (C) and an empty frame in turn");
Console.WriteLine($"{"frame",-34} {"full ms",8} {"game ms",8} {"moving",8} {"bare ms",8} {"ratio",6} {"best ms",8} {"g/best",6} {"calls",6} {"tris",8} {"tex sw",6} {"best calls",10} {"best sw",7} {"floor",6}");
foreach (var r in rows)
    Console.WriteLine($"{r.Name,-34} {r.FullMs.ToString("0.00", inv),8} {r.GameMs.ToString("0.00", inv),8} {r.MovingMs.ToString("0.00", inv),8} {r.BareMs.ToString("0.00", inv),8} {(r.GameMs / r.BareMs).ToString("0.00", inv),6} "
        + $"{r.BestMs.ToString("0.00", inv),8} {(r.GameMs / r.BestMs).ToString("0.00", inv),6} {r.DrawCalls,6} {r.Triangles,8} {r.TextureSwitches,6} {r.BestDrawCalls,10} {r.BestTextureSwitches,7} {r.FloorMs.ToString("0.00", inv),6}");
var running = rows.Where(r => r.Name.Contains("-run-")).ToList();
if (running.Count > 0)
    Console.WriteLine($"running frames: game moving / full detail {running.Average(r => r.MovingMs / r.FullMs).ToString("0.00", inv)} on average (goal <= 0.50); "
        + $"still {running.Average(r => r.GameMs / r.FullMs).ToString("0.00", inv)}");
if (rows.Count > 0)
    Console.WriteLine($"worst game frame {rows.Max(r => r.GameMs).ToString("0.00", inv)} ms (goal < 8); worst game / bare {rows.Max(r => r.GameMs / r.BareMs).ToString("0.00", inv)} (goal <= 1.05)");
if (!startup)
{
    Directory.Delete(dataDir, recursive: true);
    return 0;
}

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
