using System.Numerics;

namespace Vellomar.Engine;

/// <summary>Makes and advances tweens; the frame loop steps it after the timed routines.
/// A tween made during a frame first advances on the next frame, so its duration counts from its creation.</summary>
public sealed class TweenScheduler
{
    readonly World _world;
    // Sized for a busy battle, with tweens and shake points made with the world, so that the first
    // time a game runs more at once than before costs no frame of play.
    const int Room = 128, Made = 32, MadeShakes = 32;
    // Points of a two-second shake at the usual ten kicks a second.
    const int MadeShakeLength = 21;
    readonly List<Tween> _active = new(Room);
    // Released tweens (and timers made by After), reused once they have ended.
    readonly Stack<Tween> _spare = new(Room);
    // The point arrays of ended shakes, handed to the next shake that needs as many points or fewer.
    readonly List<Vector3[]> _spareShakes = new(Room);
    readonly Random _cosmetic;

    internal TweenScheduler(World world, int seed)
    {
        _world = world;
        _cosmetic = new Random(seed);
        for (int i = 0; i < Made; i++) _spare.Push(NewTween());
        for (int i = 0; i < MadeShakes; i++) _spareShakes.Add(new Vector3[MadeShakeLength]);
    }

    /// <summary>Makes <paramref name="count"/> pending calls with a <typeparamref name="T"/> argument ahead (<see cref="Tween.OnComplete{T}"/>), for calls a frame of play would otherwise make first.</summary>
    public static void PrepareCalls<T>(int count) => Deferred<T>.Prepare(count);

    public int Count => _active.Count;

    // The lists have room for every tween made, so they grow only in a frame that makes one.
    int _made;

    Tween NewTween()
    {
        _made++;
        _spare.EnsureCapacity(_made);
        _active.EnsureCapacity(_made);
        return new Tween();
    }

    Tween Make(Tween.Channel kind, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween duration cannot be negative");
        var t = _spare.Count > 0 ? _spare.Pop() : NewTween();
        t.Kind = kind;
        t.Duration = duration;
        t.Alive = true;
        t.CreatedFrame = _world.Clock.FrameCount;
        _active.Add(t);
        return t;
    }

    Tween MakeOn(Tween.Channel kind, Transform target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Owner.ThrowIfDestroyed();
        var t = Make(kind, duration);
        t.TargetTransform = target;
        return t;
    }

    /// <summary>A tween that only measures time; its completion is the point.</summary>
    public Tween Timer(float seconds, Action? onComplete = null)
    {
        var t = Make(Tween.Channel.None, seconds);
        if (onComplete != null) t.OnComplete(onComplete);
        return t;
    }

    /// <summary>
    /// Runs <paramref name="onComplete"/> after the seconds, exactly as <see cref="Timer"/> would (tied to
    /// <paramref name="target"/> when given), but returns no handle: its tween is reused afterwards, so
    /// timers started again and again allocate nothing.
    /// </summary>
    public void After(float seconds, Action onComplete, SceneObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Timer(seconds, onComplete).SetTarget(target).Release();
    }

    public Tween Float(float from, float to, float duration, Action<float>? setter = null)
    {
        var t = Make(Tween.Channel.Float, duration);
        t.FromF = from; t.ToF = to; t.FromGiven = true; t.SetFloat = setter;
        return t;
    }

    /// <summary>Any vector property: the start value is read when the tween begins (after its delay).</summary>
    public Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var t = Make(Tween.Channel.Vector, duration);
        t.GetVector = getter ?? throw new ArgumentNullException(nameof(getter));
        t.SetVector = setter ?? throw new ArgumentNullException(nameof(setter));
        t.To3 = to;
        return t;
    }

    public Tween Move(Transform target, Vector3 worldTo, float duration) { var t = MakeOn(Tween.Channel.Position, target, duration); t.To3 = worldTo; return t; }
    public Tween MoveLocal(Transform target, Vector3 to, float duration) { var t = MakeOn(Tween.Channel.LocalPosition, target, duration); t.To3 = to; return t; }
    public Tween MoveLocalX(Transform target, float x, float duration) { var t = MakeOn(Tween.Channel.LocalX, target, duration); t.To3 = new Vector3(x, 0, 0); return t; }
    public Tween MoveLocalY(Transform target, float y, float duration) { var t = MakeOn(Tween.Channel.LocalY, target, duration); t.To3 = new Vector3(0, y, 0); return t; }
    public Tween MoveLocalZ(Transform target, float z, float duration) { var t = MakeOn(Tween.Channel.LocalZ, target, duration); t.To3 = new Vector3(0, 0, z); return t; }
    public Tween Scale(Transform target, Vector3 to, float duration) { var t = MakeOn(Tween.Channel.LocalScale, target, duration); t.To3 = to; return t; }
    public Tween Scale(Transform target, float uniform, float duration) => Scale(target, new Vector3(uniform), duration);

    /// <summary>Shakes the local position around where it was when the shake began, and ends exactly there.
    /// <paramref name="vibrato"/> kicks per second; <paramref name="randomness"/> in degrees (0..180).</summary>
    public Tween ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var t = MakeOn(Tween.Channel.ShakePosition, target, duration);
        SetShake(t, strength, vibrato, randomness, fadeOut);
        t.Snap = snapping;
        return t;
    }

    /// <summary>Shakes the local rotation (strength in degrees per axis) and ends at the starting rotation.</summary>
    public Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = MakeOn(Tween.Channel.ShakeRotation, target, duration);
        SetShake(t, strength, vibrato, randomness, fadeOut);
        return t;
    }

    void SetShake(Tween t, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        t.ShakeStrength = strength;
        t.ShakeVibrato = Math.Max(1, vibrato);
        t.ShakeRandomness = Math.Clamp(randomness, 0f, 180f);
        t.ShakeFadeOut = fadeOut;
        // A reused tween that never shook takes the points of one that did, so shakes started in play allocate nothing.
        int need = Tween.ShakePointCount(t.ShakeVibrato, t.Duration);
        if (t.ShakePoints is { Length: var have } && have >= need) return;
        // The shortest that fits, so long shakes still find long arrays.
        int best = -1;
        for (int i = 0; i < _spareShakes.Count; i++)
            if (_spareShakes[i].Length >= need && (best < 0 || _spareShakes[i].Length < _spareShakes[best].Length)) best = i;
        if (best < 0) return;
        var points = _spareShakes[best];
        _spareShakes[best] = _spareShakes[^1];
        _spareShakes.RemoveAt(_spareShakes.Count - 1);
        if (t.ShakePoints != null) _spareShakes.Add(t.ShakePoints);
        t.ShakePoints = points;
    }

    /// <summary>Kills every tween acting on the transform (or tied to its object).</summary>
    public int KillOn(Transform target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive && (t.TargetTransform == target || t.TargetObject == target.Owner)) { t.Kill(complete); n++; }
        }
        return n;
    }

    internal void Step()
    {
        var clock = _world.Clock;
        int frame = clock.FrameCount;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.CreatedFrame == frame) continue;
            if (t.TargetGone) { t.Alive = false; continue; }
            var probe = _world.Probe;
            long mark = probe?.Begin() ?? 0;
            try { t.Advance(t.IsRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime, _cosmetic); }
            catch (Exception e)
            {
                t.Alive = false;
                _world.ReportException(e);
            }
            probe?.End("tween", t.Callback, mark);
        }
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Alive) _active[w++] = t;
            else if (t.Reusable)
            {
                t.Reset();
                _spare.Push(t);
                if (t.ShakePoints != null)
                {
                    _spareShakes.Add(t.ShakePoints);
                    t.ShakePoints = null;
                }
            }
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
