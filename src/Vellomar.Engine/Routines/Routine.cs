namespace Vellomar.Engine;

/// <summary>Handle of a running timed routine; belongs to the component that started it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<Wait>> Frames = new(2);
    internal Component? Owner;
    internal Wait Current;
    internal double ResumeAt;
    internal int LastStepFrame;

    public bool IsRunning { get; internal set; }

    /// <summary>Ends the routine; it takes no further steps.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner?.OwnedRoutines?.Remove(this);
        Owner = null;
        while (Frames.Count > 0) Frames.Pop().Dispose();
    }
}
