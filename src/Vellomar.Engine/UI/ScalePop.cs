using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>A short pop of the object's scale: from <see cref="StartScale"/> out to <see cref="PeakScale"/>
/// (the first <see cref="PeakAt"/> of the time, easing out) and on to <see cref="EndScale"/> (easing in).</summary>
public sealed class ScalePop : Component, IFrameUpdate
{
    [NotCopied] float _elapsed;

    public float Duration = 0.3f;
    public float StartScale = 1f;
    public float PeakScale = 1.2f;
    public float EndScale = 1f;
    public float PeakAt = 0.5f;
    public bool UseRealTime;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        _elapsed = 0f;
        IsPlaying = true;
        Apply(0f);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    void IFrameUpdate.OnFrame()
    {
        if (!IsPlaying) return;
        _elapsed += UseRealTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        float t = Duration > 0f ? MathF.Min(1f, _elapsed / Duration) : 1f;
        Apply(t);
        if (t >= 1f) IsPlaying = false;
    }

    void Apply(float t)
    {
        float peak = Math.Clamp(PeakAt, 0f, 1f);
        float s;
        if (t < peak && peak > 0f)
        {
            float u = t / peak;
            s = StartScale + (PeakScale - StartScale) * (1f - (1f - u) * (1f - u));
        }
        else
        {
            float u = peak < 1f ? (t - peak) / (1f - peak) : 1f;
            s = PeakScale + (EndScale - PeakScale) * u * u;
        }
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
