using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// Reaches a one-of-a-kind component that the scene must have created. Nobody tests for its absence:
/// a scene built without it is a wiring fault, and the first call says which object is missing.
/// </summary>
public static class SceneLink
{
    public static T Require<T>(T? component, string objectName) where T : Component =>
        component ?? throw new InvalidOperationException(
            "the scene has no " + typeof(T).Name + " (object \"" + objectName + "\"); it must be created before it is used");
}
