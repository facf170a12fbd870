namespace Vellomar.Engine;

/// <summary>Opt-in per-frame work. Called once a frame, in creation order, while the component is enabled
/// and its object is active, after its <see cref="Component.OnFirstActive"/>.</summary>
public interface IFrameUpdate
{
    void OnFrame();
}

/// <summary>Opt-in fixed-step work (0.02 s of game time per step by default), run before contacts are reported.</summary>
public interface IFixedStep
{
    void OnFixedStep();
}

/// <summary>A world-wide system stepped by the frame loop (physics, UI input…).</summary>
public interface IWorldSystem
{
    /// <summary>After input is read, before the fixed steps.</summary>
    void OnInput() { }
    /// <summary>After the fixed-step callbacks of one step (contacts are reported here).</summary>
    void OnAfterFixedStep() { }
    /// <summary>At the very end of the frame, after deferred destroys.</summary>
    void OnEndFrame() { }
}
