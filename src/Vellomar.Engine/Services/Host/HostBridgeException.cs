namespace Vellomar.Engine.Services;

/// <summary>The host platform has no such class or field, or a call to it failed.</summary>
public sealed class HostBridgeException(string message, Exception? inner = null) : Exception(message, inner);
