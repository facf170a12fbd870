namespace Vellomar.Desktop.Tests.Support;

/// <summary>A window test that sends real pointer input through xdotool (Debian <c>xdotool</c>; <c>./test.sh</c> installs it).</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public static string? Xdotool { get; } = GameProcess.FindOnPath("xdotool");

    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "window tests run on Linux under Xvfb";
        else if (!GameProcess.CanOpenWindow)
            Skip = "no display and no xvfb-run: install xvfb (apt-get install xvfb) to run the window tests";
        else if (Xdotool is null)
            Skip = "xdotool not found: install it (apt-get install xdotool) to run the pointer tests";
    }
}
