using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vellomar.Engine.Services;

/// <summary>
/// The file operations of <see cref="FileKeyValueStore"/>: the real disk by default. Tests and
/// benchmarks stand in a disk that fails or is slow by overriding what they need. The journal
/// operations run on the frame; the others on the store's background sync, at load and at quit.
/// </summary>
public class StoreDisk
{
    public static StoreDisk Real { get; } = new();

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Opens (or creates) a journal file to be overwritten in place for the rest of the session.</summary>
    public virtual SafeFileHandle OpenJournal(string path) =>
        File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read | FileShare.Delete);

    /// <summary>Overwrites a journal file with one entry in place (no new file, no rename: cheap enough for a frame).</summary>
    public virtual void WriteJournal(SafeFileHandle journal, ReadOnlySpan<byte> entry)
    {
        RandomAccess.Write(journal, entry, 0);
        // The entry's header gives its length; cutting an older, longer entry's tail only keeps the file tidy.
        if (RandomAccess.GetLength(journal) > entry.Length)
            RandomAccess.SetLength(journal, entry.Length);
    }

    /// <summary>Creates or truncates the file and writes the bytes; with <paramref name="sync"/> they are
    /// on the device when this returns.</summary>
    public virtual void Write(string path, ReadOnlySpan<byte> bytes, bool sync)
    {
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        if (sync)
            RandomAccess.FlushToDisk(handle);
    }

    /// <summary>Puts <paramref name="source"/> in the place of <paramref name="destination"/>, which becomes
    /// <paramref name="backup"/>; the destination name always names a whole file.</summary>
    public virtual void Replace(string source, string destination, string backup)
    {
        if (File.Exists(destination))
            File.Replace(source, destination, backup, ignoreMetadataErrors: true);
        else
            File.Move(source, destination);
    }

    /// <summary>
    /// Replaces a small file as a whole, safe from a kill and from a power cut: the bytes go to
    /// <c>PATH.tmp</c>, are forced to the device, and the temporary file is renamed over the path,
    /// then the folder is forced. A reader finds the old file or the new one, never a torn one.
    /// For settings and the like; the store's own writes are more careful still.
    /// </summary>
    public void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        try
        {
            Write(temp, bytes, sync: true);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The caller hears of the first failure; a stale temporary file does no harm.
            }
            throw;
        }
        SyncFolder(Path.GetDirectoryName(full)!);
    }

    /// <summary>Forces the folder's entries (a rename) to the device where the system needs that asked
    /// separately. Best effort: a file system that cannot do it keeps the rename in its own time.</summary>
    public virtual void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return;
        var fd = Posix.Open(folder, 0);
        if (fd < 0)
            return;
        _ = Posix.FileSync(fd); // best effort, as above
        _ = Posix.Close(fd);
    }

    private static class Posix
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FileSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
