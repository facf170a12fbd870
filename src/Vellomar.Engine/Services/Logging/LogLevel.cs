namespace Vellomar.Engine.Services;

/// <summary>Severity of a log message. The numbers are stored and compared by the game's consoles.</summary>
public enum LogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,
}
