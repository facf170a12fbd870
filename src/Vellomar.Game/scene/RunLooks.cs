using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>Small helpers for the run's authored looks: primitive parts with flat colours, and particle effects.</summary>
internal static class RunLooks
{
    public static SceneObject Part(Transform parent, string name, MeshKind kind, Vector3 position, Vector3 scale, Color color,
        bool skinned = false, Vector3? euler = null)
    {
        var o = parent.Owner.World.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalRotation = Rotation.Euler(e.X, e.Y, e.Z);
        Renderer r = skinned ? o.AddComponent<SkinnedMeshRenderer>() : o.AddComponent<MeshRenderer>();
        r.MeshKind = kind;
        r.SharedMaterial = new Material(name) { Color = color };
        return o;
    }

    /// <summary>A pivot to hang parts from (a limb swings about its top).</summary>
    public static Transform Joint(Transform parent, string name, Vector3 position)
    {
        var o = parent.Owner.World.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    public static ParticleEffect Effect(SceneObject o, Color start, Color end, int burst, float rate, float lifetime,
        float speed, float spread, float size, bool looping, float gravity = 0f, float radius = 0f)
    {
        var p = o.AddComponent<ParticleEffect>();
        p.Looping = looping;
        p.Duration = looping ? 1f : 0.4f;
        p.Burst = burst;
        p.EmissionRate = rate;
        p.Lifetime = lifetime;
        p.StartSpeed = speed;
        p.Spread = spread;
        p.StartSize = size;
        p.EndSize = size * 0.2f;
        p.StartColor = start;
        p.EndColor = end;
        p.Gravity = gravity;
        p.ShapeRadius = radius;
        return p;
    }

    /// <summary>A fading trail behind a shot: its particles stay where they were let go while the shot flies on.</summary>
    public static void Trail(SceneObject shot, Color color)
    {
        var o = shot.World.CreateObject("trail", shot.Transform);
        var p = Effect(o, color with { A = 0.8f }, color with { A = 0f }, 0, 40f, 0.25f, 0.15f, 180f, 0.28f, true);
        p.EndSize = 0.04f;
        p.MaxParticles = 12;
    }

    public static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
}
