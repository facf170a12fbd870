namespace Vellomar.Engine.Services;

/// <summary>The per-user data folder of the game when no folder is given.</summary>
public static class UserDataFolder
{
    /// <summary>
    /// On Linux and the BSDs the XDG rule: <c>$XDG_DATA_HOME/vellomar</c>, where a relative or empty
    /// XDG_DATA_HOME is ignored in favour of <c>~/.local/share</c>; elsewhere the platform's local
    /// application data folder, <c>Vellomar</c> in it.
    /// </summary>
    public static string Default(Func<string, string?> getEnvironment)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = getEnvironment("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "vellomar");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vellomar");
    }
}
