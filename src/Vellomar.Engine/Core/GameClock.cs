namespace Vellomar.Engine;

/// <summary>Time as the frame loop sees it. Use <see cref="Time"/> and <see cref="DeltaTime"/> for game rules
/// (they pause and scale with <see cref="TimeScale"/>), <see cref="RealTime"/> for UI and real-time tweens.</summary>
public sealed class GameClock
{
    double _time, _realTime, _fixedTime;
    float _timeScale = 1f;

    /// <summary>Length of one fixed physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the loop accepts; longer frames are clamped (a pause in the debugger, a stall).</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;
    /// <summary>Most fixed steps per frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; internal set; }
    public float Time => (float)_time;
    public double TimeAsDouble => _time;
    public float RealTime => (float)_realTime;
    public double RealTimeAsDouble => _realTime;
    public float FixedTime => (float)_fixedTime;
    public bool InFixedStep { get; internal set; }

    float _frameDelta, _unscaledDelta;

    /// <summary>Game seconds since the last frame (inside a fixed step: the fixed step length).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime => _unscaledDelta;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(TimeScale), value, "time scale must be zero or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        FrameCount++;
        _unscaledDelta = realDelta;
        _realTime += realDelta;
        _frameDelta = realDelta * _timeScale;
        _time += _frameDelta;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;
}
