using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// One run of the game from start-up to quit: the world with its services (the file store and the
/// log in the data folder, the resources, the clock, audio and host), and the scene. The host steps it
/// frame by frame and shuts it down as the window closes.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "vellomar.log";
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    readonly IDisposable _logFile;
    bool _closed;

    GameSession(GameSessionOptions options, World world, ManualClock? clock, IDisposable logFile)
    {
        Options = options;
        World = world;
        ManualClock = clock;
        _logFile = logFile;
    }

    public GameSessionOptions Options { get; }
    public World World { get; }
    /// <summary>The clock when the session runs on set time (it advances with the frames); null on the system clock.</summary>
    public ManualClock? ManualClock { get; }
    public GameManager? GameManager => GameManager.Instance;
    /// <summary>The player chose to quit (the pause overlay's button): the host closes the session.</summary>
    public bool QuitRequested => GameContext.HasWorld && GameContext.Pause?.QuitRequested == true;

    /// <exception cref="GameStartupException">A resource the start-up needs is missing or malformed.</exception>
    public static GameSession Create(GameSessionOptions options, IAudioOutput audio, IHostBridge host)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (WritableFolder.Problem(options.DataDir) is { } why)
            throw new GameStartupException("the data folder " + options.DataDir + " cannot be written: " + why, new IOException(why));
        ManualClock? manual = options.ClockUnixSeconds is double s ? new ManualClock(Epoch.AddSeconds(s)) : null;
        IUtcClock clock = manual ?? (IUtcClock)new SystemClock();
        var log = new Log(clock);
        var logFile = log.AddFileSink(Path.Combine(options.DataDir, LogFileName));
        log.Info(Header(options, clock.UtcNow));
        var settings = GameSettings.Load(options.DataDir, log);
        if (options.Language != null) settings.SessionLanguage = options.Language;
        var mixer = new SoundMixer(audio) { ForceMute = options.Mute };
        mixer.Apply(settings);
        settings.Changed += () => mixer.Apply(settings);
        var world = new World(options.Seed, log)
        {
            UtcClock = clock,
            Resources = new ResourceStore(options.ResourcesDir),
            Audio = mixer,
            Host = host,
            DrawsNothing = !options.InWindow,
        };
        world.Store = new FileKeyValueStore(options.DataDir, log, clock, options.StoreDisk);
        PhysicsSystem.Of(world);
        EventSystem.Install(world);
        // A mouse drag on the desktop is a one-finger swipe, as on the phone.
        world.Input.PointerAsTouch = true;

        GameContext.Begin(world, options.Journal, options.DataDir, settings, mixer);
        GameText.Apply(world, settings.Language);
        settings.Changed += () => GameText.Apply(world, settings.Language);
        var session = new GameSession(options, world, manual, logFile);
        try
        {
            GameScene.Build(world);
        }
        catch (Exception e)
        {
            GameContext.StartupError ??= e;
        }
        if (GameContext.StartupError is { } error)
        {
            session.Close(flush: false);
            throw new GameStartupException("start-up failed: " + error.Message, error);
        }
        return session;
    }

    /// <summary>
    /// The first line of a session in the log: enough to start the same session again (seed, clock, folders),
    /// and what it ran on.
    /// </summary>
    public static string Header(GameSessionOptions options, DateTime clockStart)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        double unix = (clockStart - Epoch).TotalSeconds;
        string clock = options.ClockUnixSeconds is null
            ? Math.Floor(unix).ToString("0", inv) + " (system)"
            : unix.ToString("0.###", inv) + " (set)";
        return "session start: version " + options.Version
            + ", seed " + options.Seed.ToString(inv)
            + ", clock " + clock
            + ", data folder \"" + Path.GetFullPath(options.DataDir) + "\""
            + ", resources folder \"" + Path.GetFullPath(options.ResourcesDir) + "\""
            + (options.InWindow ? ", window" : ", headless");
    }

    /// <summary>One frame without input.</summary>
    public void Step(float deltaSeconds) => Step(deltaSeconds, default);

    /// <summary>One frame with what the host saw of the input devices.</summary>
    public void Step(float deltaSeconds, in InputFrame input)
    {
        var frame = input;
        if (frame.ScreenWidth == 0) frame = frame with { ScreenWidth = World.Screen.Width, ScreenHeight = World.Screen.Height };
        Options.Recorder?.Step(deltaSeconds, frame);
        World.Input.BeginFrame(frame);
        World.Step(deltaSeconds);
        ManualClock?.Advance(TimeSpan.FromSeconds(deltaSeconds));
    }

    /// <summary>Quits as the window's close does: the store is flushed, the log closed.</summary>
    public void Shutdown() => Close(flush: true);

    public void Dispose() => Shutdown();

    void Close(bool flush)
    {
        if (_closed) return;
        _closed = true;
        if (flush)
        {
            try
            {
                if (World.Store is FileKeyValueStore file) file.FlushNow();
                else World.Store.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { World.Log.Exception(e); }
        }
        // Syncs what was saved and ends the store's background work before the next session opens the folder.
        (World.Store as IDisposable)?.Dispose();
        _logFile.Dispose();
        World.Log.Dispose();
        GameContext.Reset();
    }
}
