namespace Vellomar.Engine.Services;

/// <summary>
/// Reaches objects of the native host around the game (the phone's app activity) by class name and
/// static field. Answers from the host come back as messages on the main thread, not through here.
/// </summary>
public interface IHostBridge
{
    /// <exception cref="HostBridgeException">The class or the field does not exist.</exception>
    IHostObject FindStaticObject(string className, string fieldName);
}
