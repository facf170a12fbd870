using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>How the reference canvas sits in a window: one uniform scale, centred, with bars on the two
/// sides that are too long. Canvas points have their origin top-left and y down, like screen pixels, so the
/// mapping is a scale and an offset. Input and the headless runner use it to turn a canvas point into a
/// pointer position and back.</summary>
public readonly record struct CanvasMapping(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>Mapping of a <paramref name="referenceWidth"/> × <paramref name="referenceHeight"/> canvas
    /// into a window of the given size (pixels). A degenerate window maps 1:1.</summary>
    public static CanvasMapping For(float screenWidth, float screenHeight,
        float referenceWidth = Canvas.ReferenceWidth, float referenceHeight = Canvas.ReferenceHeight)
    {
        if (!(screenWidth > 0f) || !(screenHeight > 0f)) return new CanvasMapping(1f, 0f, 0f);
        float scale = MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight);
        return new CanvasMapping(scale, (screenWidth - referenceWidth * scale) * 0.5f, (screenHeight - referenceHeight * scale) * 0.5f);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => new(OffsetX + canvasPoint.X * Scale, OffsetY + canvasPoint.Y * Scale);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => new((screenPoint.X - OffsetX) / Scale, (screenPoint.Y - OffsetY) / Scale);

    public RectF CanvasToScreen(RectF canvasRect) =>
        new(OffsetX + canvasRect.X * Scale, OffsetY + canvasRect.Y * Scale, canvasRect.Width * Scale, canvasRect.Height * Scale);

    /// <summary>Canvas units (top-left, y down) to screen pixels, for a renderer's matrix stack.</summary>
    public Matrix3x2 Matrix => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(OffsetX, OffsetY);
}
