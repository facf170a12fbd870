using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vellomar.Desktop;
using Vellomar.Desktop.Launch;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.RenderBench;

/// <summary>One captured frame's figures.</summary>
internal sealed record FrameRow(string Name, double FloorMs, double FullMs, double GameMs, double MovingMs, double BareMs, double BestMs, int DrawCalls, long Triangles, int TextureSwitches,
    int BestDrawCalls, int BestTextureSwitches);

/// <summary>
/// Plays the screen tour's scripts in one window and, at each of their screenshots, times the frame on show
/// five ways in turn: the game drawing every mesh at full detail, one call each (the frame before it was made
/// cheaper), the game drawing it (A), the game filling its shared mesh buffers again as if everything had
/// moved, bare raylib replaying the calls the game made (B) and bare raylib drawing the same picture batched (C).
/// </summary>
internal static class FrameBench
{
    // The tour's legs that reach a run in each theme, boss battles, the menu's tabs and the wheel, the talents and the loot panel.
    static readonly string[] Legs = ["menu", "meadow", "box", "settlement", "desert", "snow"];
    /// <summary>
    /// Serves both as the session's clock and as the saved LoginTime, so a session starts with no
    /// time passed since the last login and repeats alike.
    /// </summary>
    const long Clock = 1750000000;

    public static List<FrameRow> Run(string resources, string dataRoot, int framesPerRound, int rounds, Func<string, bool> wanted, string? pictures, bool atlas = true, bool sharedTexts = false)
    {
        var legsDir = FindLegs();
        var rows = new List<FrameRow>();
        var files = Directory.GetFiles(legsDir, "*.txt").OrderBy(f => f, StringComparer.Ordinal)
            .Where(f => Legs.Any(l => Path.GetFileNameWithoutExtension(f).Contains(l, StringComparison.Ordinal)));
        foreach (var path in files)
        {
            var leg = Path.GetFileNameWithoutExtension(path);
            if (!wanted(leg)) continue;
            var text = File.ReadAllText(path);
            var data = Path.Combine(dataRoot, leg);
            Directory.CreateDirectory(data);
            // The data folder and options the tour gives the leg, from its "#@" lines.
            int level = 1, heroLevel = 1, seed = 1;
            bool autoplay = false;
            foreach (var line in text.Split('\n'))
            {
                var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (w is ["#@", "level", var l]) level = int.Parse(l, CultureInfo.InvariantCulture);
                if (w is ["#@", "hero-level", var h]) heroLevel = int.Parse(h, CultureInfo.InvariantCulture);
                if (w is ["#@", "seed", var s]) seed = int.Parse(s, CultureInfo.InvariantCulture);
                if (w is ["#@", "autoplay"]) autoplay = true;
            }
            File.WriteAllText(Path.Combine(data, "prefs.json"), SaveRecord(level, heroLevel));
            var options = new LaunchOptions { Width = 540, Height = 960, Mute = true, FullScreen = false, DataDir = data, NoAtlas = !atlas, TextsShareCalls = sharedTexts };
            var window = new GameWindow(options, data, resources) { Scripted = true };
            var host = new MeasuringHost(new ScriptedWindow(window, new Log()), window, leg, rows, framesPerRound, rounds, pictures);
            var session = new GameSessionOptions { DataDir = data, ResourcesDir = resources, Seed = seed, ClockUnixSeconds = Clock, InWindow = true, Autoplay = autoplay };
            try
            {
                int code = HeadlessRunner.Run(session, path, TextWriter.Null, Console.Error, host);
                if (code != 0) Console.Error.WriteLine($"{leg}: the script ended with {code}");
            }
            finally
            {
                window.Close();
            }
        }
        return rows;
    }

    /// <summary>
    /// The inner record is serialised to a string first and then stored as a string value of the
    /// outer one, so it is JSON within JSON. Note the crossing of names: heroLevel goes into Level,
    /// and level goes into Currfloor. The talent array has 2 ones and 36 zeros, 38 entries in all.
    /// </summary>
    static string SaveRecord(int level, int heroLevel)
    {
        var save = new Dictionary<string, object>
        {
            ["Level"] = heroLevel, ["CurrempValue"] = 0, ["Currfloor"] = level, ["Tili"] = 3, ["Gold"] = 5000, ["Gem"] = 500,
            ["AllTalentState"] = new[] { 1, 1 }.Concat(Enumerable.Repeat(0, 36)).ToArray(),
        };
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["FirstGame_v3"] = 1, ["SaveData"] = JsonSerializer.Serialize(save), ["MaxTili"] = 0, ["LoginTime"] = Clock,
        });
    }

    /// <summary>
    /// Climbs from the program's folder towards the root and takes the first ancestor holding
    /// tools/tour/legs, so it works from any build output folder inside the repository.
    /// </summary>
    static string FindLegs()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var legs = Path.Combine(dir.FullName, "tools", "tour", "legs");
            if (Directory.Exists(legs)) return legs;
        }
        throw new DirectoryNotFoundException("tools/tour/legs not found above " + AppContext.BaseDirectory);
    }

    sealed class MeasuringHost(ScriptedWindow inner, GameWindow window, string leg, List<FrameRow> rows, int frames, int rounds, string? pictures)
        : IScriptHost
    {
        public GameSession Start(GameSessionOptions options) => inner.Start(options);
        public void Stop(GameSession session) => inner.Stop(session);
        public bool Step(GameSession session, float deltaSeconds, in InputFrame input) => inner.Step(session, deltaSeconds, input);

        public string? Screenshot(GameSession session, string path)
        {
            rows.Add(Measure(Path.GetFileNameWithoutExtension(path)));
            return null;
        }

        FrameRow Measure(string name)
        {
            var recorder = new DrawRecorder();
            DrawRecorder.Active = recorder;
            try { window.DrawFrame(step: false, scripted: null, screenshotPath: null); }
            finally { DrawRecorder.Active = null; }
            var (calls, triangles, switches) = recorder.Count();
            if (Environment.GetEnvironmentVariable("VELLOMAR_BENCH_DETAIL") is "1")
            {
                // Where the triangles go: the frame's meshes grouped by their size.
                var groups = recorder.Commands.Where(c => c.Op == DrawOp.Mesh).GroupBy(c => (c.Mesh.VertexCount, c.Mesh.TriangleCount))
                    .Select(g => $"{g.Count()}x{g.Key.TriangleCount}").ToList();
                Console.WriteLine($"{leg}/{name}: meshes by triangles: {string.Join(", ", groups)}");
            }
            if (Environment.GetEnvironmentVariable("VELLOMAR_BENCH_DETAIL") is "textures")
            {
                // The 2D pass's textures in drawing order, each run of one texture once: what its switches are between.
                var runs = new List<string>();
                foreach (var command in recorder.Commands)
                {
                    string? mark = command.Op switch
                    {
                        DrawOp.ShaderBegin => "shader(",
                        DrawOp.ShaderEnd => ")",
                        DrawOp.Rect => "shape",
                        DrawOp.Quads2D or DrawOp.TexturePro => command.Texture.Width > 0 ? $"{command.Texture.Id}:{command.Texture.Width}x{command.Texture.Height}" : command.Texture.Id.ToString(CultureInfo.InvariantCulture),
                        _ => null,
                    };
                    if (mark is not null && (runs.Count == 0 || runs[^1] != mark)) runs.Add(mark);
                }
                Console.WriteLine($"{leg}/{name}: 2D texture runs: {string.Join(" ", runs)}");
            }
            using var bare = new BareReplay(recorder);
            using var best = new BatchedReplay(recorder);
            var full = new List<double>();
            var a = new List<double>();
            var moving = new List<double>();
            var floor = new List<double>();
            var b = new List<double>();
            var c = new List<double>();
            if (pictures is not null)
            {
                // The three pictures side by side in a folder: the replays must show what the game showed.
                Directory.CreateDirectory(pictures);
                window.DrawFrame(step: false, scripted: null, screenshotPath: Path.Combine(pictures, $"{leg}-{name}-a-game.png"));
                bare.Draw(Path.Combine(pictures, $"{leg}-{name}-b-bare.png"));
                best.Draw(Path.Combine(pictures, $"{leg}-{name}-c-batched.png"));
            }
            var clock = new Stopwatch();
            // A warm-up round, then the three in turn, so that load on the machine falls on each alike.
            for (int round = -1; round < rounds; round++)
            {
                window.FullDetail = true;
                for (int i = 0; i < SettleFrames + frames; i++)
                {
                    clock.Restart();
                    window.DrawFrame(step: false, scripted: null, screenshotPath: null);
                    if (round >= 0 && i >= SettleFrames) full.Add(clock.Elapsed.TotalMilliseconds);
                }
                window.FullDetail = false;
                for (int i = 0; i < SettleFrames + frames; i++)
                {
                    clock.Restart();
                    window.DrawFrame(step: false, scripted: null, screenshotPath: null);
                    if (round >= 0 && i >= SettleFrames) a.Add(clock.Elapsed.TotalMilliseconds);
                }
                window.ReuseUnchangedMeshes = false;
                for (int i = 0; i < SettleFrames + frames; i++)
                {
                    clock.Restart();
                    window.DrawFrame(step: false, scripted: null, screenshotPath: null);
                    if (round >= 0 && i >= SettleFrames) moving.Add(clock.Elapsed.TotalMilliseconds);
                }
                window.ReuseUnchangedMeshes = true;
                for (int i = 0; i < SettleFrames + frames; i++)
                {
                    clock.Restart();
                    bare.Draw();
                    if (round >= 0 && i >= SettleFrames) b.Add(clock.Elapsed.TotalMilliseconds);
                }
                for (int i = 0; i < SettleFrames + frames; i++)
                {
                    clock.Restart();
                    best.Draw();
                    if (round >= 0 && i >= SettleFrames) c.Add(clock.Elapsed.TotalMilliseconds);
                }
                // The floor: a cleared frame shown, nothing drawn.
                for (int i = 0; i < SettleFrames + frames; i++)
                {
                    clock.Restart();
                    Raylib_cs.Raylib.BeginDrawing();
                    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                    Raylib_cs.Raylib.EndDrawing();
                    if (round >= 0 && i >= SettleFrames) floor.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
            return new FrameRow(leg + "/" + name, Median(floor), Median(full), Median(a), Median(moving), Median(b), Median(c), calls, triangles, switches, best.DrawCalls, best.TextureSwitches);
        }
    }

    // After a switch of kind (the full-detail frames are five times the others' cost) the software GL takes a few
    // frames to settle: the game's frames right after the full ones came out 0.05-0.1 ms slower. Not timed.
    const int SettleFrames = 10;

    /// <summary>
    /// Sorts a copy and takes the upper middle value without averaging: 1, 2, 3, 4 gives 3, and 90
    /// samples give entry 45. An empty list gives NaN rather than an exception.
    /// </summary>
    public static double Median(List<double> values)
    {
        var sorted = values.OrderBy(x => x).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
