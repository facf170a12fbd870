namespace Vellomar.Engine.Services;

/// <summary>
/// Device features the game triggers. Vibrations are queued for the backend to drain
/// (<see cref="TryTakeVibration"/>) and counted, so a headless test can see that one happened.
/// </summary>
public sealed class DeviceState
{
    private readonly Queue<VibrationKind> _pending = new();

    public int ShortVibrations { get; private set; }

    public int LongVibrations { get; private set; }

    public void Vibrate(VibrationKind kind)
    {
        if (kind == VibrationKind.Long)
            LongVibrations++;
        else
            ShortVibrations++;
        _pending.Enqueue(kind);
    }

    public bool TryTakeVibration(out VibrationKind kind) => _pending.TryDequeue(out kind);
}
