namespace Vellomar.Desktop.Platform;

/// <summary>Where saves, logs, window settings and screenshots go.</summary>
public static class DataFolder
{
    public static string Resolve(string? fromCommandLine, Func<string, string?> getEnvironment)
    {
        if (!string.IsNullOrEmpty(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = getEnvironment("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "vellomar");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vellomar");
    }

    public static string Screenshots(string dataDir) => Path.Combine(dataDir, "screenshots");
}
