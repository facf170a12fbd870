using System.Numerics;

namespace Vellomar.Desktop.Platform;

/// <summary>
/// Fits the portrait canvas into the window at one uniform scale, centred, with bars on the long side.
/// Both spaces have their origin top-left and y down.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, float CanvasWidth, float CanvasHeight)
{
    public const float ReferenceWidth = 750f;
    public const float ReferenceHeight = 1334f;

    public static Letterbox For(int screenWidth, int screenHeight, float canvasWidth = ReferenceWidth, float canvasHeight = ReferenceHeight)
    {
        float scale = MathF.Min(Math.Max(screenWidth, 1) / canvasWidth, Math.Max(screenHeight, 1) / canvasHeight);
        var offset = new Vector2((screenWidth - canvasWidth * scale) * 0.5f, (screenHeight - canvasHeight * scale) * 0.5f);
        return new Letterbox(scale, offset, canvasWidth, canvasHeight);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        return c.X >= 0 && c.Y >= 0 && c.X <= CanvasWidth && c.Y <= CanvasHeight;
    }

    /// <summary>The canvas area in screen pixels: x, y, width, height.</summary>
    public (int X, int Y, int Width, int Height) ScreenRect =>
        ((int)MathF.Round(Offset.X), (int)MathF.Round(Offset.Y), (int)MathF.Round(CanvasWidth * Scale), (int)MathF.Round(CanvasHeight * Scale));
}
