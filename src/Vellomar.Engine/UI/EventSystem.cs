using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>
/// Turns the world's primary pointer into UI taps, drags and wheel scrolls, at the input stage of the frame.
/// The pointer is mapped from screen pixels to canvas units through the letterbox. Hit testing takes the
/// top-most raycast target under the pointer in draw order; the tap goes to the first enabled widget on
/// that graphic's object or above it. A tap is a press and a release on the same widget. Once the pointer
/// moves more than <see cref="DragThreshold"/> canvas units while pressed inside a scroll view, the press
/// becomes a drag of that scroll view and no tap follows. The last tapped widget's object is
/// <see cref="SelectedObject"/>.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    readonly World _world;
    readonly UIDrawList _hits = new();
    UISelectable? _pressed;
    UISelectable? _hovered;
    Vector2 _hoverPoint = new(float.NaN, float.NaN);
    UIScrollView? _dragTarget;
    bool _dragging, _tracking;
    Vector2 _pressPoint;

    public EventSystem(World world) => _world = world;

    /// <summary>Adds an event system to the world (or returns the one it has).</summary>
    public static EventSystem Install(World world)
    {
        var existing = world.GetSystem<EventSystem>();
        if (existing != null) return existing;
        var es = new EventSystem(world);
        world.AddSystem(es);
        return es;
    }

    /// <summary>The object of the widget tapped last (by pointer or by code).</summary>
    public SceneObject? SelectedObject { get; set; }

    public float DragThreshold { get; set; } = 10f;

    /// <summary>The interactable widget under the pointer; null over nothing or over a disabled one.</summary>
    public UISelectable? Hovered => _hovered.IsAlive() && _hovered!.IsHovered ? _hovered : null;

    /// <summary>Where the pointer was this frame, in canvas units (top-left, y down).</summary>
    public Vector2 PointerCanvasPosition { get; private set; }

    public CanvasMapping Mapping { get; private set; } = new(1f, 0f, 0f);

    /// <summary>Mapping for the current window size (the input's size, else the screen's).</summary>
    public CanvasMapping CurrentMapping()
    {
        var input = _world.Input;
        int w = input.ScreenWidth > 0 ? input.ScreenWidth : _world.Screen.Width;
        int h = input.ScreenHeight > 0 ? input.ScreenHeight : _world.Screen.Height;
        return CanvasMapping.For(w, h);
    }

    /// <summary>The top-most raycast target at a canvas point, for tools and tests.</summary>
    public UIGraphic? Raycast(Vector2 canvasPoint)
    {
        _hits.Rebuild(_world);
        return _hits.Raycast(canvasPoint);
    }

    void IWorldSystem.OnInput()
    {
        var input = _world.Input;
        bool down = input.PointerDown, up = input.PointerUp, held = input.PointerHeld;
        float wheel = input.ScrollDelta;
        // Hover follows a moving pointer; a resting one costs nothing.
        if (input.PointerPosition != _hoverPoint || down || up) UpdateHover(input.PointerPosition);
        // Idle frames touch nothing.
        if (!down && !up && wheel == 0f && !_tracking) return;

        Mapping = CurrentMapping();
        var p = Mapping.ScreenToCanvas(input.PointerPosition);
        PointerCanvasPosition = p;

        if (down)
        {
            var hit = Raycast(p);
            _pressed = FindAbove<UISelectable>(hit);
            _dragTarget = FindAbove<UIScrollView>(hit);
            _pressPoint = p;
            _dragging = false;
            _tracking = true;
            if (_pressed != null && _pressed.IsInteractable) _pressed.SetPressed(true);
        }
        else if (held && _tracking)
        {
            if (!_dragging && _dragTarget != null && Vector2.Distance(p, _pressPoint) > DragThreshold)
            {
                _dragging = true;
                _pressed?.SetPressed(false);
                _pressed = null;
                _dragTarget.BeginDrag(_pressPoint);
            }
            if (_dragging && _dragTarget.IsAlive()) _dragTarget!.Drag(p);
        }

        if (up || (!held && _tracking))
        {
            if (_dragging)
            {
                if (_dragTarget.IsAlive()) { _dragTarget!.Drag(p); _dragTarget.EndDrag(); }
            }
            else if (_pressed.IsAlive())
            {
                _pressed!.SetPressed(false);
                if (FindAbove<UISelectable>(Raycast(p)) == _pressed) _pressed.Tap();
            }
            _pressed = null;
            _dragTarget = null;
            _dragging = _tracking = false;
        }

        if (wheel != 0f)
        {
            var sv = FindAbove<UIScrollView>(Raycast(p));
            sv?.Scroll(wheel);
        }
    }

    void UpdateHover(Vector2 screenPoint)
    {
        _hoverPoint = screenPoint;
        var widget = _world.Input.PointerHeld ? null : FindAbove<UISelectable>(Raycast(CurrentMapping().ScreenToCanvas(screenPoint)));
        if (widget == _hovered) return;
        if (_hovered.IsAlive()) _hovered!.SetHovered(false);
        _hovered = widget;
        _hovered?.SetHovered(true);
    }

    static T? FindAbove<T>(UIGraphic? hit) where T : Component
    {
        if (hit == null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T c && c.IsActiveAndEnabled) return c;
            if (t.Owner.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) break;
        }
        return null;
    }
}
