namespace Vellomar.Engine.Services;

/// <summary>
/// The display as game code sees it. Game code reads the size and asks for changes; the backend
/// reports the real size (<see cref="SetCurrent"/>), lists the supported resolutions, and drains the
/// requests with <see cref="TryTakeRequest"/> (the headless host honours them with <see cref="Apply"/>).
/// A request does not change <see cref="Width"/> or <see cref="Height"/> until the backend says so.
/// </summary>
public sealed class ScreenState
{
    // Requests in order, in a ring of our own: a framework queue of this type costs the first frame, which
    // drains it, the compiling of its code.
    private ScreenRequest[] _requests = new ScreenRequest[4];
    private int _first;
    private int _pending;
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

    public int PendingRequestCount => _pending;

    public void RequestResolution(int width, int height, bool fullScreen) =>
        Enqueue(new ScreenRequest(ScreenRequestKind.Resolution, width, height, fullScreen));

    public void RequestFullScreen(bool fullScreen) =>
        Enqueue(new ScreenRequest(ScreenRequestKind.FullScreen, Width, Height, fullScreen));

    public bool TryTakeRequest(out ScreenRequest request)
    {
        if (_pending == 0)
        {
            request = default;
            return false;
        }
        request = _requests[_first];
        _first = (_first + 1) % _requests.Length;
        _pending--;
        return true;
    }

    private void Enqueue(in ScreenRequest request)
    {
        if (_pending == _requests.Length)
        {
            var grown = new ScreenRequest[_requests.Length * 2];
            for (var i = 0; i < _pending; i++)
                grown[i] = _requests[(_first + i) % _requests.Length];
            _requests = grown;
            _first = 0;
        }
        _requests[(_first + _pending) % _requests.Length] = request;
        _pending++;
    }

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

    public void SetResolutions(IEnumerable<Resolution> supported) => SetResolutions([.. supported]);

    /// <summary>Takes the list without repeats, smallest first.</summary>
    public void SetResolutions(ReadOnlySpan<Resolution> supported)
    {
        // A handful of entries, given in the first frame: each is put in its place in turn, which needs none of the
        // hashing and sorting code the runtime would have to compile for this type first.
        var sorted = new Resolution[supported.Length];
        var count = 0;
        for (var i = 0; i < supported.Length; i++)
        {
            var r = supported[i];
            var at = 0;
            while (at < count && (sorted[at].Width < r.Width || (sorted[at].Width == r.Width && sorted[at].Height < r.Height)))
                at++;
            if (at < count && sorted[at].Width == r.Width && sorted[at].Height == r.Height)
                continue;
            for (var j = count; j > at; j--)
                sorted[j] = sorted[j - 1];
            sorted[at] = r;
            count++;
        }
        var list = new Resolution[count];
        for (var i = 0; i < count; i++)
            list[i] = sorted[i];
        _resolutions = list;
    }
}
