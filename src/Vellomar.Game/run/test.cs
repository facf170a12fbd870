using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Demonstration of the pool: drifts toward −z and, once past −10, asks the pool for an object of its own name far ahead and goes.</summary>
#pragma warning disable CS8981 // the demo keeps its scene name
public sealed class test : Component, IFrameUpdate
#pragma warning restore CS8981
{
    public void OnFrame()
    {
        Transform.Translate(new Vector3(0f, 0f, -2f * World.Clock.DeltaTime));
        if (Transform.WorldPosition.Z >= -10f) return;
        ObjectPool.me?.GetObject(Object, new Vector3(0f, 0f, 40f), Quaternion.Identity);
        World.Destroy(Object);
    }
}
