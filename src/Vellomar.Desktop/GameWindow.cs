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
internal sealed class GameWindow : IDisposable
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
        // The player's full-screen choice in the settings counts as the flag would; the flag wins.
        _startFullScreen = options.FullScreen ?? Vellomar.Game.GameSettings.PeekFullScreen(dataDir);
        _settings = WindowSettings.Load(dataDir).With(options.Width, options.Height, _startFullScreen);
    }

    readonly bool? _startFullScreen;

    /// <summary>Time from entering <see cref="Run"/> to the end of the first drawn frame, in seconds.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Draws every mesh at full detail, none left out as out of view (benchmarks: the frame before it got cheaper).</summary>
    public bool FullDetail { get; set; }

    /// <summary>Off, the scene's shared mesh buffers are filled again every frame, as when everything moves (benchmarks).</summary>
    public bool ReuseUnchangedMeshes { get; set; } = true;

    /// <summary>When set, every frame's time and load is recorded here (benchmarks).</summary>
    public RenderStats? Stats { get; init; }

    // What exists while the window is open; see Open and Close.
    readonly System.Diagnostics.Stopwatch _clock = new();
    readonly System.Diagnostics.Stopwatch _frameClock = new();
    Task<DateTime> _processStart = Task.FromResult(DateTime.Now);
    readonly SceneFrame _scene = new();
    readonly UiFrame _ui = new();
    IAudioOutput _audio = new SilentAudioOutput();
    RaylibAudioOutput? _device;
    IFrameSource? _source;
    Log? _log;
    TextureCache? _textures;
    readonly ImageDecoder _decoder = new();
    SpritePreloader? _preloader;
    GameFont? _font;
    SceneRenderer? _sceneRenderer;
    UiRenderer? _uiRenderer;
    FrameTimer _timer = new();
    FramePacer? _pacer;
    DesktopInput? _input;
    string _screenshots = "";
    int _frame;
    // The world's first drawing, unseen under the loading screen, is spread over two frames: the first collects it and
    // draws its sky, the second draws all of it. 2 once it has been drawn whole.
    int _worldWarmth;
    const int WarmedUp = 2;
    bool _startupDone;
    bool _handCursor;
    bool _hadGamepad;

    /// <summary>True between a successful <see cref="Open"/> and <see cref="Close"/>.</summary>
    public bool IsOpen => _source is not null;

    /// <summary>A script drives the frames: each is 1/60 s with the script's input, and focus or minimising pause nothing.</summary>
    public bool Scripted { get; init; }

    /// <summary>Runs until the window closes or the asked-for frames are drawn. <paramref name="createSource"/> gets the sound output.</summary>
    public int Run(Func<IAudioOutput, Log, IFrameSource> createSource, Log startupLog)
    {
        if (Open(createSource, startupLog) is int failure) return failure;
        int exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                bool last = _options.Frames is int n && _frame + 1 >= n;
                string? shot = last ? _options.ScreenshotPath : null;
                if (DrawFrame(step: true, scripted: null, shot) is { } error)
                {
                    Console.Error.WriteLine("Screenshot failed: " + error);
                    exitCode = 1;
                }
                if (last || (_source is GameSource game && game.TimeUp) || _source!.QuitRequested) break;
                _pacer?.WaitForNextFrame();
            }
        }
        finally
        {
            Close();
        }
        return exitCode;
    }

    static bool TryCreateFolder(string folder, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("screenshots folder " + folder + " cannot be made: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Opens the window and builds the frame source beside it. Null when both are up; otherwise the exit code,
    /// with the reason already written to standard error and nothing left open.
    /// </summary>
    public int? Open(Func<IAudioOutput, Log, IFrameSource> createSource, Log startupLog)
    {
        _clock.Restart();
        // Asked for now, off this thread: reading it costs a few milliseconds the first frame should not wait for.
        _processStart = Task.Run(() => System.Diagnostics.Process.GetCurrentProcess().StartTime);
        _screenshots = DataFolder.Screenshots(_dataDir);
        // Screenshots are a convenience: a folder that cannot be made costs them, not the game.
        TryCreateFolder(_screenshots, startupLog);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Screenshot.StopLibraryScreenshots();
        // Rasterising a few hundred CJK glyphs takes as long as opening the window: do both at once.
        var fontBake = GameFont.BakeAsync(FontPath);
        // The session is built while the window opens, for the same reason, after the sound device it plays through
        // (both set on the builder's thread, read here only after its end); nothing here touches the session's
        // world until the build has finished.
        var build = SourceBuild.Start(createSource, () =>
        {
            _audio = RaylibAudioOutput.Open(_options.Mute, startupLog, out var device);
            _device = device;
            return _audio;
        }, startupLog, DecodeAhead);
        var icons = Task.Run(() => WindowIdentity.LoadIcons(_resourcesDir));
        bool freeRunning = _options.Frames is null && !Scripted;
        var flags = ConfigFlags.ResizableWindow;
        if (freeRunning) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        WindowIdentity.NameTheWindow();
        Raylib.InitWindow(_settings.Width, _settings.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 context?).");
            if (build.Wait(out var unused) is null) unused!.Shutdown();
            WindowIdentity.Free(icons.GetAwaiter().GetResult());
            _decoder.Dispose();
            _device?.Dispose();
            return 1;
        }
        // Escape belongs to the game (it pauses and backs out); only the close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        WindowIdentity.SetIcon(icons.GetAwaiter().GetResult(), _resourcesDir, startupLog);
        // Paced by sleeping (see FramePacer), not by the library's frame cap, which spins at the end of each wait.
        _pacer = freeRunning ? new FramePacer() : null;
        if (_settings.FullScreen) SetFullScreen(true);

        if (build.Wait(out var source) is { } e)
        {
            // A game that cannot start says why and names the resource; the window must not linger.
            Console.Error.WriteLine(e.Message);
            _decoder.Dispose();
            _device?.Dispose();
            Raylib.CloseWindow();
            return 1;
        }
        _timer = new FrameTimer { PauseOnFocusLoss = freeRunning };
        _frame = 0;
        Adopt(source!, fontBake.GetAwaiter().GetResult());
        _input = new DesktopInput(_log!);
        return null;
    }

    string FontPath => Path.Combine(_resourcesDir, "Fonts", "game.otf");

    readonly List<Engine.Assets.Sprite> _onShow = new(), _next = new();

    /// <summary>On the builder's thread: the first screen's images decode while the window opens.</summary>
    void DecodeAhead(IFrameSource source)
    {
        _onShow.Clear();
        _next.Clear();
        source.SpritesAhead(_onShow, _next);
        foreach (var sprite in _onShow) _decoder.Start(sprite.Path);
    }

    /// <summary>The sound output the window's sources play through.</summary>
    public IAudioOutput Audio => _audio;

    /// <summary>Draws from another source from now on (a scripted restart); the old one must be shut down already.</summary>
    public void Replace(IFrameSource source)
    {
        ReleaseDrawing();
        DecodeAhead(source);
        Adopt(source, GameFont.Bake(FontPath));
    }

    void Adopt(IFrameSource source, GameFont.Baked baked)
    {
        _source = source;
        _log = source.World.Log;
        // The world was built on the builder's thread; from now on it lives on this one.
        _log.SetMainThread();
        _textures = new TextureCache(source.World.Resources, _log, _decoder, atlas: !_options.NoAtlas);
        _preloader = new SpritePreloader(_decoder, _next);
        _font = new GameFont(baked, _log);
        UseFontForLayout(source.World, _font);
        _uiRenderer = new UiRenderer(_textures, _font, _log, shareCalls: _options.TextsShareCalls);
    }

    void ReleaseDrawing()
    {
        _uiRenderer?.Dispose();
        _sceneRenderer?.Dispose();
        _font?.Dispose();
        _textures?.Dispose();
        _preloader = null;
        _uiRenderer = null;
        _sceneRenderer = null;
        _worldWarmth = 0;
        _font = null;
        _textures = null;
    }

    /// <summary>A hand over a button that can be pressed, the arrow elsewhere; set only when it changes.</summary>
    void UpdateCursor(Vellomar.Engine.World world)
    {
        bool hand = world.GetSystem<Vellomar.Engine.UI.EventSystem>()?.Hovered != null;
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>
    /// One frame: window keys, the game step (unless <paramref name="step"/> is false), the 3D pass into the
    /// letterboxed canvas area, the UI on top, and the screenshot when one is asked for. Returns why the
    /// screenshot failed, or null. <paramref name="scripted"/> is the script's input for a frame of
    /// <paramref name="scriptedDelta"/> seconds; null reads the devices.
    /// </summary>
    public string? DrawFrame(bool step, InputFrame? scripted, string? screenshotPath, float scriptedDelta = FrameTimer.NominalDelta)
    {
        var source = _source!;
        _frameClock.Restart();
        HandleWindowKeys(source.Screen);
        ApplyScreenRequests(source.Screen);
        _startupDone = _frame > 0;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var box = Letterbox.For(width, height);

        if (step)
        {
            if (scripted is InputFrame given)
            {
                _input?.Skip();
                source.BeginFrame(given);
                source.Step(scriptedDelta);
            }
            else if (_timer.Next(Raylib.GetFrameTime(), FocusedOrPaused(source), Raylib.IsWindowMinimized()) is float dt)
            {
                source.BeginFrame(_input!.Read(width, height));
                // A counted run steps a fixed 1/60 s, so it shows the same frames on any machine.
                source.Step(_options.Frames is null ? dt : FrameTimer.NominalDelta);
            }
            else _input?.Skip();
        }
        _device?.Update();
        UpdateCursor(source.World);
        source.CollectUi(_ui, box);

        var area = box.ScreenRect;
        Raylib.BeginDrawing();
        DrawRecorder.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        // Under an opaque picture over the whole view (the loading screen, the menu) the world is not drawn; it is
        // drawn all the same, unseen, as soon as its renderer is ready, so that the run's first frame finds it
        // compiled: its sky in one frame, all of it in the next.
        bool warmUp = _worldWarmth < WarmedUp && _sceneRenderer is { Ready: true };
        int cover = FullDetail ? -1 : UiCover.HidingItem(_ui.Canvas, box, _textures!);
        bool sceneHidden = cover >= 0 && !warmUp;
        if (!sceneHidden)
        {
            // Collected only when drawn: under a menu, walking the world for it would be a good part of the frame's own work.
            // The meshes are collected while the GL shades the sky.
            source.CollectView(_scene);
            var world = _sceneRenderer ??= new SceneRenderer(_log!, _textures!);
            world.FullDetail = FullDetail;
            world.ReuseUnchanged = ReuseUnchangedMeshes;
            bool unseen = warmUp && cover >= 0;
            if (world.DrawSky(_scene, area))
            {
                source.CollectDrawables(_scene);
                if (unseen && _worldWarmth == 0) world.EndAfterSky();
                else world.DrawRest(_scene, area);
            }
            _worldWarmth = unseen ? _worldWarmth + 1 : WarmedUp;
        }
        _uiRenderer!.Draw(_ui, box, sceneHidden ? cover : -1);
        _frame++;

        string? shotError = null;
        if (screenshotPath is not null && !Screenshot.Save(screenshotPath, out shotError)) shotError ??= "not saved";
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var path = Screenshot.NextPath(_screenshots, DateTime.Now);
            if (Screenshot.Save(path, out var error)) _log!.Info("screenshot saved: " + path);
            else _log!.Error("screenshot failed: " + error);
        }
        Raylib.EndDrawing();
        // From the second frame on, what the next screen needs is readied while this one is on show.
        if (_frame == 1) _textures!.StartPacking();
        // The first frame, under the loading screen, needs no world: its renderer is made after the second, and its
        // meshes on a worker. Readying the menu's pictures waits for a frame that has not just warmed the world up.
        if (_frame == 2) _sceneRenderer ??= new SceneRenderer(_log!, _textures!);
        else if (_frame > 2 && !warmUp)
        {
            if (_preloader is { Done: false } ahead) ahead.Step(_textures!);
            _textures!.PackEarly();
        }
        if (_frame == 1)
        {
            FirstFrameSeconds = _clock.Elapsed.TotalSeconds;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var sinceStart = DateTime.Now - _processStart.GetAwaiter().GetResult();
            _log!.Info("first frame drawn " + (FirstFrameSeconds * 1000).ToString("0", inv) + " ms after the window was asked for, "
                + sinceStart.TotalMilliseconds.ToString("0", inv) + " ms after the process started");
        }
        else WatchStartupFrame(_frameClock.Elapsed.TotalMilliseconds);
        Stats?.Record(_frameClock.Elapsed.TotalMilliseconds, _scene, _ui, sceneHidden ? 0 : _sceneRenderer!.DrawCalls, _uiRenderer.GlyphsDrawn);
        return shotError;
    }

    // The frames after the first, through the loading screen and the menu's first seconds, should all be smooth:
    // the worst of them and the slowest few are logged once.
    const double StartupWatchSeconds = 6, SmoothFrameMilliseconds = 20;
    const int SlowFramesListed = 8;
    double _startupWorstMs, _startupWorstAt;
    readonly List<(double Ms, double At)> _startupSlow = new();
    int _startupSlowFrames;
    bool _startupWatched;

    void WatchStartupFrame(double milliseconds)
    {
        if (_startupWatched) return;
        double at = _clock.Elapsed.TotalSeconds - FirstFrameSeconds;
        if (at <= StartupWatchSeconds)
        {
            if (milliseconds > SmoothFrameMilliseconds)
            {
                _startupSlowFrames++;
                // The slowest few, in the order they came.
                if (_startupSlow.Count == SlowFramesListed)
                {
                    int least = 0;
                    for (int i = 1; i < _startupSlow.Count; i++)
                        if (_startupSlow[i].Ms < _startupSlow[least].Ms) least = i;
                    if (_startupSlow[least].Ms < milliseconds) _startupSlow.RemoveAt(least);
                }
                if (_startupSlow.Count < SlowFramesListed) _startupSlow.Add((milliseconds, at));
            }
            if (milliseconds > _startupWorstMs) (_startupWorstMs, _startupWorstAt) = (milliseconds, at);
            return;
        }
        _startupWatched = true;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var line = new System.Text.StringBuilder("start-up frames: the worst of the " + StartupWatchSeconds.ToString(inv) + " s after the first frame took "
            + _startupWorstMs.ToString("0.0", inv) + " ms, " + _startupWorstAt.ToString("0.00", inv) + " s after it; "
            + _startupSlowFrames.ToString(inv) + " took over " + SmoothFrameMilliseconds.ToString(inv) + " ms");
        for (int i = 0; i < _startupSlow.Count; i++)
            line.Append(i == 0 ? ": " : ", ").Append(_startupSlow[i].Ms.ToString("0.0", inv)).Append(" ms at ").Append(_startupSlow[i].At.ToString("0.00", inv)).Append(" s");
        _log!.Info(line.ToString());
    }

    /// <summary>Closes the window if it is still open.</summary>
    public void Dispose() => Close();

    /// <summary>Closing the window is quitting the game: the progress is made durable first.</summary>
    public void Close()
    {
        if (_source is null) return;
        _source.Shutdown();
        // The textures go before the rest is put away, so that writing the settings never raises the process's peak.
        ReleaseDrawing();
        _decoder.Dispose();
        SaveSettings(_log!);
        _input?.Dispose();
        _input = null;
        _device?.Dispose();
        _device = null;
        _source = null;
        Raylib.CloseWindow();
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
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) SetFullScreen(!IsFullScreen, screen);
    }

    /// <summary>
    /// Away from the window (focus lost, minimised) or with the gamepad pulled out, a run pauses and shows its
    /// overlay, and the frames go on so it is drawn; with nothing to pause, an unfocused window steps nothing,
    /// as before. Fixed-step runs (a script, counted frames) are never away.
    /// </summary>
    bool FocusedOrPaused(IFrameSource source)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!_timer.PauseOnFocusLoss) return focused;
        bool pad = Raylib.IsGamepadAvailable(0);
        bool padLost = _hadGamepad && !pad;
        _hadGamepad = pad;
        if (padLost) source.PauseForAway("gamepad");
        if (focused && !Raylib.IsWindowMinimized()) return true;
        return source.PauseForAway(focused ? "minimised" : "focus") || focused;
    }

    static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    void SetFullScreen(bool on, ScreenState? screen = null)
    {
        if (on == IsFullScreen) return;
        // Borderless on the desktop: no mode switch, and other windows stay usable.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
        screen?.SetCurrent(Math.Max(Raylib.GetScreenWidth(), 1), Math.Max(Raylib.GetScreenHeight(), 1), on);
        _log?.Info(on ? "full screen on" : "full screen off");
    }

    void ApplyScreenRequests(ScreenState? screen)
    {
        if (screen is null) return;
        if (screen.Resolutions.Count == 0) screen.SetResolutions(SupportedResolutions());
        while (screen.TryTakeRequest(out var request))
        {
            // An explicit --windowed wins over the game's wish for full screen at start-up (later requests,
            // from the player's keys, are honoured); a scripted screenshot run always keeps its window.
            if (request.FullScreen && ((_startFullScreen == false && !_startupDone) || _options.Frames is not null || Scripted))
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

    static readonly Resolution[] Offered = [new(540, 960), new(720, 1280), new(1080, 1920), new(1280, 720), new(1920, 1080)];

    // In a plain array: a list of this type costs the first frame the compiling of its code.
    static ReadOnlySpan<Resolution> SupportedResolutions()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var list = new Resolution[Offered.Length + 1];
        int count = 0;
        foreach (var r in Offered)
            if (mw <= 0 || (r.Width <= mw && r.Height <= mh)) list[count++] = r;
        if (mw > 0 && mh > 0) list[count++] = new Resolution(mw, mh);
        return new ReadOnlySpan<Resolution>(list, 0, count);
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
