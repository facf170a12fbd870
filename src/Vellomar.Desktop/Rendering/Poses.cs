using System.Numerics;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Procedural animation: each animator state becomes a small transform applied to the character in its
/// own space (run bob, attack lunge, idle breathing, death fall, boss rise). A cross-fade blends the
/// previous state's pose into the current one.
/// </summary>
public static class Poses
{
    public readonly record struct Pose(Vector3 Offset, float PitchDegrees, float RollDegrees, float Scale)
    {
        public static readonly Pose Rest = new(Vector3.Zero, 0f, 0f, 1f);

        public static Pose Lerp(Pose a, Pose b, float t) => new(
            Vector3.Lerp(a.Offset, b.Offset, t), a.PitchDegrees + (b.PitchDegrees - a.PitchDegrees) * t,
            a.RollDegrees + (b.RollDegrees - a.RollDegrees) * t, a.Scale + (b.Scale - a.Scale) * t);

        /// <summary>As a local-space matrix (row-vector convention): scale, then turn, then move.</summary>
        public Matrix4x4 ToMatrix() =>
            Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateRotationZ(RollDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateRotationX(PitchDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(Offset);
    }

    /// <summary>The pose of a state at a point of its pass; <paramref name="time"/> (seconds) drives the looping sway.</summary>
    public static Pose For(string? state, float normalizedTime, float time)
    {
        float t = Math.Clamp(normalizedTime, 0f, 1f);
        switch (state)
        {
            case null:
                return Pose.Rest;
            case "run":
            case "attack_run":
            {
                float step = MathF.Abs(MathF.Sin(time * 9f));
                float lean = state == "attack_run" ? 12f : 8f;
                return new Pose(new Vector3(0, step * 0.18f, 0), lean, MathF.Sin(time * 9f) * 4f, 1f);
            }
            case "atk":
            case "attack":
            {
                // Wind up, lunge forward at the middle of the pass, come back.
                float lunge = MathF.Sin(t * MathF.PI);
                float windup = t < 0.3f ? MathF.Sin(t / 0.3f * MathF.PI) : 0f;
                return new Pose(new Vector3(0, 0, lunge * 0.6f - windup * 0.15f), lunge * 15f - windup * 8f, 0f, 1f + lunge * 0.06f);
            }
            case "dead":
            case "die":
            {
                // Topple backwards over the first 40 % of the pass, then lie still.
                float fall = EaseOut(Math.Clamp(t / 0.4f, 0f, 1f));
                return new Pose(new Vector3(0, -0.1f * fall, -0.3f * fall), -85f * fall, 0f, 1f);
            }
            case "rise":
            case "show":
            case "appear":
            case "enter":
            {
                // Come up out of the ground with a little overshoot.
                float up = EaseOutBack(t);
                return new Pose(new Vector3(0, (up - 1f) * 3f, 0), 0f, 0f, 0.6f + 0.4f * Math.Clamp(up, 0f, 1.1f));
            }
            default:
            {
                // Idle and anything unknown: breathe.
                float breath = MathF.Sin(time * 2.2f);
                return new Pose(Vector3.Zero, 0f, 0f, 1f + breath * 0.025f);
            }
        }
    }

    static float EaseOut(float x) => 1f - (1f - x) * (1f - x);

    static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(x - 1f, 3) + c1 * MathF.Pow(x - 1f, 2);
    }
}
