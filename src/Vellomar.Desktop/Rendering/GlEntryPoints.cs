using System.Runtime.InteropServices;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// GL calls raylib does not wrap. First the entry points raylib's own loader found for the window's context,
/// where its library shows them (Linux): the system's GL library then need not be loaded beside the one the window
/// uses (0.4 MB). Else the system's GL library, which every GL context on the platform serves. Ask once the window
/// is open: before, raylib's loader has found nothing.
/// </summary>
internal static unsafe class GlEntryPoints
{
    /// <summary>The call's entry point; not <see cref="GlEntry.Found"/> when neither library has it.</summary>
    public static GlEntry Find(string name)
    {
        if (Window.Library != 0 && NativeLibrary.TryGetExport(Window.Library, "glad_" + name, out var slot) && *(nint*)slot != 0)
            return new GlEntry((nint*)slot, 0);
        return new GlEntry(null, SystemLibrary.Handle != 0 && NativeLibrary.TryGetExport(SystemLibrary.Handle, name, out var entry) ? entry : 0);
    }

    static class Window
    {
        public static readonly nint Library = NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib) ? lib : 0;
    }

    // Loaded only when raylib's loader does not answer.
    static class SystemLibrary
    {
        public static readonly nint Handle = Load();

        static nint Load()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var name in names)
                if (NativeLibrary.TryLoad(name, out var lib)) return lib;
            return 0;
        }
    }
}

/// <summary>
/// A GL call's entry point. One raylib's loader found is read from its slot at each call: the loader fills the
/// slots again for every window, and closing a window can unload the GL library the last one's entry points were in.
/// </summary>
internal readonly unsafe struct GlEntry(nint* slot, nint direct)
{
    public bool Found => slot != null || direct != 0;

    /// <summary>The entry point for the window open now (0 when not found).</summary>
    public nint Address => slot != null ? *slot : direct;
}
