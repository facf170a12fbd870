namespace Vellomar.Engine.Services;

/// <summary>The desktop has no native host: every lookup fails as a missing class would.</summary>
public sealed class NoHostBridge : IHostBridge
{
    public IHostObject FindStaticObject(string className, string fieldName) =>
        throw new HostBridgeException(Missing(className));

    // Asked once at every start: answered without an exception, whose first throw costs the start half a megabyte.
    public IHostObject? TryFindStaticObject(string className, string fieldName, out string? missing)
    {
        missing = Missing(className);
        return null;
    }

    static string Missing(string className) => "class not found: " + className;
}
