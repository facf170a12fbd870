namespace Vellomar.Desktop.Platform;

/// <summary>Whether a window can be opened at all, asked before the window library gets a chance to crash.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise the message to print.</summary>
    public static string? Problem(Func<string, string?> getEnvironment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(getEnvironment("DISPLAY")) || !string.IsNullOrEmpty(getEnvironment("WAYLAND_DISPLAY")))
            return null;
        return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can be opened. "
             + "Run under a desktop session or a virtual display (xvfb-run -a ...), or use --headless.";
    }
}
