namespace Vellomar.Engine.Services;

/// <summary>
/// Device features the game triggers. Vibrations are queued for the backend to drain
/// (<see cref="TryTakeVibration"/>) and counted, so a headless test can see that one happened. A backend
/// that never drains (a headless run, a desktop without a motor) finds only the last few: the queue is
/// bounded, so a long session does not grow it without end.
/// </summary>
public sealed class DeviceState
{
    public const int MaxPending = 16;

    private readonly Queue<VibrationKind> _pending = new(MaxPending);

    public int ShortVibrations { get; private set; }

    public int LongVibrations { get; private set; }

    public void Vibrate(VibrationKind kind)
    {
        if (kind == VibrationKind.Long)
            LongVibrations++;
        else
            ShortVibrations++;
        // A pulse nobody took by now is stale: the oldest goes.
        if (_pending.Count == MaxPending)
            _pending.Dequeue();
        _pending.Enqueue(kind);
    }

    public bool TryTakeVibration(out VibrationKind kind) => _pending.TryDequeue(out kind);
}
