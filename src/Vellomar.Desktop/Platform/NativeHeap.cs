using System.Runtime.InteropServices;

namespace Vellomar.Desktop.Platform;

/// <summary>
/// Tunes the C allocator (glibc) that the window library and the GL driver allocate from. By default, freeing
/// a large block (a decoded sprite, the font atlas) raises the size from which blocks are mapped on their own, so
/// the next images of that size stay in the heap once freed and keep the process larger than it needs to be.
/// </summary>
internal static unsafe class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3;
    const int MapFromBytes = 128 * 1024;
    // The heap keeps this much free at its top, so that blocks freed and taken again every frame cost no system call.
    const int KeepFreeBytes = 32 * 1024 * 1024;

    /// <summary>Blocks of 128 KiB and more go back to the system when freed; elsewhere than glibc this does nothing.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var export)) return;
        var mallopt = (delegate* unmanaged<int, int, int>)export;
        mallopt(TrimThreshold, KeepFreeBytes);
        mallopt(MmapThreshold, MapFromBytes);
    }
}
