using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>How to start a game session; the command line fills these.</summary>
public sealed class GameSessionOptions
{
    /// <summary>The writable data folder: the store, the log, the keyed text file.</summary>
    public string DataDir { get; set; } = UserDataFolder.Default(System.Environment.GetEnvironmentVariable);

    /// <summary>The game's resource folder; by default the "Resources" folder beside the game assembly.</summary>
    public string ResourcesDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Seed of the game rules' random generator.</summary>
    public int Seed { get; set; }

    /// <summary>When set, the UTC clock starts here (seconds since 1970) and moves only with the frames.</summary>
    public double? ClockUnixSeconds { get; set; }

    /// <summary>True when a window shows the session (the log's session header says which); without one, work that only feeds the picture is left out.</summary>
    public bool InWindow { get; set; }

    /// <summary>The game's version, for the log's session header.</summary>
    public string Version { get; set; } = GameVersion.Display;

    /// <summary>Writes every frame's time and input as a script (<c>--record FILE</c>); null records nothing.</summary>
    public SessionRecorder? Recorder { get; set; }

    /// <summary>Where the game's events go for the runner's dumps; null keeps none.</summary>
    public EventJournal? Journal { get; set; }

    /// <summary>A bot plays the game (<c>--autoplay</c>); a script's input, when given, wins over it.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Game seconds after which a headless run stops (<c>--seconds S</c>); null runs the script to its end.</summary>
    public double? Seconds { get; set; }

    /// <summary>Where the store's file operations go; null is the real disk. Tests and benchmarks stand in a failing or slow one.</summary>
    public StoreDisk? StoreDisk { get; set; }

    /// <summary>No sound for the session whatever the settings say (<c>--mute</c>).</summary>
    public bool Mute { get; set; }

    /// <summary>The language for the session (<c>--lang</c>: "zh" or "en"); null uses the saved setting.</summary>
    public string? Language { get; set; }

    public GameSessionOptions Clone() => (GameSessionOptions)MemberwiseClone();
}
