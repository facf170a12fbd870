using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Platform;

/// <summary>Where saves, logs, window settings and screenshots go.</summary>
public static class DataFolder
{
    /// <summary>The folder given on the command line, else the user's data folder.</summary>
    public static string Resolve(string? fromCommandLine, Func<string, string?> getEnvironment) =>
        !string.IsNullOrEmpty(fromCommandLine) ? Path.GetFullPath(fromCommandLine) : UserDataFolder.Default(getEnvironment);

    public static string Screenshots(string dataDir) => Path.Combine(dataDir, "screenshots");
}
