namespace Vellomar.Engine.Services;

/// <summary>
/// Reaches objects of the native host around the game (the phone's app activity) by class name and
/// static field. Answers from the host come back as messages on the main thread, not through here.
/// </summary>
public interface IHostBridge
{
    /// <exception cref="HostBridgeException">The class or the field does not exist.</exception>
    IHostObject FindStaticObject(string className, string fieldName);

    /// <summary>The object, or null with the reason <see cref="FindStaticObject"/> would have thrown.</summary>
    IHostObject? TryFindStaticObject(string className, string fieldName, out string? missing)
    {
        try
        {
            missing = null;
            return FindStaticObject(className, fieldName);
        }
        catch (HostBridgeException e)
        {
            missing = e.Message;
            return null;
        }
    }
}
