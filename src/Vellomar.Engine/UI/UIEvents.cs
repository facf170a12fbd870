namespace Vellomar.Engine.UI;

/// <summary>Delivery of an interface call to the components of a named object: the panel protocol sends
/// its events to the root canvas object this way.</summary>
public static class UIEvents
{
    /// <summary>
    /// Calls <paramref name="call"/> on every enabled component of the first active object named
    /// <paramref name="objectName"/> that implements <typeparamref name="T"/>, in component order, now.
    /// Children are not reached. A component that throws is logged and the others still get the call.
    /// Returns the number of components reached; a missing object is logged as an error and reaches none.
    /// </summary>
    public static int Send<T>(World world, string objectName, Action<T> call) where T : class =>
        Send<T, Action<T>>(world, objectName, static (h, c) => c(h), call);

    /// <summary>The same with an argument for the call: a static lambda and its state allocate nothing, where a closure would.</summary>
    public static int Send<T, TState>(World world, string objectName, Action<T, TState> call, TState state) where T : class
    {
        var target = world.FindObject(objectName);
        if (target == null)
        {
            world.Log.Error($"UI event {typeof(T).Name}: no active object named '{objectName}'");
            return 0;
        }
        return Send(target, call, state);
    }

    /// <summary>The same, to a known object.</summary>
    public static int Send<T>(SceneObject target, Action<T> call) where T : class => Send<T, Action<T>>(target, static (h, c) => c(h), call);

    /// <summary>The same with an argument, to a known object.</summary>
    public static int Send<T, TState>(SceneObject target, Action<T, TState> call, TState state) where T : class
    {
        var comps = target.Components;
        int reached = 0;
        // Counted up front: a handler that adds components does not extend this delivery.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            reached++;
            try { call(handler, state); }
            catch (Exception e) { target.World.Log.Exception(e); }
        }
        return reached;
    }
}
