using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vellomar.Engine;

/// <summary>Finds and calls the method an animation event names. Methods are looked up once per type and
/// called through a prepared invoker, so firing an event does not allocate.</summary>
internal static class AnimationEventInvoker
{
    static readonly Dictionary<(Type, string), Action<Component>?> Cache = new();

    /// <summary>The caller for <paramref name="operation"/> on components of <paramref name="type"/>, or null.</summary>
    internal static Action<Component>? For([DynamicallyAccessedMembers(Component.Reflected)] Type type, string operation)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, operation), out var call)) return call;
            call = Build(type, operation);
            Cache[(type, operation)] = call;
            return call;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The walk stays below Component, whose annotation keeps the methods of every type in the chain.")]
    static Action<Component>? Build([DynamicallyAccessedMembers(Component.Reflected)] Type type, string operation)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m == null || m.IsGenericMethodDefinition) continue;
            // The invoker throws the method's own exceptions, unwrapped; it needs no generated code, so a native build keeps it.
            var invoker = MethodInvoker.Create(m);
            return c => invoker.Invoke(c);
        }
        return null;
    }
}
