using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// The world and the platform services of the running session, for the game's static helpers
/// (<see cref="Global"/>, <see cref="GameData"/>, the content tables) that have no scene object to
/// reach them through. Set when a session is created; <see cref="Reset"/> clears every static of the
/// game (the list is <see cref="ProcessState"/>) so that a second session in the same process (a
/// relaunch, the next test) starts clean.
/// </summary>
public static class GameContext
{
    static World? _world;

    public static World World => _world ?? throw new InvalidOperationException("no game session is running");
    public static bool HasWorld => _world != null;
    public static IKeyValueStore Store => World.Store;
    public static ResourceStore Resources => World.Resources;
    public static IUtcClock UtcClock => World.UtcClock;
    public static DeviceState Device => World.Device;
    public static EventJournal Journal { get; private set; } = new();
    public static StateDump Dump { get; private set; } = new();
    /// <summary>The writable data folder ("petlockinfo.txt", the log); null in sessions without one.</summary>
    public static string? DataDir { get; private set; }

    /// <summary>The player's settings of the session (volumes, shake, language, lane keys…).</summary>
    public static GameSettings Settings { get; private set; } = new();
    /// <summary>The sound path every volume setting acts on; null in sessions built without one.</summary>
    public static SoundMixer? Mixer { get; private set; }
    /// <summary>Pauses and resumes a run; null before the scene is built.</summary>
    public static PauseControl? Pause { get; internal set; }
    /// <summary>The keyboard and gamepad focus of the panels; null before the scene is built.</summary>
    public static FocusControl? Focus { get; internal set; }

    /// <summary>Why the start-up did not complete, if it did not.</summary>
    public static Exception? StartupError { get; internal set; }

    /// <summary>Clears the game's statics and takes the world of a new session.</summary>
    public static void Begin(World world, EventJournal? journal = null, string? dataDir = null, GameSettings? settings = null, SoundMixer? mixer = null)
    {
        Reset();
        _world = world;
        Settings = settings ?? new GameSettings();
        Mixer = mixer;
        Journal = journal ?? new EventJournal();
        DataDir = dataDir;
        var j = Journal;
        // Every log line reaches the journal, so a script sees what a developer would see in the console.
        world.Log.SubscribeMainThread(m => j.Add("log", LevelName(m.Level), "text", m.Text));
    }

    /// <summary>Forgets the session: every process-wide value back to its first state (<see cref="ProcessState"/>).</summary>
    public static void Reset() => ProcessState.Reset();

    internal static void ClearSession()
    {
        _world = null;
        Journal = new EventJournal();
        Dump = new StateDump();
        DataDir = null;
        StartupError = null;
        Settings = new GameSettings();
        Mixer = null;
        Pause = null;
        Focus = null;
    }

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Assert => "assert",
        LogLevel.Warning => "warning",
        LogLevel.Exception => "exception",
        _ => "info",
    };
}
