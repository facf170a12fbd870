namespace Vellomar.Engine.Services;

/// <summary>
/// The display as game code sees it. Game code reads the size and asks for changes; the backend
/// reports the real size (<see cref="SetCurrent"/>), lists the supported resolutions, and drains the
/// requests with <see cref="TryTakeRequest"/> (the headless host honours them with <see cref="Apply"/>).
/// A request does not change <see cref="Width"/> or <see cref="Height"/> until the backend says so.
/// </summary>
public sealed class ScreenState
{
    private readonly Queue<ScreenRequest> _requests = new();
    private Resolution[] _resolutions = [];

    public ScreenState(int width, int height, bool fullScreen = false)
    {
        SetCurrent(width, height, fullScreen);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>Supported resolutions, smallest to largest (by width, then height).</summary>
    public IReadOnlyList<Resolution> Resolutions => _resolutions;

    public bool AutoRotate { get; set; }

    public bool AllowPortrait { get; set; } = true;

    public bool AllowPortraitUpsideDown { get; set; } = true;

    public bool AllowLandscapeLeft { get; set; } = true;

    public bool AllowLandscapeRight { get; set; } = true;

    public int PendingRequestCount => _requests.Count;

    public void RequestResolution(int width, int height, bool fullScreen) =>
        _requests.Enqueue(new ScreenRequest(ScreenRequestKind.Resolution, width, height, fullScreen));

    public void RequestFullScreen(bool fullScreen) =>
        _requests.Enqueue(new ScreenRequest(ScreenRequestKind.FullScreen, Width, Height, fullScreen));

    public bool TryTakeRequest(out ScreenRequest request) => _requests.TryDequeue(out request);

    /// <summary>Takes a request as done, for backends that can honour anything.</summary>
    public void Apply(in ScreenRequest request)
    {
        if (request.Kind == ScreenRequestKind.Resolution)
            SetCurrent(request.Width, request.Height, request.FullScreen);
        else
            FullScreen = request.FullScreen;
    }

    public void SetCurrent(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }

    public void SetResolutions(IEnumerable<Resolution> supported)
    {
        var list = new List<Resolution>(new HashSet<Resolution>(supported));
        list.Sort(static (a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        _resolutions = list.ToArray();
    }
}
