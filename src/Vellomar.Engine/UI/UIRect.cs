using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>
/// The rectangle of a UI node. Its size comes from the anchors (fractions of the parent's rect) plus
/// <see cref="SizeDelta"/>; its pivot point is the object's <see cref="Transform.LocalPosition"/> in the
/// parent's local space (y up), so position tweens move UI nodes like any object.
/// <see cref="AnchoredPosition"/> is that position measured from the anchor reference point; it stays put
/// when the parent's rect or this node's anchors or pivot change. Scale and a rotation about z come from
/// the transform.
/// <para>Spaces: "local" is the node's own space, pivot at the origin, y up. "Canvas-local" is the root
/// canvas's local space (centre origin, y up). "Canvas" points are in canvas units with the origin at the
/// top-left corner and y down, the space of the screen mapping and of <see cref="CanvasPosition"/>.</para>
/// </summary>
public sealed class UIRect : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>A new active UI node with a rect under <paramref name="parent"/>.</summary>
    public static UIRect Create(World world, string name, Transform? parent = null) =>
        world.CreateObject(name, parent).AddComponent<UIRect>();

    public Vector2 AnchorMin { get => _anchorMin; set => Relayout(value, _anchorMax, _pivot, _sizeDelta); }
    public Vector2 AnchorMax { get => _anchorMax; set => Relayout(_anchorMin, value, _pivot, _sizeDelta); }
    public Vector2 Pivot { get => _pivot; set => Relayout(_anchorMin, _anchorMax, value, _sizeDelta); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Relayout(_anchorMin, _anchorMax, _pivot, value); }

    /// <summary>Sets anchors, pivot and size in one go (one relayout of the children).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Relayout(anchorMin, anchorMax, pivot, sizeDelta);
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>The rect of the nearest parent with a rect, or null at the top of a UI tree.</summary>
    public UIRect? ParentRect => Transform.Parent?.Owner.GetComponent<UIRect>();

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference(ParentLocalRect, _anchorMin, _anchorMax, _pivot);
        }
        set
        {
            var r = AnchorReference(ParentLocalRect, _anchorMin, _anchorMax, _pivot) + value;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(r.X, r.Y, p.Z);
        }
    }

    public Vector2 Size => LocalRect.Size;

    /// <summary>The rect in its own space: pivot at the origin, y up.</summary>
    public RectF LocalRect => ComputeLocalRect(ParentLocalRect, _anchorMin, _anchorMax, _pivot, _sizeDelta);

    RectF ParentLocalRect => ParentRect?.LocalRect ?? default;

    internal RectF LocalRectIn(RectF parentRect) => ComputeLocalRect(parentRect, _anchorMin, _anchorMax, _pivot, _sizeDelta);

    static RectF ComputeLocalRect(RectF parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var size = parent.Size * (aMax - aMin) + sizeDelta;
        return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    static Vector2 AnchorReference(RectF parent, Vector2 aMin, Vector2 aMax, Vector2 pivot) =>
        parent.Min + parent.Size * (aMin + (aMax - aMin) * pivot);

    void Relayout(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (aMin == _anchorMin && aMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta) return;
        var before = OwnerAttached ? AnchoredPosition : default;
        var oldRect = OwnerAttached ? LocalRect : default;
        _anchorMin = aMin; _anchorMax = aMax; _pivot = pivot; _sizeDelta = sizeDelta;
        if (!OwnerAttached) return;
        AnchoredPosition = before;
        var newRect = LocalRect;
        if (newRect != oldRect) ShiftChildren(Transform, oldRect, newRect);
    }

    bool OwnerAttached => this.IsAlive();

    // Children keep their anchored positions when this rect changes shape; stretched ones change size and
    // pass the change on.
    static void ShiftChildren(Transform t, RectF oldRect, RectF newRect)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var ct = t.GetChild(i);
            var c = ct.Owner.GetComponent<UIRect>();
            if (c == null) continue;
            var d = AnchorReference(newRect, c._anchorMin, c._anchorMax, c._pivot) - AnchorReference(oldRect, c._anchorMin, c._anchorMax, c._pivot);
            if (d != Vector2.Zero) ct.LocalPosition += new Vector3(d, 0f);
            var cOld = c.LocalRectIn(oldRect);
            var cNew = c.LocalRectIn(newRect);
            if (cOld != cNew) ShiftChildren(ct, cOld, cNew);
        }
    }

    /// <summary>Local-to-parent matrix of a transform, seen in 2D: scale, rotation about z, position.</summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.LocalRotation;
        if (q != Quaternion.Identity)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
        }
        return m * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>Local space to canvas-local space (stops below the root canvas's own transform).</summary>
    public Matrix3x2 ToCanvasLocal => ChainToCanvasLocal(Transform);

    internal static Matrix3x2 ChainToCanvasLocal(Transform? from)
    {
        var m = Matrix3x2.Identity;
        for (var t = from; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is { } c && c.IsRoot) break;
            m *= LocalMatrix(t);
        }
        return m;
    }

    /// <summary>Local space to canvas units (top-left, y down).</summary>
    public Matrix3x2 ToCanvas => ToCanvasLocal * Canvas.LocalToCanvasMatrix;

    /// <summary>Bounding box in canvas units (top-left, y down).</summary>
    public RectF CanvasRect => LocalRect.Transform(ToCanvas);

    /// <summary>The pivot point in canvas units (top-left, y down). Setting it moves the node there.</summary>
    public Vector2 CanvasPosition
    {
        get => Vector2.Transform(Vector2.Zero, ToCanvas);
        set => CanvasLocalPosition = Canvas.CanvasPointToLocal(value);
    }

    /// <summary>The pivot point in canvas-local space (centre origin, y up). For nodes of one root canvas
    /// whose object sits at the world origin, this equals the transform's world position.</summary>
    public Vector2 CanvasLocalPosition
    {
        get => Vector2.Transform(Vector2.Zero, ToCanvasLocal);
        set
        {
            if (!Matrix3x2.Invert(ChainToCanvasLocal(Transform.Parent), out var inv)) return;
            var local = Vector2.Transform(value, inv);
            Transform.LocalPosition = new Vector3(local, Transform.LocalPosition.Z);
        }
    }

    /// <summary>Moves this node's pivot onto <paramref name="target"/>'s pivot (same canvas).</summary>
    public void MoveTo(UIRect target) => CanvasLocalPosition = target.CanvasLocalPosition;

    /// <summary>Moves this node's pivot onto a transform's origin (a slot's placement marker).</summary>
    public void MoveTo(Transform target)
    {
        CanvasLocalPosition = Vector2.Transform(Vector2.Zero, ChainToCanvasLocal(target));
    }

    /// <summary>True when the canvas point lies inside this rect (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(ToCanvas, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }
}
