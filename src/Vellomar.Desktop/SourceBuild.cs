using Vellomar.Engine.Services;

namespace Vellomar.Desktop;

/// <summary>
/// Builds the frame source on a thread of its own while the window thread opens the window. The source
/// is handed over only by <see cref="Wait"/>, after the builder's thread has ended, so the two threads
/// never use the world at the same time.
/// </summary>
internal sealed class SourceBuild
{
    // Building runs deep recursions (scene copies, content readers): as much stack as the main thread has.
    const int StackBytes = 8 * 1024 * 1024;

    readonly Thread _thread;
    IFrameSource? _source;
    Exception? _error;

    SourceBuild(Func<IAudioOutput, Log, IFrameSource> create, Func<IAudioOutput> openAudio, Log startupLog, Action<IFrameSource>? built)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _source = create(openAudio(), startupLog);
                built?.Invoke(_source);
                // Most of what the build allocated is garbage by now (the definitions' texts and documents):
                // collected and given back to the system while the window is still opening, it stays out of the
                // process's peak (2 MB), and the first frame does not wait for it.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
            catch (Exception e) { _error = e; }
        }, StackBytes)
        { Name = "session build", IsBackground = true };
    }

    /// <summary>
    /// Starts the build: <paramref name="openAudio"/> first (opening a sound device, or finding there is none, takes
    /// 10-50 ms), then the source. <paramref name="built"/> runs on the builder's thread with the source, before the
    /// hand-over.
    /// </summary>
    public static SourceBuild Start(Func<IAudioOutput, Log, IFrameSource> create, Func<IAudioOutput> openAudio, Log startupLog, Action<IFrameSource>? built = null)
    {
        var build = new SourceBuild(create, openAudio, startupLog, built);
        build._thread.Start();
        return build;
    }

    /// <summary>Waits for the build; returns why it failed, or null with the source.</summary>
    public Exception? Wait(out IFrameSource? source)
    {
        _thread.Join();
        source = _source;
        return _error;
    }
}
