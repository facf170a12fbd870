using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Assets;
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

    /// <summary>Fills the UI's draw lists from the scene as it stands after the step.</summary>
    void CollectUi(UiFrame ui, in Letterbox letterbox);

    /// <summary>Fills the world's camera and sky, after <see cref="CollectUi"/>; not called for a frame whose UI hides the world.</summary>
    void CollectView(SceneFrame scene);

    /// <summary>Fills the world's draw list, after <see cref="CollectView"/>, while the sky drawn from it is being shaded.</summary>
    void CollectDrawables(SceneFrame scene);

    /// <summary>The player is away (focus lost, minimised, the gamepad gone): a run pauses. True when the game is
    /// paused now and keeps drawing its overlay; false when there is nothing to pause.</summary>
    bool PauseForAway(string why) => false;

    /// <summary>
    /// Adds the sprites the screen on show draws to <paramref name="onShow"/>, and those of the screen that comes
    /// next to <paramref name="next"/>, so that the window can ready them ahead; the world must not change meanwhile.
    /// </summary>
    void SpritesAhead(List<Sprite> onShow, List<Sprite> next) { }

    /// <summary>The game asked to close the window (its quit button).</summary>
    bool QuitRequested => false;

    /// <summary>The window is closing: make everything durable (the store is flushed here).</summary>
    void Shutdown();
}
