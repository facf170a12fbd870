namespace Vellomar.Desktop.Launch;

/// <summary>What the command line asked for. Null means "not given": saved settings or defaults apply.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? ResourcesDir { get; init; }
    public int? Seed { get; init; }
    public long? ClockUnixSeconds { get; init; }
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>True for --fullscreen, false for --windowed.</summary>
    public bool? FullScreen { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Mute { get; init; }
    /// <summary>Draw the built-in test scene instead of the game (renderer checks and benchmarks).</summary>
    public bool Demo { get; init; }
    public bool Autoplay { get; init; }
    public double? Seconds { get; init; }
    /// <summary>Write the session's frame times and input as a headless script here.</summary>
    public string? RecordPath { get; init; }
}
