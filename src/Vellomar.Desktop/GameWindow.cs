using System.Numerics;
using Raylib_cs;
using Vellomar.Desktop.Audio;
using Vellomar.Desktop.Input;
using Vellomar.Desktop.Launch;
using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Desktop.Text;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop;

/// <summary>
/// The window and its frame loop: input in, one game step, the 3D pass into the letterboxed canvas area,
/// the UI on top. Owns everything that talks to the GPU and the sound device.
/// </summary>
internal sealed class GameWindow
{
    public const string Title = "Vellomar";

    readonly LaunchOptions _options;
    readonly string _dataDir;
    readonly string _resourcesDir;
    WindowSettings _settings;

    public GameWindow(LaunchOptions options, string dataDir, string resourcesDir)
    {
        _options = options;
        _dataDir = dataDir;
        _resourcesDir = resourcesDir;
        _settings = WindowSettings.Load(dataDir).With(options.Width, options.Height, options.FullScreen);
    }

    /// <summary>Time from entering <see cref="Run"/> to the end of the first drawn frame, in seconds.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>When set, every frame's time and load is recorded here (benchmarks).</summary>
    public RenderStats? Stats { get; init; }

    /// <summary>Runs until the window closes or the asked-for frames are drawn. <paramref name="createSource"/> gets the sound output.</summary>
    public int Run(Func<IAudioOutput, Log, IFrameSource> createSource, Log startupLog)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var screenshots = DataFolder.Screenshots(_dataDir);
        Directory.CreateDirectory(screenshots);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Rasterising a few hundred CJK glyphs takes as long as opening the window: do both at once.
        var fontBake = GameFont.BakeAsync(Path.Combine(_resourcesDir, "Fonts", "game.otf"));
        // The session is built while the window opens, for the same reason. The sound device comes first, as the
        // session takes its output; nothing here touches the session's world until the build has finished.
        var audio = RaylibAudioOutput.Open(_options.Mute, startupLog, out var device);
        var build = SourceBuild.Start(createSource, audio, startupLog);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Frames is null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        WindowIdentity.NameTheWindow();
        Raylib.InitWindow(_settings.Width, _settings.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 context?).");
            if (build.Wait(out var unused) is null) unused!.Shutdown();
            device?.Dispose();
            return 1;
        }
        // Escape belongs to the game (it leaves full screen); only the close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        WindowIdentity.SetIcon(_resourcesDir, startupLog);
        if (_options.Frames is null) Raylib.SetTargetFPS(60);
        if (_settings.FullScreen) SetFullScreen(true);

        if (build.Wait(out var source) is { } e)
        {
            // A game that cannot start says why and names the resource; the window must not linger.
            Console.Error.WriteLine(e.Message);
            device?.Dispose();
            Raylib.CloseWindow();
            return 1;
        }
        var log = source!.World.Log;
        // The world was built on the builder's thread; from now on it lives on this one.
        log.SetMainThread();
        // The window library saves its own F12 screenshot into the working directory: make that the screenshots folder.
        // Every path we use is absolute by now, and the build that might have read a relative one is over.
        Directory.SetCurrentDirectory(screenshots);

        var textures = new TextureCache(source.World.Resources, log);
        var font = new GameFont(fontBake.GetAwaiter().GetResult(), log);
        UseFontForLayout(source.World, font);
        var sceneRenderer = new SceneRenderer(log, textures);
        var uiRenderer = new UiRenderer(textures, font, log);
        var timer = new FrameTimer { PauseOnFocusLoss = _options.Frames is null };
        var scene = new SceneFrame();
        var ui = new UiFrame();
        int exitCode = 0;
        int frame = 0;

        try
        {
            var frameClock = new System.Diagnostics.Stopwatch();
            while (!Raylib.WindowShouldClose())
            {
                frameClock.Restart();
                HandleWindowKeys(source.Screen);
                ApplyScreenRequests(source.Screen);
                _startupDone = frame > 0;
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                var box = Letterbox.For(width, height);

                var step = timer.Next(Raylib.GetFrameTime(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                if (step is float dt)
                {
                    source.BeginFrame(DesktopInput.Read(width, height));
                    source.Step(dt);
                }
                device?.Update();
                source.Collect(scene, ui, box);

                var area = box.ScreenRect;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                sceneRenderer.Draw(scene, area);
                uiRenderer.Draw(ui, box);
                frame++;

                bool last = _options.Frames is int n && frame >= n;
                if (last && _options.ScreenshotPath is not null && !Screenshot.Save(_options.ScreenshotPath, out var error))
                {
                    Console.Error.WriteLine("Screenshot failed: " + error);
                    exitCode = 1;
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    var path = Screenshot.NextPath(screenshots, DateTime.Now);
                    if (Screenshot.Save(path, out var shotError)) log.Info("screenshot saved: " + path);
                    else log.Error("screenshot failed: " + shotError);
                }
                Raylib.EndDrawing();
                if (frame == 1)
                {
                    FirstFrameSeconds = clock.Elapsed.TotalSeconds;
                    var inv = System.Globalization.CultureInfo.InvariantCulture;
                    var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    log.Info("first frame drawn " + (FirstFrameSeconds * 1000).ToString("0", inv) + " ms after the window was asked for, "
                        + sinceStart.TotalMilliseconds.ToString("0", inv) + " ms after the process started");
                }
                Stats?.Record(frameClock.Elapsed.TotalMilliseconds, scene, ui, sceneRenderer.DrawCalls, uiRenderer.GlyphsDrawn);
                if (last || (source is GameSource game && game.TimeUp)) break;
            }
        }
        finally
        {
            // Closing the window is quitting the game: make the progress durable first.
            source.Shutdown();
            SaveSettings(log);
            uiRenderer.Dispose();
            sceneRenderer.Dispose();
            font.Dispose();
            textures.Dispose();
            device?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Text is laid out with the real font's advances from now on; texts already laid out are redone.</summary>
    static void UseFontForLayout(Vellomar.Engine.World world, GameFont font)
    {
        Vellomar.Engine.UI.UIContext.Of(world).FontMetrics = new GameFontMetrics(font);
        var texts = new List<Vellomar.Engine.UI.UIText>();
        for (int i = 0; i < world.Roots.Count; i++) world.Roots[i].GetComponentsInChildren(texts, includeInactive: true);
        for (int i = 0; i < texts.Count; i++) texts[i].SetDirty();
    }

    void HandleWindowKeys(ScreenState? screen)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) SetFullScreen(!IsFullScreen, screen);
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape) && IsFullScreen) SetFullScreen(false, screen);
    }

    static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    void SetFullScreen(bool on, ScreenState? screen = null)
    {
        if (on == IsFullScreen) return;
        // Borderless on the desktop: no mode switch, and other windows stay usable.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
        screen?.SetCurrent(Math.Max(Raylib.GetScreenWidth(), 1), Math.Max(Raylib.GetScreenHeight(), 1), on);
    }

    bool _startupDone;

    void ApplyScreenRequests(ScreenState? screen)
    {
        if (screen is null) return;
        if (screen.Resolutions.Count == 0) screen.SetResolutions(SupportedResolutions());
        while (screen.TryTakeRequest(out var request))
        {
            // An explicit --windowed wins over the game's wish for full screen at start-up (later requests,
            // from the player's keys, are honoured); a scripted screenshot run always keeps its window.
            if (request.FullScreen && ((_options.FullScreen == false && !_startupDone) || _options.Frames is not null))
            {
                screen.SetCurrent(Math.Max(Raylib.GetScreenWidth(), 1), Math.Max(Raylib.GetScreenHeight(), 1), IsFullScreen);
                continue;
            }
            if (request.Kind == ScreenRequestKind.Resolution)
            {
                if (request.FullScreen) SetFullScreen(true);
                else
                {
                    SetFullScreen(false);
                    Raylib.SetWindowSize(Math.Max(request.Width, 1), Math.Max(request.Height, 1));
                }
            }
            else SetFullScreen(request.FullScreen);
            screen.SetCurrent(Math.Max(Raylib.GetScreenWidth(), 1), Math.Max(Raylib.GetScreenHeight(), 1), IsFullScreen);
        }
    }

    static List<Resolution> SupportedResolutions()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var list = new List<Resolution>();
        foreach (var (w, h) in new[] { (540, 960), (720, 1280), (1080, 1920), (1280, 720), (1920, 1080) })
            if (mw <= 0 || (w <= mw && h <= mh)) list.Add(new Resolution(w, h));
        if (mw > 0 && mh > 0) list.Add(new Resolution(mw, mh));
        return list;
    }

    void SaveSettings(Log log)
    {
        bool full = IsFullScreen;
        // The windowed size is what is worth keeping; full screen covers the monitor anyway.
        var size = full ? (_settings.Width, _settings.Height) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _settings = new WindowSettings(size.Item1, size.Item2, full);
        try { _settings.Save(_dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("window settings not saved: " + e.Message);
        }
    }
}
