using System.Numerics;

namespace Vellomar.Game;

/// <summary>
/// The rigs of the game's models and the pose of every animator state they play: the hero's idle,
/// stride, running attack and fall; a boss's wait and swing; the box's lid; the bob of the little
/// monsters; the spin of a shot. Renaming a state here or in a template is caught by a test.
/// </summary>
public static class Rigs
{
    public static readonly Rig Hero = new Rig("hero", ["root", "body", "head", "leg_l", "leg_r", "arm_l", "arm_r", "cape"])
        .Pose("idle", HeroIdle)
        .Pose("run", (in PoseInput p, Span<JointPose> j) => HeroRun(p, j, attacking: false))
        .Pose("attack_run", (in PoseInput p, Span<JointPose> j) => HeroRun(p, j, attacking: true))
        .Pose("dead", HeroDead);

    public static readonly Rig Boss = new Rig("boss", ["root", "body", "head", "arm_l", "arm_r", "wing_l", "wing_r", "tail"])
        .Pose("run", BossWait)
        .Pose("atk", BossSwing);

    public static readonly Rig Critter = new("critter", ["root", "head", "wing_l", "wing_r"], CritterBob);

    public static readonly Rig Chest = new Rig("chest", ["root", "lid"], ChestIdle)
        .Pose("idle", ChestIdle)
        .Pose("open", ChestOpen);

    public static readonly Rig Spinner = new("spinner", ["root"], Spin);

    public static readonly Rig Still = new("still", ["root"]);

    /// <summary>Turns slowly about the up axis (the summoning circle).</summary>
    public static readonly Rig Turntable = new("turntable", ["root"], (in PoseInput p, Span<JointPose> j) => j[0].Euler.Y = p.Time * 70f);

    const int Root = 0;

    static void HeroIdle(in PoseInput p, Span<JointPose> j)
    {
        float s = MathF.Sin(p.Time * 2.4f + p.Phase);
        j[Root].Offset.Y = (s * 0.5f + 0.5f) * 0.02f;
        j[2].Euler.X = 2f * s;
        j[5].Euler = new Vector3(0f, 0f, -6f - 2f * s);
        j[6].Euler = new Vector3(0f, 0f, 6f + 2f * s);
        j[7].Euler.X = 4f + s;
    }

    static void HeroRun(in PoseInput p, Span<JointPose> j, bool attacking)
    {
        float phase = p.Time * 11f + p.Phase;
        float s = MathF.Sin(phase);
        // Two steps per stride: the body is highest as a foot passes under it.
        j[Root].Offset.Y = MathF.Abs(MathF.Cos(phase)) * 0.09f;
        j[1].Euler.X = attacking ? 12f : 8f;
        j[2].Euler.X = -6f;
        j[3].Euler.X = 40f * s;
        j[4].Euler.X = -40f * s;
        j[5].Euler = new Vector3(-32f * s, 0f, -8f);
        // The running attack: the sword arm slashes down and across, twice a stride.
        j[6].Euler = attacking
            ? new Vector3(-95f + 45f * MathF.Sin(phase * 2f), 0f, 12f + 10f * MathF.Cos(phase * 2f))
            : new Vector3(32f * s, 0f, 8f);
        j[7].Euler.X = 22f + 8f * MathF.Sin(phase * 2f);
    }

    static void HeroDead(in PoseInput p, Span<JointPose> j)
    {
        float fall = EaseOut(Math.Clamp(p.Pass / 0.6f, 0f, 1f));
        j[Root].Euler.X = -85f * fall;
        j[Root].Offset = new Vector3(0f, 0.12f * fall, -0.2f * fall);
        j[5].Euler.Z = -50f * fall;
        // The sword arm drops along the body, so the blade lies flat instead of pointing at the sky.
        j[6].Euler = new Vector3(80f * fall, 0f, 40f * fall);
        j[3].Euler.X = -15f * fall;
        j[4].Euler.X = 10f * fall;
        j[2].Euler.X = -20f * fall;
    }

    static void BossWait(in PoseInput p, Span<JointPose> j)
    {
        float s = MathF.Sin(p.Time * 2f + p.Phase);
        j[1].Scale = 1f + 0.025f * s;
        j[2].Euler.X = 3f * s;
        j[3].Euler = new Vector3(-6f * s, 0f, -4f);
        j[4].Euler = new Vector3(6f * s, 0f, 4f);
        float flap = MathF.Sin(p.Time * 3.2f + p.Phase);
        j[5].Euler.Y = -20f * flap;
        j[6].Euler.Y = 20f * flap;
        j[7].Euler.Y = 12f * MathF.Sin(p.Time * 1.6f + p.Phase);
        j[Root].Offset.Y = 0.06f * (s * 0.5f + 0.5f);
    }

    /// <summary>Wind up, strike at the middle of the pass (where the attack event fires), recover.</summary>
    static void BossSwing(in PoseInput p, Span<JointPose> j)
    {
        float t = Math.Clamp(p.Pass, 0f, 1f);
        float windup = t < 0.4f ? EaseOut(t / 0.4f) : t < 0.55f ? 1f - (t - 0.4f) / 0.15f : 0f;
        float strike = t < 0.4f ? 0f : t < 0.55f ? EaseOut((t - 0.4f) / 0.15f) : 1f - EaseOut((t - 0.55f) / 0.45f);
        j[1].Euler.X = -14f * windup + 22f * strike;
        j[2].Euler.X = -10f * windup + 12f * strike;
        j[3].Euler = new Vector3(-70f * windup - 50f * strike, 0f, -10f - 20f * windup);
        j[4].Euler = new Vector3(-140f * windup - 60f * strike, 0f, 10f + 10f * windup);
        j[5].Euler.Y = -45f * windup + 30f * strike;
        j[6].Euler.Y = 45f * windup - 30f * strike;
        j[7].Euler.Y = 25f * strike;
        j[Root].Offset = new Vector3(0f, 0.25f * windup, 0.9f * strike);
        j[Root].Scale = 1f + 0.05f * windup;
    }

    static void CritterBob(in PoseInput p, Span<JointPose> j)
    {
        float s = MathF.Sin(p.Time * 3f + p.Phase);
        j[Root].Offset.Y = 0.1f * (s * 0.5f + 0.5f);
        j[Root].Scale = 1f + 0.03f * MathF.Sin(p.Time * 6f + p.Phase);
        j[1].Euler.Z = 6f * MathF.Sin(p.Time * 1.7f + p.Phase);
        float flap = MathF.Sin(p.Time * 14f + p.Phase);
        j[2].Euler.Z = 35f * flap;
        j[3].Euler.Z = -35f * flap;
    }

    static void ChestIdle(in PoseInput p, Span<JointPose> j) =>
        j[1].Euler.X = MathF.Max(0f, MathF.Sin(p.Time * 2.5f + p.Phase) - 0.85f) * 40f;

    static void ChestOpen(in PoseInput p, Span<JointPose> j)
    {
        float open = EaseOutBack(Math.Clamp(p.Pass, 0f, 1f));
        j[1].Euler.X = 110f * open;
        j[Root].Scale = 1f + 0.08f * MathF.Sin(Math.Clamp(p.Pass, 0f, 1f) * MathF.PI);
    }

    static void Spin(in PoseInput p, Span<JointPose> j) => j[Root].Euler = new Vector3(p.Time * 540f + p.Phase * 60f, p.Time * 360f, 0f);

    static float EaseOut(float x) => 1f - (1f - x) * (1f - x);

    static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(x - 1f, 3) + c1 * MathF.Pow(x - 1f, 2);
    }
}
