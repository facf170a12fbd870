using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vellomar.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own error printer quiet while the device is opened: without a sound card it
/// writes some thirty lines to standard error before we can say, once, that the game plays silently.
/// Only the opening is covered; the library's default printer is back afterwards.
/// </summary>
internal static unsafe class AlsaErrors
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    /// <summary>Silences the library until the result is disposed; does nothing where it is not installed.</summary>
    public static IDisposable Silenced()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return Restore.None;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            NativeLibrary.Free(library);
            return Restore.None;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        // The printer is variadic; one that takes only the fixed arguments is called the same way on Linux.
        setHandler((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Ignore);
        return new Restore(library, setHandler);
    }

    sealed class Restore(nint library, delegate* unmanaged[Cdecl]<nint, int> setHandler) : IDisposable
    {
        public static readonly IDisposable None = new Restore(0, null);

        public void Dispose()
        {
            if (library == 0) return;
            setHandler(0); // null puts the default printer back
            NativeLibrary.Free(library);
            library = 0;
        }
    }
}
