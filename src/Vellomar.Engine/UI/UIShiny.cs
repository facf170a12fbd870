namespace Vellomar.Engine.UI;

/// <summary>A band of light sweeping across the graphic on its object. <see cref="Location"/> runs from 0
/// (before the left edge) to 1 (past the right) over <see cref="Duration"/>, then, with <see cref="Loop"/>,
/// starts again after <see cref="LoopDelay"/>. The renderer draws the band.</summary>
public sealed class UIShiny : Component, IFrameUpdate
{
    [NotCopied] float _wait;

    public float Duration = 1f;
    public bool Loop = true;
    public float LoopDelay = 1f;
    public bool PlayOnEnable;
    public bool UseRealTime;
    /// <summary>Band width as a share of the graphic.</summary>
    public float Width = 0.25f;
    /// <summary>Angle of the band in degrees.</summary>
    public float Rotation = 135f;
    public float Softness = 1f;
    public float Brightness = 1f;

    public float Location { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Starts the sweep from its beginning.</summary>
    public void Play()
    {
        Location = 0f;
        _wait = 0f;
        IsPlaying = true;
    }

    /// <summary>Stops the sweep and takes the band off the graphic.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Location = 0f;
        _wait = 0f;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!IsPlaying) return;
        float dt = UseRealTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        if (_wait > 0f)
        {
            _wait -= dt;
            if (_wait > 0f) return;
            dt = -_wait;
            _wait = 0f;
            Location = 0f;
        }
        Location = Duration > 0f ? MathF.Min(1f, Location + dt / Duration) : 1f;
        if (Location < 1f) return;
        if (Loop) _wait = MathF.Max(LoopDelay, 1e-6f);
        else IsPlaying = false;
    }
}
