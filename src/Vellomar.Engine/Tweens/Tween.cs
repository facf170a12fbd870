using System.Numerics;

namespace Vellomar.Engine;

public enum LoopKind { Restart, Yoyo }

/// <summary>A running interpolation. Made by <see cref="TweenScheduler"/>; configured fluently right after.
/// Callbacks run on the frame loop's tween pass. A tween whose target object is destroyed ends silently.</summary>
public sealed class Tween
{
    internal enum Channel : byte
    {
        None, Float, Vector, Position, LocalPosition, LocalX, LocalY, LocalZ, LocalScale, ShakePosition, ShakeRotation,
    }

    internal Channel Kind;
    internal SceneObject? TargetObject;
    internal Transform? TargetTransform;
    internal float Duration, DelayLeft, Elapsed;
    internal bool IsRealTime, Begun, Snap, Alive;
    internal int CreatedFrame;
    internal int LoopsLeft = 1;
    internal LoopKind LoopMode;
    internal bool Reversed;
    internal float FromF, ToF;
    internal bool FromGiven;
    /// <summary>Released by its maker: nobody holds it, so it is reused once it ends.</summary>
    internal bool Reusable;
    internal Vector3 From3, To3;
    internal Quaternion FromRotation;
    internal Action<float>? SetFloat;
    internal Func<Vector3>? GetVector;
    internal Action<Vector3>? SetVector;
    internal Vector3[]? ShakePoints;
    int _shakeLength;
    internal Vector3 ShakeStrength;
    internal int ShakeVibrato;
    internal float ShakeRandomness;
    internal bool ShakeFadeOut;
    Action? _onComplete, _onUpdate;

    public Ease Ease { get; private set; } = Easing.Default;
    public bool IsActive => Alive;
    public float Progress => Duration <= 0f ? (Begun ? 1f : 0f) : Math.Clamp(Elapsed / Duration, 0f, 1f);
    /// <summary>The eased value of a float tween (also for timers, whose value nothing else reads).</summary>
    public float Value { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tween delay cannot be negative");
        DelayLeft = seconds;
        return this;
    }

    /// <summary>Runs on real time: unaffected by the time scale (0 included).</summary>
    public Tween SetRealTime(bool realTime = true) { IsRealTime = realTime; return this; }

    public Tween SetSnapping(bool snap = true) { Snap = snap; return this; }

    /// <summary>Repeats; -1 repeats until killed.</summary>
    public Tween SetLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        LoopsLeft = loops == 0 ? 1 : loops;
        LoopMode = kind;
        return this;
    }

    /// <summary>Ties the tween to an object: when the object is destroyed the tween ends without callbacks.</summary>
    public Tween SetTarget(SceneObject? target) { TargetObject = target; return this; }

    /// <summary>
    /// Gives the tween back: its maker keeps no reference, so once it ends the scheduler reuses it for a
    /// new tween. For tweens made again and again in play; a handle kept after this acts on whatever
    /// tween it has become.
    /// </summary>
    public void Release() => Reusable = true;

    /// <summary>What the tween calls, to name it in a profile (after a completion it may be reset).</summary>
    internal Delegate? Callback => _onComplete?.Target is IDeferred d ? d.Body : (Delegate?)_onComplete ?? (Delegate?)_onUpdate ?? (Delegate?)SetFloat ?? SetVector;

    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="state"/> on completion, as a closure over the state would, but
    /// without one: with a static lambda and a struct or class state, a tween made again and again allocates nothing.
    /// </summary>
    public Tween OnComplete<T>(Action<T> action, T state)
    {
        ArgumentNullException.ThrowIfNull(action);
        _onComplete += Deferred<T>.Take(action, state).Run;
        return this;
    }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!Alive) return;
        if (complete)
        {
            Elapsed = Duration;
            Apply(1f);
            Alive = false;
            _onComplete?.Invoke();
        }
        Alive = false;
    }

    internal bool TargetGone => (TargetObject != null && TargetObject.IsDestroyed) || (TargetTransform != null && TargetTransform.Owner.IsDestroyed);

    internal void Begin(Random cosmetic)
    {
        Begun = true;
        switch (Kind)
        {
            case Channel.Float:
                if (!FromGiven) FromF = 0f;
                break;
            case Channel.Vector: From3 = GetVector!(); break;
            case Channel.Position: From3 = TargetTransform!.WorldPosition; break;
            case Channel.LocalPosition:
            case Channel.LocalX:
            case Channel.LocalY:
            case Channel.LocalZ:
            case Channel.ShakePosition:
                From3 = TargetTransform!.LocalPosition; break;
            case Channel.LocalScale: From3 = TargetTransform!.LocalScale; break;
            case Channel.ShakeRotation: FromRotation = TargetTransform!.LocalRotation; break;
        }
        if (Kind is Channel.ShakePosition or Channel.ShakeRotation) BuildShake(cosmetic);
    }

    void BuildShake(Random rnd)
    {
        int count = ShakePointCount(ShakeVibrato, Duration) - 1;
        // The scheduler hands a shake an array of ended shakes when one is long enough.
        var points = ShakePoints is { Length: var n } && n >= count + 1 ? ShakePoints : new Vector3[count + 1];
        _shakeLength = count + 1;
        points[0] = Vector3.Zero;
        var dir = RandomUnit(rnd);
        for (int i = 1; i < count; i++)
        {
            // Each kick swings back roughly opposite the previous one, off by up to the randomness angle.
            var axis = RandomUnit(rnd);
            float angle = ((float)rnd.NextDouble() * 2f - 1f) * ShakeRandomness * Rotation.Deg2Rad;
            dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, angle)));
            float decay = ShakeFadeOut ? (count - i) / (float)count : 1f;
            points[i] = dir * ShakeStrength * decay;
        }
        points[count] = Vector3.Zero;
        ShakePoints = points;
    }

    internal static int ShakePointCount(int vibrato, float duration) => Math.Max(2, (int)(vibrato * duration)) + 1;

    static Vector3 RandomUnit(Random rnd)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3((float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    /// <summary>Advances by dt; returns false once finished.</summary>
    internal bool Advance(float dt, Random cosmetic)
    {
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f) return true;
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        if (!Begun) Begin(cosmetic);
        Elapsed += dt;
        // Frame times summed in single precision fall a hair short (60 × 1/60 < 1): allow for it as routines do.
        float t = Duration <= 0f || Elapsed >= Duration - 1e-5f ? 1f : Math.Min(Elapsed / Duration, 1f);
        Apply(Reversed ? 1f - t : t);
        _onUpdate?.Invoke();
        if (!Alive) return false;
        if (t < 1f) return true;
        if (LoopsLeft < 0 || --LoopsLeft > 0)
        {
            Elapsed = Duration > 0f ? Elapsed - Duration : 0f;
            if (LoopMode == LoopKind.Yoyo) Reversed = !Reversed;
            return true;
        }
        Alive = false;
        _onComplete?.Invoke();
        return false;
    }

    void Apply(float t)
    {
        float e = Easing.Evaluate(Ease, t);
        switch (Kind)
        {
            case Channel.None:
                Value = e;
                break;
            case Channel.Float:
                Value = FromF + (ToF - FromF) * e;
                SetFloat?.Invoke(Snap ? MathF.Round(Value) : Value);
                break;
            case Channel.Vector: SetVector!(Lerp(e)); break;
            case Channel.Position: TargetTransform!.WorldPosition = Lerp(e); break;
            case Channel.LocalPosition: TargetTransform!.LocalPosition = Lerp(e); break;
            case Channel.LocalX: { var p = TargetTransform!.LocalPosition; p.X = From3.X + (To3.X - From3.X) * e; TargetTransform.LocalPosition = SnapV(p); break; }
            case Channel.LocalY: { var p = TargetTransform!.LocalPosition; p.Y = From3.Y + (To3.Y - From3.Y) * e; TargetTransform.LocalPosition = SnapV(p); break; }
            case Channel.LocalZ: { var p = TargetTransform!.LocalPosition; p.Z = From3.Z + (To3.Z - From3.Z) * e; TargetTransform.LocalPosition = SnapV(p); break; }
            case Channel.LocalScale: TargetTransform!.LocalScale = Lerp(e); break;
            case Channel.ShakePosition: TargetTransform!.LocalPosition = SnapV(From3 + ShakeOffset(e)); break;
            case Channel.ShakeRotation: TargetTransform!.LocalRotation = FromRotation * Rotation.Euler(ShakeOffset(e)); break;
        }
    }

    Vector3 Lerp(float e) => SnapV(From3 + (To3 - From3) * e);

    Vector3 SnapV(Vector3 v) => Snap ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    Vector3 ShakeOffset(float e)
    {
        var pts = ShakePoints!;
        int length = _shakeLength;
        if (e >= 1f) return Vector3.Zero;
        float f = Math.Clamp(e, 0f, 1f) * (length - 1);
        int i = (int)f;
        if (i >= length - 1) return pts[length - 1];
        return Vector3.Lerp(pts[i], pts[i + 1], f - i);
    }

    internal void Reset()
    {
        Kind = Channel.None; TargetObject = null; TargetTransform = null;
        Duration = DelayLeft = Elapsed = 0f; IsRealTime = Begun = Snap = Alive = Reversed = FromGiven = Reusable = false;
        LoopsLeft = 1; LoopMode = LoopKind.Restart; Ease = Easing.Default; Value = 0f;
        SetFloat = null; GetVector = null; SetVector = null; _onComplete = null; _onUpdate = null;
        FromF = ToF = 0f; From3 = To3 = default;
        // ShakePoints stays for the scheduler to pool.
    }
}

interface IDeferred
{
    Delegate? Body { get; }
}

/// <summary>A call with its argument, waiting for a tween's end; back in its thread's pool once it has run.</summary>
sealed class Deferred<T> : IDeferred
{
    // Made ones return here when they have run; the stack always has room for every one made, so a
    // frame in which many run at once does not grow it.
    [ThreadStatic] static Stack<Deferred<T>>? t_spare;
    [ThreadStatic] static int t_made;

    Action<T>? _action;
    T _state = default!;
    public readonly Action Run;

    Deferred() => Run = Invoke;

    public Delegate? Body => _action;

    public static void Prepare(int count)
    {
        var spare = t_spare ??= new Stack<Deferred<T>>(4);
        while (spare.Count < count) spare.Push(Make());
    }

    static Deferred<T> Make()
    {
        (t_spare ??= new Stack<Deferred<T>>(4)).EnsureCapacity(++t_made);
        return new Deferred<T>();
    }

    public static Deferred<T> Take(Action<T> action, T state)
    {
        var d = t_spare is { Count: > 0 } spare ? spare.Pop() : Make();
        (d._action, d._state) = (action, state);
        return d;
    }

    // A tween that is killed or loses its target never calls it; it is then simply dropped.
    void Invoke()
    {
        var (action, state) = (_action, _state);
        if (action == null) return;
        (_action, _state) = (null, default!);
        (t_spare ??= new Stack<Deferred<T>>(4)).Push(this);
        action(state);
    }
}
