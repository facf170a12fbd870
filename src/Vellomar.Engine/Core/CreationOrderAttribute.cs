namespace Vellomar.Engine;

/// <summary>Fixes when the creation callbacks of a type run relative to others created in the same batch
/// (lower first; default 0). Managers that others look up at creation use a negative order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CreationOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
