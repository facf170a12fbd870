namespace Vellomar.Engine.UI;

/// <summary>Dissolves the graphic on its object: at <see cref="EffectFactor"/> 0 it is whole, at 1 gone.
/// <see cref="Play"/> runs the factor from 0 to 1 over <see cref="Duration"/>. The renderer draws the look
/// (noise threshold, edge colour); this component owns the state and the timing.</summary>
public sealed class UIDissolve : Component, IFrameUpdate
{
    float _factor;

    public float Duration = 1f;
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UseRealTime;
    /// <summary>Width of the burning edge, 0..1 of the noise range.</summary>
    public float EdgeWidth = 0.5f;
    public float Softness = 0.5f;
    public Color EdgeColor = new(1f, 0.6f, 0.2f, 1f);

    public float EffectFactor
    {
        get => _factor;
        set => _factor = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Plays the dissolve; from the beginning when <paramref name="restart"/>, else from the current factor.</summary>
    public void Play(bool restart = true)
    {
        if (restart) _factor = 0f;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Stops and shows the graphic whole again.</summary>
    public void Reset()
    {
        IsPlaying = false;
        _factor = 0f;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!IsPlaying) return;
        float dt = UseRealTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        _factor = Duration > 0f ? MathF.Min(1f, _factor + dt / Duration) : 1f;
        if (_factor >= 1f) IsPlaying = false;
    }
}
