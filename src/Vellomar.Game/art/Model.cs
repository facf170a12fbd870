using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// One primitive of a model, hung from a joint. Its colour is either fixed or the renderer's material
/// colour times <see cref="Shade"/>, so a material variant recolours every part that follows it.
/// </summary>
public readonly record struct ModelPart(MeshKind Shape, int Joint, Matrix4x4 Local, Color? Color, float Shade);

/// <summary>
/// A composed model: primitives in the model's own space (feet at y = 0, facing +z), grouped under the
/// joints of its rig, which the rig's poses swing about their pivots.
/// </summary>
public sealed class Model
{
    public required string Name { get; init; }
    public required Rig Rig { get; init; }
    public required ModelPart[] Parts { get; init; }
    /// <summary>Pivot of each joint of the rig, in model space.</summary>
    public required Vector3[] Pivots { get; init; }
    /// <summary>Radius of the soft shadow under the model; 0 casts none.</summary>
    public float Shadow { get; init; }
    /// <summary>Flashes white with the global blink ("_BlinkingValue").</summary>
    public bool Blinks { get; init; }

    /// <summary>Builds a model part by part; positions are relative to the joint a part hangs from.</summary>
    public sealed class Builder(string name, Rig rig)
    {
        readonly List<ModelPart> _parts = new();
        readonly Vector3[] _pivots = new Vector3[rig.Joints.Length];
        int _joint;

        public float Shadow { get; set; }
        public bool Blinks { get; set; }
        /// <summary>Grows the whole model (parts, pivots and shadow) when it is built.</summary>
        public float Scale { get; set; } = 1f;

        /// <summary>Places a joint's pivot; following parts hang from it.</summary>
        public Builder At(string joint, Vector3 pivot)
        {
            _joint = rig.JointIndex(joint);
            _pivots[_joint] = pivot;
            return this;
        }

        /// <summary>Following parts hang from this joint, whose pivot is already placed.</summary>
        public Builder On(string joint)
        {
            _joint = rig.JointIndex(joint);
            return this;
        }

        public Builder Part(MeshKind shape, Vector3 position, Vector3 scale, Color color, Vector3 euler = default) =>
            Add(shape, position, scale, color, 1f, euler);

        /// <summary>A part in the material's colour, darkened or lightened by <paramref name="shade"/>.</summary>
        public Builder Body(MeshKind shape, Vector3 position, Vector3 scale, float shade = 1f, Vector3 euler = default) =>
            Add(shape, position, scale, null, shade, euler);

        /// <summary>The same part on both sides: <paramref name="position"/> and the roll of <paramref name="euler"/> mirrored for the left one.</summary>
        public Builder Pair(string jointLeft, string jointRight, MeshKind shape, Vector3 position, Vector3 scale, Color? color, float shade = 1f,
            Vector3 euler = default)
        {
            int keep = _joint;
            _joint = rig.JointIndex(jointLeft);
            Add(shape, position with { X = -position.X }, scale, color, shade, euler with { Y = -euler.Y, Z = -euler.Z });
            _joint = rig.JointIndex(jointRight);
            Add(shape, position, scale, color, shade, euler);
            _joint = keep;
            return this;
        }

        Builder Add(MeshKind shape, Vector3 position, Vector3 scale, Color? color, float shade, Vector3 euler)
        {
            var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(euler))
                * Matrix4x4.CreateTranslation(_pivots[_joint] + position);
            _parts.Add(new ModelPart(shape, _joint, local, color, shade));
            return this;
        }

        public Model Build()
        {
            var grow = Matrix4x4.CreateScale(Scale);
            var parts = _parts.Select(p => p with { Local = p.Local * grow }).ToArray();
            var pivots = _pivots.Select(p => p * Scale).ToArray();
            return new() { Name = name, Rig = rig, Parts = parts, Pivots = pivots, Shadow = Shadow * Scale, Blinks = Blinks };
        }
    }
}
