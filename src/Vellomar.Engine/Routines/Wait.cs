namespace Vellomar.Engine;

/// <summary>What a timed routine waits for before its next step. A routine is an
/// <c>IEnumerator&lt;Wait&gt;</c>, so a wrong yield is a compile error.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { Frame, Seconds, RealSeconds, Until, Routine }

    internal readonly WaitKind Kind;
    internal readonly float Amount;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerator<Wait>? Nested;

    Wait(WaitKind kind, float amount, Func<bool>? condition, IEnumerator<Wait>? nested)
    {
        Kind = kind; Amount = amount; Condition = condition; Nested = nested;
    }

    /// <summary>Until the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Game seconds (scaled by the time scale). Zero still lasts until the next frame.</summary>
    public static Wait Seconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait cannot be negative");
        return new Wait(WaitKind.Seconds, seconds, null, null);
    }

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait cannot be negative");
        return new Wait(WaitKind.RealSeconds, seconds, null, null);
    }

    /// <summary>Until the condition holds (checked once a frame, from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)), null);

    /// <summary>Runs another routine to its end as part of this one.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Routine, 0f, null, routine ?? throw new ArgumentNullException(nameof(routine)));
}
