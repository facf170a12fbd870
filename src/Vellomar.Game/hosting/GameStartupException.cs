namespace Vellomar.Game;

/// <summary>The game could not start: a shipped definition or resource is missing or malformed.</summary>
public sealed class GameStartupException(string message, Exception inner) : Exception(message, inner);
