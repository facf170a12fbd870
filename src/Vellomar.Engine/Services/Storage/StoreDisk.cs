namespace Vellomar.Engine.Services;

/// <summary>
/// The file operations of <see cref="FileKeyValueStore"/>: the real disk by default. Tests and
/// benchmarks stand in a disk that fails or is slow by overriding what they need.
/// </summary>
public class StoreDisk
{
    public static StoreDisk Real { get; } = new();

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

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
}
