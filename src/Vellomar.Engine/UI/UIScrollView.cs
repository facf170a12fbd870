using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by pointer drags (passed on by the event
/// system once the pointer has moved past its drag threshold), the wheel, and code. The content stays
/// inside the viewport's bounds; after a drag it glides on and slows down when <see cref="Inertia"/> is on.
/// The viewport clips what it shows (a <see cref="UIMask"/> is added to it when missing).
/// Normalised positions: x 0 = left edge shown, y 1 = top edge shown.
/// </summary>
public sealed class UIScrollView : Component, IFrameUpdate
{
    public UIRect? Content;
    /// <summary>The visible window; this object's rect when not set.</summary>
    public UIRect? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 40f;
    public UIScrollbar? HorizontalScrollbar;
    public UIScrollbar? VerticalScrollbar;

    readonly List<Action<Vector2>> _listeners = new();
    [NotCopied] bool _dragging;
    [NotCopied] Vector2 _dragLastPointer;
    [NotCopied] Vector2 _lastNormalized = new(float.NaN, float.NaN);

    /// <summary>Canvas units per second of the glide after a drag.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => _dragging;

    UIRect View => Viewport.IsAlive() ? Viewport! : Object.GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    public void AddListener(Action<Vector2> onPositionChanged) => _listeners.Add(onPositionChanged);
    public void RemoveListener(Action<Vector2> onPositionChanged) => _listeners.Remove(onPositionChanged);

    protected internal override void OnCreated()
    {
        var view = View;
        if (view.Object.GetComponent<UIMask>() == null) view.Object.AddComponent<UIMask>();
    }

    /// <summary>The content's rect in the viewport's local space (y up).</summary>
    public RectF ContentBounds
    {
        get
        {
            if (!Content.IsAlive()) return default;
            var toView = Content!.ToCanvasLocal * Inverse(View.ToCanvasLocal);
            return Content.LocalRect.Transform(toView);
        }
    }

    public RectF ViewBounds => View.LocalRect;

    /// <summary>How far the content is scrolled down from its top, in viewport units (0 at the top).</summary>
    public float VerticalOffset
    {
        get { float d = ContentBounds.YMax - ViewBounds.YMax; return d > 0f ? d : 0f; }
        set
        {
            var c = ContentBounds;
            var v = ViewBounds;
            float max = MathF.Max(0f, c.Height - v.Height);
            float want = Math.Clamp(value, 0f, max);
            MoveContent(new Vector2(0f, want - (c.YMax - v.YMax)));
        }
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            var c = ContentBounds;
            var v = ViewBounds;
            float hx = c.Width - v.Width, hy = c.Height - v.Height;
            float x = hx > 0f ? Math.Clamp((v.X - c.X) / hx, 0f, 1f) : 0f;
            float y = hy > 0f ? Math.Clamp(1f - (c.YMax - v.YMax) / hy, 0f, 1f) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            var c = ContentBounds;
            var v = ViewBounds;
            float hx = MathF.Max(0f, c.Width - v.Width), hy = MathF.Max(0f, c.Height - v.Height);
            float wantX = v.X - Math.Clamp(value.X, 0f, 1f) * hx;
            float wantTop = v.YMax + (1f - Math.Clamp(value.Y, 0f, 1f)) * hy;
            MoveContent(new Vector2(Horizontal ? wantX - c.X : 0f, Vertical ? wantTop - c.YMax : 0f));
            Velocity = Vector2.Zero;
            Notify();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    static Matrix3x2 Inverse(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    // Moves the content by a vector given in viewport space.
    void MoveContent(Vector2 delta)
    {
        if (!Content.IsAlive() || delta == Vector2.Zero) return;
        var parentToCanvas = UIRect.ChainToCanvasLocal(Content!.Transform.Parent);
        var d = Vector2.TransformNormal(Vector2.TransformNormal(delta, View.ToCanvasLocal), Inverse(parentToCanvas));
        Content.Transform.LocalPosition += new Vector3(d, 0f);
    }

    /// <summary>Pulls the content back inside the bounds; returns the correction applied (viewport space).</summary>
    Vector2 Clamp()
    {
        var c = ContentBounds;
        var v = ViewBounds;
        float dx = 0f, dy = 0f;
        if (c.Width <= v.Width) dx = v.X - c.X;
        else if (c.X > v.X) dx = v.X - c.X;
        else if (c.XMax < v.XMax) dx = v.XMax - c.XMax;
        if (c.Height <= v.Height) dy = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) dy = v.YMax - c.YMax;
        else if (c.Y > v.Y) dy = v.Y - c.Y;
        if (!Horizontal) dx = 0f;
        if (!Vertical) dy = 0f;
        var d = new Vector2(dx, dy);
        MoveContent(d);
        return d;
    }

    Vector2 ToViewLocal(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, Inverse(View.ToCanvas));

    Vector2 Constrain(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    internal void BeginDrag(Vector2 canvasPoint)
    {
        _dragging = true;
        _dragLastPointer = ToViewLocal(canvasPoint);
        Velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 canvasPoint)
    {
        if (!_dragging) return;
        var p = ToViewLocal(canvasPoint);
        var d = Constrain(p - _dragLastPointer);
        _dragLastPointer = p;
        MoveContent(d);
        Clamp();
        float dt = World.Clock.UnscaledDeltaTime;
        if (dt > 0f) Velocity = Vector2.Lerp(Velocity, d / dt, 0.5f);
        Notify();
    }

    internal void EndDrag()
    {
        _dragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    /// <summary>One wheel movement: positive scrolls toward the top (the content moves down).</summary>
    public void Scroll(float wheelDelta)
    {
        if (wheelDelta == 0f) return;
        var d = Vertical ? new Vector2(0f, -wheelDelta * ScrollSensitivity) : new Vector2(wheelDelta * ScrollSensitivity, 0f);
        MoveContent(d);
        Clamp();
        Velocity = Vector2.Zero;
        Notify();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!_dragging && Velocity != Vector2.Zero)
        {
            float dt = World.Clock.UnscaledDeltaTime;
            MoveContent(Constrain(Velocity * dt));
            var corr = Clamp();
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (corr.X != 0f) Velocity = Velocity with { X = 0f };
            if (corr.Y != 0f) Velocity = Velocity with { Y = 0f };
            if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
        }
        UpdateBars();
        Notify();
    }

    void UpdateBars()
    {
        if (!VerticalScrollbar.IsAlive() && !HorizontalScrollbar.IsAlive()) return;
        var c = ContentBounds;
        var v = ViewBounds;
        var n = NormalizedPosition;
        if (VerticalScrollbar.IsAlive())
        {
            VerticalScrollbar!.Size = c.Height > 0f ? MathF.Min(1f, v.Height / c.Height) : 1f;
            VerticalScrollbar.Value = n.Y;
        }
        if (HorizontalScrollbar.IsAlive())
        {
            HorizontalScrollbar!.Size = c.Width > 0f ? MathF.Min(1f, v.Width / c.Width) : 1f;
            HorizontalScrollbar.Value = n.X;
        }
    }

    void Notify()
    {
        if (_listeners.Count == 0) return;
        var n = NormalizedPosition;
        if (n == _lastNormalized) return;
        _lastNormalized = n;
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](n); } catch (Exception e) { World.Log.Exception(e); }
        }
    }
}
