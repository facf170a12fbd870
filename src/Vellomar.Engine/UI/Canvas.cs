using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas is a portrait surface of <see cref="ReferenceWidth"/> ×
/// <see cref="ReferenceHeight"/> canvas units, scaled to the window by <see cref="ScaleFor"/> (one uniform
/// scale, letterboxed). Its object's local space is "canvas-local" space: origin at the centre, y up, the
/// space <see cref="UIRect"/> positions live in. A canvas below another one is a sub-canvas: with
/// <see cref="OverrideSorting"/> it is drawn as its own layer ordered by <see cref="SortingOrder"/>;
/// without it, it is drawn inline in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 750f;
    public const float ReferenceHeight = 1334f;

    public bool OverrideSorting;
    /// <summary>Layer order of a root canvas or an overriding sub-canvas: lower draws first.</summary>
    public int SortingOrder;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            var p = Transform.Parent;
            return p == null || p.Owner.GetComponentInParent<Canvas>() == null;
        }
    }

    /// <summary>Draws as a layer of its own: a root canvas, or a sub-canvas overriding its parent's sorting.</summary>
    public bool IsLayer => OverrideSorting || IsRoot;

    public UIRect Rect => Object.GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>The root canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var top = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is { } c) top = c;
            return top;
        }
    }

    public static CanvasMapping ScaleFor(float screenWidth, float screenHeight) => CanvasMapping.For(screenWidth, screenHeight);

    /// <summary>Canvas-local (centre origin, y up) to canvas units (top-left origin, y down).</summary>
    public static Vector2 LocalToCanvasPoint(Vector2 local) => new(local.X + ReferenceWidth * 0.5f, ReferenceHeight * 0.5f - local.Y);

    public static Vector2 CanvasPointToLocal(Vector2 canvasPoint) => new(canvasPoint.X - ReferenceWidth * 0.5f, ReferenceHeight * 0.5f - canvasPoint.Y);

    /// <summary>Canvas-local to canvas units as a matrix (a flip of y and a shift).</summary>
    public static readonly Matrix3x2 LocalToCanvasMatrix =
        Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(ReferenceWidth * 0.5f, ReferenceHeight * 0.5f);

    protected internal override void OnCreated()
    {
        var rect = Rect;
        if (IsRoot)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
        }
    }

    protected internal override void OnEnabled() => UIContext.Of(World).Canvases.Add(this);

    protected internal override void OnDisabled() => UIContext.Of(World).Canvases.Remove(this);
}
