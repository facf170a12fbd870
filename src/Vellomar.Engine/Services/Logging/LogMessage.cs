namespace Vellomar.Engine.Services;

/// <summary>
/// One logged message; <paramref name="ThreadId"/> is the managed id of the thread that logged it. A value, so
/// that a line logged in a frame makes no object and a listener may keep what it is handed.
/// </summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace, int ThreadId)
{
    /// <summary>Error, assert and exception messages: the ones shown red and echoed to stderr.</summary>
    public bool IsError => Level is LogLevel.Error or LogLevel.Assert or LogLevel.Exception;
}
