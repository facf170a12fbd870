namespace Vellomar.Engine;

/// <summary>Handle of a running timed routine; belongs to the component that started it.</summary>
public sealed class Routine
{
    // A field, not a readonly one: the stack is a mutable struct changed in place.
    internal BodyStack Frames;
    internal Component? Owner;
    internal Wait Current;
    internal double ResumeAt;
    internal int LastStepFrame;
    // Started without a handle: the scheduler may reuse it once it has ended.
    internal bool Pooled;

    public bool IsRunning { get; internal set; }

    /// <summary>Ends the routine; it takes no further steps.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (Owner?.OwnedRoutines is { } owned)
        {
            owned.Remove(this);
            // A component's list goes back once it has no routine left: objects made in play start their first without allocating.
            if (owned.Count == 0)
            {
                Owner.OwnedRoutines = null;
                RoutineScheduler.GiveBack(owned);
            }
        }
        Owner = null;
        while (Frames.Count > 0) Frames.Pop().Dispose();
    }

    internal void Recycle()
    {
        Current = default;
        ResumeAt = 0;
        LastStepFrame = 0;
        Pooled = false;
    }
}

/// <summary>
/// The bodies of a routine, innermost on top. Most routines never nest, so the outermost body sits in
/// a field and a real stack is made only for a nested routine: starting one allocates less.
/// </summary>
internal struct BodyStack
{
    IEnumerator<Wait>? _top;
    Stack<IEnumerator<Wait>>? _below;

    public readonly int Count => _top == null ? 0 : 1 + (_below?.Count ?? 0);

    public void Push(IEnumerator<Wait> body)
    {
        if (_top != null) (_below ??= new Stack<IEnumerator<Wait>>(2)).Push(_top);
        _top = body;
    }

    public readonly IEnumerator<Wait> Peek() => _top ?? throw new InvalidOperationException("no routine body");

    public IEnumerator<Wait> Pop()
    {
        var top = Peek();
        _top = _below is { Count: > 0 } below ? below.Pop() : null;
        return top;
    }
}
