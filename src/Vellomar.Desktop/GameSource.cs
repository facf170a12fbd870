using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game;

namespace Vellomar.Desktop;

/// <summary>The game itself as the window drives it: a game session stepped with the window's input.</summary>
internal sealed class GameSource : IFrameSource
{
    readonly GameSession _session;
    readonly WorldSceneCollector _scene = new();
    readonly UIDrawList _canvas = new();
    readonly DebugGui _gui;
    InputFrame _input;

    public GameSource(GameSession session)
    {
        _session = session;
        _gui = new DebugGui(UIContext.Of(session.World).FontMetrics);
    }

    public World World => _session.World;
    public ScreenState? Screen => _session.World.Screen;

    public void BeginFrame(in InputFrame input) => _input = input;

    public void Step(float deltaSeconds) => _session.Step(deltaSeconds, _input);

    public void Collect(SceneFrame scene, UiFrame ui, in Letterbox letterbox)
    {
        _scene.Collect(World, scene);
        ui.Clear();
        _canvas.Rebuild(World);
        ui.Canvas = _canvas;
        _gui.RunPass(World);
        ui.Gui = _gui;
    }

    public void Shutdown() => _session.Shutdown();
}
