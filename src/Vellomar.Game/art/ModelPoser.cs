using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>One primitive of a posed model, in scene world space.</summary>
public struct PosedPart
{
    public MeshKind Shape;
    public Matrix4x4 World;
    public Color Color;
    /// <summary>Takes the material's colour, so it may also take the material's texture.</summary>
    public bool FollowsMaterial;
}

/// <summary>A soft round shadow on the ground under a model.</summary>
public struct BlobShadow
{
    public Vector3 Position;
    public float Radius;
    /// <summary>0…1: fades as the model rises above the ground.</summary>
    public float Strength;
}

/// <summary>
/// Turns a renderer that names a model into posed primitives: the model from <see cref="ModelBook"/>,
/// its joints posed by the animator's state (cross-fades blended), and a blob shadow. A model that does
/// not exist draws as a magenta cube, a state without a pose as the model at rest with a magenta marker;
/// each is logged once.
/// </summary>
public sealed class ModelPoser
{
    public const int MaxJoints = 16;
    public static readonly Color Placeholder = Color.FromBytes(255, 0, 255);

    readonly Log? _log;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public ModelPoser(Log? log) => _log = log;

    /// <summary>Adds the posed parts of <paramref name="renderer"/>'s model; returns false when it names none.</summary>
    public bool Compose(Renderer renderer, in Matrix4x4 world, Color materialColor, float time, List<PosedPart> parts, List<BlobShadow>? shadows)
    {
        if (renderer.ModelName is not { } name) return false;
        if (!ModelBook.TryGet(name, out var model))
        {
            Report(name, null, renderer);
            parts.Add(new PosedPart { Shape = MeshKind.Cube, World = world, Color = Placeholder });
            return true;
        }

        var rig = model.Rig;
        Span<JointPose> joints = stackalloc JointPose[MaxJoints];
        joints = joints[..rig.Joints.Length];
        // Models out of step with each other, the same in every replay of a session: from the object's place in its
        // world's creation order, not from its identity hash, which shifts with whatever the process hashed before.
        float phase = (int)((uint)renderer.Object.Id * 2654435761u % 997u) * 0.37f;
        bool missing = false;
        var animator = rig.Animated ? renderer.GetComponentInParent<Animator>() : null;
        if (animator?.CurrentState is { } state)
        {
            missing = !Pose(rig, state, new PoseInput(animator.NormalizedTime, time, phase), joints);
            if (missing) Report(name, state, renderer);
            float w = animator.BlendWeight;
            if (w < 1f && animator.PreviousState is { } previous)
            {
                Span<JointPose> before = stackalloc JointPose[MaxJoints];
                before = before[..joints.Length];
                if (Pose(rig, previous, new PoseInput(animator.PreviousNormalizedTime, time, phase), before))
                    for (int i = 0; i < joints.Length; i++) joints[i] = JointPose.Lerp(before[i], joints[i], w);
            }
        }
        else
        {
            joints.Fill(JointPose.Rest);
            rig.Unanimated?.Invoke(new PoseInput(0f, time, phase), joints);
        }

        Span<Matrix4x4> jointMatrices = stackalloc Matrix4x4[MaxJoints];
        var rootMatrix = JointMatrix(joints[0], Vector3.Zero) * world;
        jointMatrices[0] = rootMatrix;
        for (int i = 1; i < joints.Length; i++) jointMatrices[i] = JointMatrix(joints[i], model.Pivots[i]) * rootMatrix;

        var modelParts = model.Parts;
        for (int i = 0; i < modelParts.Length; i++)
        {
            ref readonly var p = ref modelParts[i];
            bool follows = p.Color is null;
            var color = p.Color ?? Shade(materialColor, p.Shade);
            parts.Add(new PosedPart { Shape = p.Shape, World = p.Local * jointMatrices[p.Joint], Color = color, FollowsMaterial = follows });
        }
        if (missing)
        {
            var top = Vector3.Transform(new Vector3(0f, 2.2f, 0f), world);
            parts.Add(new PosedPart { Shape = MeshKind.Sphere, World = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(top), Color = Placeholder });
        }

        if (shadows != null && model.Shadow > 0f) AddShadow(model.Shadow, world, shadows);
        return true;
    }

    static bool Pose(Rig rig, string state, in PoseInput input, Span<JointPose> joints)
    {
        joints.Fill(JointPose.Rest);
        if (!rig.TryGetPose(state, out var pose)) return false;
        pose(input, joints);
        return true;
    }

    static Matrix4x4 JointMatrix(in JointPose j, Vector3 pivot) =>
        Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(j.Scale) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(j.Euler))
        * Matrix4x4.CreateTranslation(pivot + j.Offset);

    static Color Shade(Color c, float shade) =>
        shade == 1f ? c : new Color(MathF.Min(c.R * shade, 1f), MathF.Min(c.G * shade, 1f), MathF.Min(c.B * shade, 1f), c.A);

    /// <summary>The track's surface is the ground at y = 0; a model below it (a boss waiting to rise) casts nothing.</summary>
    static void AddShadow(float radius, in Matrix4x4 world, List<BlobShadow> shadows)
    {
        var at = world.Translation;
        float size = new Vector3(world.M11, world.M12, world.M13).Length();
        if (at.Y < -0.6f || size < 0.05f) return;
        float strength = Math.Clamp(1f - at.Y / 5f, 0f, 1f);
        if (strength <= 0f) return;
        shadows.Add(new BlobShadow { Position = new Vector3(at.X, 0.03f, at.Z), Radius = radius * size * (1f + at.Y * 0.08f), Strength = strength });
    }

    void Report(string model, string? state, Renderer renderer)
    {
        if (_log == null) return;
        string key = state is null ? model : model + "\n" + state;
        if (!_reported.Add(key)) return;
        _log.Warning(state is null
            ? "no model named \"" + model + "\" (object " + renderer.Object.Name + "); drawing a magenta placeholder"
            : "model \"" + model + "\" has no pose for state \"" + state + "\" (object " + renderer.Object.Name + "); drawing it at rest with a magenta marker");
    }
}
