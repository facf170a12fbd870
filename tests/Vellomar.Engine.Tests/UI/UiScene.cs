using System.Numerics;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

/// <summary>A world with a root canvas, an event system and a pointer driven in canvas units through the
/// screen mapping of a window that is not the reference size.</summary>
sealed class UiScene : IDisposable
{
    public readonly World World = new();
    public readonly Canvas Canvas;
    public readonly EventSystem Events;
    public readonly List<LogMessage> Logged = new();
    readonly IDisposable _sub;
    public int ScreenWidth = 1080, ScreenHeight = 1920;

    public UiScene()
    {
        _sub = World.Log.SubscribeMainThread(Logged.Add);
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
        Events = EventSystem.Install(World);
    }

    public Transform Root => Canvas.Transform;

    /// <summary>A node placed by anchors, size and anchored position (y up, parent's units).</summary>
    public UIRect Node(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 anchored = default, Vector2? pivot = null)
    {
        var r = UIRect.Create(World, name, parent ?? Root);
        r.SetLayout(anchorMin, anchorMax, pivot ?? new Vector2(0.5f), size, anchored);
        return r;
    }

    /// <summary>A centred button of the given size with an image, at a canvas-local offset.</summary>
    public UIButton Button(string name, Transform? parent, Vector2 at, Vector2 size)
    {
        var r = Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), size, at);
        r.Object.AddComponent<UIImage>();
        return r.Object.AddComponent<UIButton>();
    }

    public void Step(bool held, Vector2 canvasPoint, float wheel = 0f)
    {
        var screen = CanvasMapping.For(ScreenWidth, ScreenHeight).CanvasToScreen(canvasPoint);
        World.Input.BeginFrame(new InputFrame { PointerHeld = held, PointerPosition = screen, ScrollDelta = wheel, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight });
        World.Step(1f / 60f);
    }

    public void Tap(Vector2 canvasPoint)
    {
        Step(true, canvasPoint);
        Step(false, canvasPoint);
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Step(true, from);
        for (int i = 1; i <= steps; i++) Step(true, Vector2.Lerp(from, to, i / (float)steps));
        Step(false, to);
    }

    public void Dispose() => _sub.Dispose();
}
