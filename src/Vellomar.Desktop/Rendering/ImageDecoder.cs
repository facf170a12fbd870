using System.Collections.Concurrent;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Decodes sprite files, mip chain included, on worker threads ahead of their upload: decoding is most of a
/// texture's cost and needs no window, while the upload must happen on the window's thread. An image asked for
/// before it was started is decoded on the spot, as before.
/// </summary>
internal sealed class ImageDecoder : IDisposable
{
    readonly ConcurrentDictionary<string, Task<Image>> _started = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the file unless it is decoding already; any thread may call this.</summary>
    public void Start(string path) => _started.GetOrAdd(path, p => Task.Run(() => Decode(p)));

    /// <summary>True when the file's decoding was started and has finished, so that taking it does not wait.</summary>
    public bool IsReady(string path) => _started.TryGetValue(path, out var task) && task.IsCompleted;

    public bool IsStarted(string path) => _started.ContainsKey(path);

    /// <summary>The decoded image, now the caller's to unload; waits for a decoding under way. Invalid if the file is unreadable.</summary>
    public Image Take(string path) => _started.TryRemove(path, out var task) ? task.GetAwaiter().GetResult() : Decode(path);

    public static Image Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        // The mip chain is made on the CPU and uploaded with the image: asking the driver to build it costs
        // 70-90 ms a texture on a software renderer, whatever the size.
        if (Raylib.IsImageValid(image)) Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Frees what was decoded and never taken.</summary>
    public void Dispose()
    {
        foreach (var path in _started.Keys)
            if (_started.TryRemove(path, out var task)) Raylib.UnloadImage(task.GetAwaiter().GetResult());
    }
}
