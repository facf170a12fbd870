using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>One graphic to draw, in draw order, with what a renderer needs around it.</summary>
public readonly struct UIDrawItem
{
    public UIGraphic Graphic { get; init; }
    /// <summary>The graphic's local space (y up) to canvas units (top-left, y down).</summary>
    public Matrix3x2 ToCanvas { get; init; }
    /// <summary>The graphic's rect in its local space.</summary>
    public RectF LocalRect { get; init; }
    /// <summary>Clip rect in canvas units, when <see cref="Clipped"/>.</summary>
    public RectF Clip { get; init; }
    public bool Clipped { get; init; }
    /// <summary>Sorting order of the layer (canvas) the graphic belongs to.</summary>
    public int SortingOrder { get; init; }
    public UIDissolve? Dissolve { get; init; }
    public UIShiny? Shiny { get; init; }
    public UIGrayscale? Grayscale { get; init; }
    internal int LayerSeq { get; init; }
    internal int Seq { get; init; }

    /// <summary>The mesh for this layout; rebuilt only when it changed.</summary>
    public IReadOnlyList<UIVertex> GetMesh() => Graphic.GetMesh(LocalRect);

    /// <summary>Colour to multiply the vertex colours by (the graphic's tint).</summary>
    public Color Tint => Graphic.Tint;
}
