using System.Numerics;

namespace Vellomar.Engine.Services;

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin top-left, y down.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
