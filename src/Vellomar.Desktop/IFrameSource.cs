using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop;

/// <summary>What the window drives: the game, or the built-in test scene.</summary>
public interface IFrameSource
{
    World World { get; }

    /// <summary>The screen the game reads and sends resolution requests to, if it has one.</summary>
    ScreenState? Screen { get; }

    void BeginFrame(in InputFrame input);

    void Step(float deltaSeconds);

    /// <summary>Fills the draw lists from the scene as it stands after the step.</summary>
    void Collect(SceneFrame scene, UiFrame ui, in Letterbox letterbox);

    /// <summary>The window is closing: make everything durable (the store is flushed here).</summary>
    void Shutdown();
}
