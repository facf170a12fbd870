using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Desktop.Rendering;

public enum UiDrawKind { Solid, Sprite, Text, PushClip, PopClip }

/// <summary>A look a UI element is drawn with, beyond its tint.</summary>
public enum UiLook { None, Highlight, Dissolve, Shiny, Grayscale }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A stretch of a text drawn in one colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);

/// <summary>
/// One UI element to draw, in canvas units (origin top-left, y down). Texts keep their colour runs in
/// <see cref="UiFrame.Runs"/>; an element with no runs is drawn in its <see cref="Color"/>.
/// </summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    public string? Sprite;
    /// <summary>Horizontal fill from the left, 0..1.</summary>
    public float Fill;
    public bool Sliced;
    public UiLook Look;
    /// <summary>The look's parameter: dissolve amount, shiny sweep position, grayscale factor, highlight strength.</summary>
    public float LookAmount;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    public int RunStart, RunCount;
}

/// <summary>What the UI pass draws this frame, back to front. Lists are reused frame after frame.</summary>
public sealed class UiFrame
{
    public readonly List<UiDraw> Items = new(256);
    public readonly List<TextRun> Runs = new(64);

    /// <summary>The engine's canvas, in draw order, drawn after <see cref="Items"/>.</summary>
    public Vellomar.Engine.UI.UIDrawList? Canvas;

    /// <summary>The debug GUI's commands of this frame, drawn last.</summary>
    public Vellomar.Engine.UI.DebugGui? Gui;

    public void Clear()
    {
        Items.Clear();
        Runs.Clear();
    }

    public void Solid(Vector2 position, Vector2 size, Color color) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Solid, Position = position, Size = size, Color = color, Fill = 1f });

    public void Sprite(string sprite, Vector2 position, Vector2 size, Color tint, float fill = 1f, UiLook look = UiLook.None, float lookAmount = 0f, bool sliced = false) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Sprite, Sprite = sprite, Position = position, Size = size, Color = tint, Fill = fill, Look = look, LookAmount = lookAmount, Sliced = sliced });

    public void Text(string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) =>
        Items.Add(new UiDraw { Kind = UiDrawKind.Text, Text = text, Position = position, Size = size, FontSize = fontSize, Color = color, Align = align, Wrap = wrap });

    /// <summary>A text in several colours: <paramref name="runs"/> cover it in order.</summary>
    public void Text(string text, Vector2 position, Vector2 size, float fontSize, Color color, ReadOnlySpan<TextRun> runs, TextAlign align = TextAlign.MiddleCenter)
    {
        int start = Runs.Count;
        foreach (var r in runs) Runs.Add(r);
        Items.Add(new UiDraw { Kind = UiDrawKind.Text, Text = text, Position = position, Size = size, FontSize = fontSize, Color = color, Align = align, RunStart = start, RunCount = runs.Length });
    }

    public void PushClip(Vector2 position, Vector2 size) => Items.Add(new UiDraw { Kind = UiDrawKind.PushClip, Position = position, Size = size });

    public void PopClip() => Items.Add(new UiDraw { Kind = UiDrawKind.PopClip });
}
