namespace Vellomar.Engine;

/// <summary>An operation on a scene object or component that has already been destroyed.</summary>
public sealed class ObjectDestroyedException(string message) : InvalidOperationException(message);
