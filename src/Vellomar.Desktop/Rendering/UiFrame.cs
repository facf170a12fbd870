namespace Vellomar.Desktop.Rendering;

/// <summary>A look a UI element is drawn with, beyond its tint.</summary>
public enum UiLook { None, Highlight, Dissolve, Shiny, Grayscale, Hover }

/// <summary>What the UI pass draws this frame: the engine's canvas, then the debug GUI on top.</summary>
public sealed class UiFrame
{
    /// <summary>The engine's canvas, in draw order.</summary>
    public Vellomar.Engine.UI.UIDrawList? Canvas;

    /// <summary>The debug GUI's commands of this frame, drawn last.</summary>
    public Vellomar.Engine.UI.DebugGui? Gui;

    public void Clear()
    {
        Canvas = null;
        Gui = null;
    }
}
