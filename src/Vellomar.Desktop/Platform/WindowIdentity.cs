using System.Runtime.InteropServices;
using Raylib_cs;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Platform;

/// <summary>How the desktop knows the window: its icon in several sizes, and on X11 the instance name "vellomar"
/// that the desktop entry's StartupWMClass names, so a dock groups the window under the entry.</summary>
internal static partial class WindowIdentity
{
    public const string Name = "vellomar";
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Before the window opens: the window library takes the X11 instance name from RESOURCE_NAME.</summary>
    public static void NameTheWindow()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("RESOURCE_NAME") is not null)
            return;
        try { _ = SetEnv("RESOURCE_NAME", Name, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Reads the icon in every size there is; needs no window, so it runs while the window opens.</summary>
    public static Image[] LoadIcons(string resourcesDir)
    {
        var images = new List<Image>();
        foreach (int size in IconSizes)
        {
            var path = IconPath(resourcesDir, size);
            if (!File.Exists(path)) continue;
            var image = Raylib.LoadImage(path);
            if (image.Width != size || image.Height != size) { Raylib.UnloadImage(image); continue; }
            // The window library wants 8-bit RGBA pixels.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images.ToArray();
    }

    /// <summary>After the window opens; frees the images. A missing or unreadable icon only costs the icon.</summary>
    public static unsafe void SetIcon(Image[] images, string resourcesDir, Log log)
    {
        if (images.Length == 0)
        {
            log.Warning("no window icon in " + Path.Combine(resourcesDir, "Sprites", "Icon"));
            return;
        }
        fixed (Image* first = images)
            Raylib.SetWindowIcons(first, images.Length);
        Free(images);
    }

    public static void Free(Image[] images)
    {
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    public static string IconPath(string resourcesDir, int size) =>
        Path.Combine(resourcesDir, "Sprites", "Icon", $"vellomar_{size}.png");

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
