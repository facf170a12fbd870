using System.Numerics;

namespace Vellomar.Game;

/// <summary>How far a joint is moved by a pose: turned (degrees) about its pivot, shifted, scaled.</summary>
public struct JointPose
{
    public Vector3 Euler;
    public Vector3 Offset;
    public float Scale;

    public static readonly JointPose Rest = new() { Scale = 1f };

    public static JointPose Lerp(in JointPose a, in JointPose b, float t) => new()
    {
        Euler = Vector3.Lerp(a.Euler, b.Euler, t),
        Offset = Vector3.Lerp(a.Offset, b.Offset, t),
        Scale = a.Scale + (b.Scale - a.Scale) * t,
    };
}

/// <summary>What a pose is computed from: the state's pass (0…1), the clock, and a per-object phase so a crowd does not move in step.</summary>
public readonly record struct PoseInput(float Pass, float Time, float Phase);

/// <summary>Writes the joints of a rig for one moment of a state; the joints arrive at rest.</summary>
public delegate void PoseFunction(in PoseInput input, Span<JointPose> joints);

/// <summary>
/// A skeleton of named joints (joint 0, "root", moves the whole model) and a pose per animator state.
/// A model without an animator takes <see cref="Unanimated"/>.
/// </summary>
public sealed class Rig
{
    readonly Dictionary<string, PoseFunction> _poses = new(StringComparer.Ordinal);

    public Rig(string name, string[] joints, PoseFunction? unanimated = null)
    {
        if (joints.Length == 0 || joints[0] != "root") throw new ArgumentException("a rig's first joint is \"root\"", nameof(joints));
        Name = name;
        Joints = joints;
        Unanimated = unanimated;
    }

    public string Name { get; }
    public string[] Joints { get; }
    public PoseFunction? Unanimated { get; }
    public IEnumerable<string> States => _poses.Keys;
    /// <summary>True when an animator's states drive it.</summary>
    public bool Animated => _poses.Count > 0;

    public Rig Pose(string state, PoseFunction pose)
    {
        _poses[state] = pose;
        return this;
    }

    public bool TryGetPose(string state, out PoseFunction pose) => _poses.TryGetValue(state, out pose!);

    public int JointIndex(string joint)
    {
        int i = Array.IndexOf(Joints, joint);
        return i >= 0 ? i : throw new ArgumentException("rig \"" + Name + "\" has no joint \"" + joint + "\"", nameof(joint));
    }
}
