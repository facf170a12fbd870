namespace Vellomar.Engine.UI;

/// <summary>Clips everything below its object to its rect, for drawing and for taps (scroll view viewports).</summary>
public sealed class UIMask : Component;
