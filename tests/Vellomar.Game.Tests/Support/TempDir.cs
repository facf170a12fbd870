/*
 * Makes a GUID-named folder under the system temp path, deleted on Dispose.
 */
namespace Vellomar.Game.Tests.Support;

/// <summary>A fresh folder that is removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initializers run first, so Path is already set.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vellomar-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder already gone also raises an IOException, so disposing twice is harmless.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
