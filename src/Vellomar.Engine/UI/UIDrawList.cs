using System.Numerics;
using System.Runtime.InteropServices;

namespace Vellomar.Engine.UI;

/// <summary>
/// The UI's graphics in draw order, rebuilt by walking the enabled root canvases: layers (root canvases and
/// sub-canvases with <see cref="Canvas.OverrideSorting"/>) by <see cref="Canvas.SortingOrder"/>, equal
/// orders in the order found; inside a layer, depth first in hierarchy order, a parent before its
/// children. Inactive objects and disabled graphics are left out. Rebuilding reuses its storage, so a frame
/// in which nothing was added costs no allocation. Also the order in which taps look for a target
/// (the last item under the pointer is the top-most).
/// </summary>
public sealed class UIDrawList
{
    readonly List<UIDrawItem> _items = new();
    int _layerSeq, _seq;

    public IReadOnlyList<UIDrawItem> Items => _items;
    public int Count => _items.Count;

    public void Rebuild(World world)
    {
        _items.Clear();
        _layerSeq = 0;
        _seq = 0;
        var canvases = UIContext.Of(world).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            var rect = c.Object.GetComponent<UIRect>();
            Visit(c.Transform, Canvas.LocalToCanvasMatrix, rect?.LocalRect ?? default, default, false, c.SortingOrder, _layerSeq++);
        }
        SortLayers();
    }

    void Visit(Transform t, Matrix3x2 toCanvas, RectF localRect, RectF clip, bool clipped, int order, int layer)
    {
        var obj = t.Owner;
        var comps = obj.Components;
        UIGraphic? graphic = null;
        UIDissolve? dissolve = null;
        UIShiny? shiny = null;
        UIGrayscale? gray = null;
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case UIGraphic g when graphic == null: graphic = g; break;
                case UIDissolve d: dissolve = d; break;
                case UIShiny s: shiny = s; break;
                case UIGrayscale gs: gray = gs; break;
                case UIMask: mask = true; break;
            }
        }
        if (graphic != null)
            _items.Add(new UIDrawItem
            {
                Graphic = graphic, ToCanvas = toCanvas, LocalRect = localRect, Clip = clip, Clipped = clipped,
                SortingOrder = order, Dissolve = dissolve, Shiny = shiny, Grayscale = gray, LayerSeq = layer, Seq = _seq++,
            });
        if (mask)
        {
            var own = localRect.Transform(toCanvas);
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var ct = t.GetChild(i);
            var child = ct.Owner;
            if (!child.ActiveInHierarchy) continue;
            var cr = child.GetComponent<UIRect>();
            var childRect = cr != null ? cr.LocalRectIn(localRect) : default;
            var m = UIRect.LocalMatrix(ct) * toCanvas;
            var sub = child.GetComponent<Canvas>();
            if (sub != null && sub.Enabled && sub.OverrideSorting)
                Visit(ct, m, childRect, clip, clipped, sub.SortingOrder, _layerSeq++);
            else
                Visit(ct, m, childRect, clip, clipped, order, layer);
        }
    }

    // Stable insertion sort: items arrive almost in order (only sub-canvas layers move), and a comparer
    // delegate would allocate on every sort.
    void SortLayers()
    {
        var span = CollectionsMarshal.AsSpan(_items);
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            while (j >= 0 && Before(x, span[j])) { span[j + 1] = span[j]; j--; }
            span[j + 1] = x;
        }
    }

    static bool Before(in UIDrawItem a, in UIDrawItem b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder
        : a.LayerSeq != b.LayerSeq ? a.LayerSeq < b.LayerSeq
        : a.Seq < b.Seq;

    /// <summary>The top-most raycast target under a canvas point, or null.</summary>
    public UIGraphic? Raycast(Vector2 canvasPoint)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.Graphic.RaycastTarget) continue;
            if (it.Clipped && !it.Clip.Contains(canvasPoint)) continue;
            if (!Matrix3x2.Invert(it.ToCanvas, out var inv)) continue;
            if (it.Graphic.HitTest(Vector2.Transform(canvasPoint, inv), it.LocalRect)) return it.Graphic;
        }
        return null;
    }
}
