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
    /// <summary>"zh" or "en" for this session; null uses the saved setting.</summary>
    public string? Language { get; init; }
    /// <summary>Draw the built-in test scene instead of the game (renderer checks and benchmarks).</summary>
    public bool Demo { get; init; }
    public bool Autoplay { get; init; }
    public double? Seconds { get; init; }
    /// <summary>Write the session's frame times and input as a headless script here.</summary>
    public string? RecordPath { get; init; }
    /// <summary>UI sprites and the font each in a texture of their own, not packed into atlas pages.</summary>
    public bool NoAtlas { get; init; }
    /// <summary>
    /// Texts and fills join the sprites' draw calls through the page shader (a benchmark's third form): it reads two
    /// textures a pixel, which on a software renderer costs more than the texture switches it saves.
    /// </summary>
    public bool TextsShareCalls { get; init; }

    /// <summary>
    /// Every path made absolute against <paramref name="startFolder"/>, the folder the game was started from, so no
    /// later change of the working folder can move a file the player named. "-" (standard input) stays.
    /// </summary>
    public LaunchOptions WithPathsFrom(string startFolder) => this with
    {
        DataDir = Full(DataDir, startFolder),
        ResourcesDir = Full(ResourcesDir, startFolder),
        ScriptPath = ScriptPath == "-" ? ScriptPath : Full(ScriptPath, startFolder),
        ScreenshotPath = Full(ScreenshotPath, startFolder),
        RecordPath = Full(RecordPath, startFolder),
    };

    static string? Full(string? path, string folder) => string.IsNullOrEmpty(path) ? path : Path.GetFullPath(path, folder);
}
