using System.Collections.Concurrent;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Decodes sprite files, mip chain included, on worker threads ahead of their upload: decoding is most of a
/// texture's cost and needs no window, while the upload must happen on the window's thread. An image asked for
/// before it was started is decoded on the spot, as before.
/// </summary>
internal sealed unsafe class ImageDecoder : IDisposable
{
    /// <summary>A decoded image, and whether every one of its pixels is fully opaque.</summary>
    public readonly record struct Decoded(Image Image, bool IsOpaque);

    readonly ConcurrentDictionary<string, Task<Decoded>> _started = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the file unless it is decoding already; any thread may call this.</summary>
    public void Start(string path) => _started.GetOrAdd(path, p => Task.Run(() => Decode(p)));

    /// <summary>True when the file's decoding was started and has finished, so that taking it does not wait.</summary>
    public bool IsReady(string path) => _started.TryGetValue(path, out var task) && task.IsCompleted;

    public bool IsStarted(string path) => _started.ContainsKey(path);

    /// <summary>The decoded image, now the caller's to unload; waits for a decoding under way. Invalid if the file is unreadable.</summary>
    public Decoded Take(string path) => _started.TryRemove(path, out var task) ? task.GetAwaiter().GetResult() : Decode(path);

    public static Decoded Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return new Decoded(image, false);
        bool opaque = IsOpaque(image);
        // The mip chain is made on the CPU and uploaded with the image: asking the driver to build it costs
        // 70-90 ms a texture on a software renderer, whatever the size.
        Raylib.ImageMipmaps(ref image);
        return new Decoded(image, opaque);
    }

    static bool IsOpaque(Image image)
    {
        if (image.Format == PixelFormat.UncompressedR8G8B8 || image.Format == PixelFormat.UncompressedGrayscale) return true;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    /// <summary>Frees what was decoded and never taken.</summary>
    public void Dispose()
    {
        foreach (var path in _started.Keys)
            if (_started.TryRemove(path, out var task)) Raylib.UnloadImage(task.GetAwaiter().GetResult().Image);
    }
}
