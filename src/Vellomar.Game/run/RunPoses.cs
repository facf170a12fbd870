using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// Procedural poses of the hero, read from his animator's state each frame: a breathing idle, a
/// running stride, the running attack with the sword thrust forward, and the fall when he dies.
/// The parts are the children of the model, found by name once.
/// </summary>
public sealed class HeroPose : Component, IFrameUpdate
{
    public Animator? animator;
    public Transform? model;
    [NotCopied] Transform? _body, _head, _legL, _legR, _armL, _armR, _cape;
    [NotCopied] float _phase;

    protected override void OnFirstActive()
    {
        animator ??= GetComponent<Animator>();
        model ??= Object.Find("model")?.Transform;
        if (model == null) return;
        _body = model.Find("body");
        _head = model.Find("head");
        _legL = model.Find("leg_l");
        _legR = model.Find("leg_r");
        _armL = model.Find("arm_l");
        _armR = model.Find("arm_r");
        _cape = model.Find("cape");
    }

    public void OnFrame()
    {
        if (animator == null || model == null) return;
        float dt = World.Clock.DeltaTime;
        string? state = animator.CurrentState;
        bool running = state is "run" or "attack_run";
        _phase += dt * (running ? 11f : 2.5f);
        float s = MathF.Sin(_phase);

        if (state == "dead")
        {
            float t = Math.Clamp(animator.NormalizedTime, 0f, 1f);
            model.LocalRotation = Rotation.Euler(-85f * t, 0f, 0f);
            model.LocalPosition = new Vector3(0f, -0.15f * t, 0f);
            return;
        }
        model.LocalRotation = Quaternion.Identity;
        float bob = running ? MathF.Abs(s) * 0.08f : (s * 0.5f + 0.5f) * 0.02f;
        model.LocalPosition = new Vector3(0f, bob, 0f);

        float stride = running ? 38f * s : 0f;
        Rotate(_legL, stride, 0f);
        Rotate(_legR, -stride, 0f);
        Rotate(_armL, -stride * 0.8f, -8f);
        // The sword arm points ahead during the running attack.
        Rotate(_armR, state == "attack_run" ? -80f + 10f * s : stride * 0.8f, 8f);
        Rotate(_cape, running ? 18f + 6f * MathF.Sin(_phase * 2f) : 4f, 0f);
        Rotate(_body, running ? 8f : 0f, 0f);
        Rotate(_head, running ? -6f : 2f * s, 0f);
    }

    static void Rotate(Transform? part, float x, float z)
    {
        if (part != null) part.LocalRotation = Rotation.Euler(x, 0f, z);
    }
}

/// <summary>The treasure box's lid: shut until the animator enters "open", then swung back.</summary>
public sealed class ChestPose : Component, IFrameUpdate
{
    public Animator? animator;
    public Transform? lid;

    protected override void OnFirstActive()
    {
        animator ??= GetComponent<Animator>();
        lid ??= Object.Find("lid")?.Transform;
    }

    public void OnFrame()
    {
        if (animator == null || lid == null) return;
        float open = animator.CurrentState == "open" ? Math.Clamp(animator.NormalizedTime, 0f, 1f) : 0f;
        lid.LocalRotation = Rotation.Euler(-110f * open, 0f, 0f);
    }
}

/// <summary>Side scenery drifting with the track while it moves, wrapped round to the far end, so the hero seems to run.</summary>
public sealed class SceneryDrift : Component, IFrameUpdate
{
    public float span = 90f;
    public float behind = -20f;

    public void OnFrame()
    {
        var track = TrackManager.s_Instance;
        if (track == null || !track.m_IsMoving) return;
        float dz = -8.15f * World.Clock.DeltaTime;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.LocalPosition;
            p.Z += dz;
            if (p.Z < behind) p.Z += span;
            c.LocalPosition = p;
        }
    }
}
