using System.Runtime.InteropServices;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not offer. A software GL sets up every triangle on the calling thread and shades
/// pixels on its worker threads only once the frame is handed over; handed over in parts, the workers shade one
/// part while the next is set up, instead of all of it after all of it. Taken from raylib's GL loader or the
/// system's GL library, as <see cref="GlTextures"/> is; without it, nothing is handed over early and the frame is
/// drawn as before.
/// </summary>
internal static unsafe class GlSubmit
{
    static readonly delegate* unmanaged<void> GlFlush;

    static GlSubmit()
    {
        // Raylib's own loaded entry point first, where its library shows it: the system's GL library then need not
        // be loaded beside the one the window uses.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot) && *(nint*)slot != 0)
        {
            GlFlush = (delegate* unmanaged<void>)*(nint*)slot;
            return;
        }
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var flush))
            {
                GlFlush = (delegate* unmanaged<void>)flush;
                return;
            }
    }

    /// <summary>Hands what was drawn so far to the GL (raylib's own batch must have been drawn first).</summary>
    public static void Flush()
    {
        if (GlFlush != null) GlFlush();
    }
}
