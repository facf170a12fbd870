using System.Reflection;

namespace Vellomar.Engine;

/// <summary>Finds and calls the method an animation event names. Methods are looked up once per type and
/// bound to open delegates, so firing an event does not allocate.</summary>
internal static class AnimationEventInvoker
{
    static readonly Dictionary<(Type, string), Action<Component>?> Cache = new();
    static readonly MethodInfo WrapMethod = typeof(AnimationEventInvoker).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The caller for <paramref name="operation"/> on components of <paramref name="type"/>, or null.</summary>
    internal static Action<Component>? For(Type type, string operation)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, operation), out var call)) return call;
            call = Build(type, operation);
            Cache[(type, operation)] = call;
            return call;
        }
    }

    static Action<Component>? Build(Type type, string operation)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m == null || m.IsGenericMethodDefinition) continue;
            if (m.ReturnType != typeof(void))
                return c => m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
            var open = m.CreateDelegate(typeof(Action<>).MakeGenericType(m.DeclaringType!));
            return (Action<Component>)WrapMethod.MakeGenericMethod(m.DeclaringType!).Invoke(null, [open])!;
        }
        return null;
    }

    static Action<Component> Wrap<T>(Action<T> call) where T : Component => c => call((T)c);
}
