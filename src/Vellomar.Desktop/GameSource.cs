using Vellomar.Desktop.Platform;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;
using Vellomar.Engine.Assets;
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
    readonly Autoplayer? _bot;
    readonly double? _seconds;
    InputFrame _input;

    public GameSource(GameSession session, bool autoplay = false, double? seconds = null)
    {
        _session = session;
        _bot = autoplay ? new Autoplayer() : null;
        _seconds = seconds;
        _gui = new DebugGui();
    }

    public World World => _session.World;
    public ScreenState? Screen => _session.World.Screen;

    public void BeginFrame(in InputFrame input) => _input = _bot != null ? Autoplayer.Merge(input, _bot.Next(_session.World)) : input;

    /// <summary>True once the --seconds limit of game time has passed.</summary>
    public bool TimeUp => _seconds is double limit && _session.World.Clock.TimeAsDouble >= limit;

    public bool PauseForAway(string why) => GameContext.Pause?.Pause(why) == true;

    public bool QuitRequested => _session.QuitRequested;

    /// <summary>What is on show at start-up is the loading screen; it switches to the menu over the run's HUD.</summary>
    public void SpritesAhead(List<Sprite> onShow, List<Sprite> next)
    {
        if (World.FindObject(Panels.CanvasName) is not { } canvas) return;
        ShownSprites(canvas.Transform, onShow);
        foreach (var panel in new[] { "main", "gamerun" })
            if (canvas.Transform.Find(panel) is { } root)
            {
                AddSprite(root.Owner, next);
                ShownSprites(root, next);
            }
    }

    /// <summary>The sprites under <paramref name="parent"/> that are drawn while it is.</summary>
    static void ShownSprites(Transform parent, List<Sprite> into)
    {
        foreach (var child in parent.Children)
        {
            if (!child.Owner.ActiveSelf) continue;
            AddSprite(child.Owner, into);
            ShownSprites(child, into);
        }
    }

    static void AddSprite(SceneObject o, List<Sprite> into)
    {
        if (o.GetComponent<UIImage>() is { Enabled: true, Sprite: { } sprite }) into.Add(sprite);
    }

    public void Step(float deltaSeconds) => _session.Step(deltaSeconds, _input);

    public void CollectView(SceneFrame scene) => _scene.CollectView(World, scene);

    public void CollectDrawables(SceneFrame scene) => _scene.CollectDrawables(World, scene);

    public void CollectUi(UiFrame ui, in Letterbox letterbox)
    {
        ui.Clear();
        _canvas.Rebuild(World);
        ui.Canvas = _canvas;
        _gui.RunPass(World);
        ui.Gui = _gui;
    }

    public void Shutdown()
    {
        // A recording ends with the state it reached, which its replay must reach too.
        if (_session.Options.Recorder is { IsRecording: true } recorder) recorder.Expect(HeadlessRunner.DumpLine(_session));
        _session.Shutdown();
    }
}
