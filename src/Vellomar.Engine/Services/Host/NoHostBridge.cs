namespace Vellomar.Engine.Services;

/// <summary>The desktop has no native host: every lookup fails as a missing class would.</summary>
public sealed class NoHostBridge : IHostBridge
{
    public IHostObject FindStaticObject(string className, string fieldName) =>
        throw new HostBridgeException("class not found: " + className);
}
