namespace Vellomar.Engine;

/// <summary>
/// Plays named states in game time. The first state added is where it starts. Events placed at a normalised
/// time of a state call a parameterless method by name on every enabled component of this object, once per
/// pass of the state (each cycle of a looping state), also when one long frame spans several passes.
/// A cross-fade starts the target state from its beginning — also when it is the current state — and keeps
/// the state it leaves as <see cref="PreviousState"/> until <see cref="BlendWeight"/> reaches 1; the state
/// being left fires no events.
/// </summary>
public sealed class Animator : Component, IFrameUpdate
{
    List<AnimatorState> _states = new();
    Dictionary<string, int> _index = new(StringComparer.Ordinal);
    int _current = -1, _previous = -1;
    // Normalised time since the state was entered: the whole part counts completed passes.
    double _position, _previousPosition;
    float _fadeDuration, _fadeElapsed;
    [NotCopied] int _changeSerial;
    [NotCopied] HashSet<string>? _reportedMissing;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Name of the state playing, or null before any state was added.</summary>
    public string? CurrentState => _current < 0 ? null : _states[_current].Name;

    /// <summary>Position in the current pass, 0..1 (a state that does not loop stays at 1 once it ended).</summary>
    public float NormalizedTime => _current < 0 ? 0f : Fraction(_position, _states[_current].Loop);

    /// <summary>Passes of the current state completed since it was entered.</summary>
    public int PassCount => _current < 0 ? 0 : (int)Math.Floor(_position);

    /// <summary>The state being faded out, or null when no fade is running.</summary>
    public string? PreviousState => _previous < 0 ? null : _states[_previous].Name;

    public float PreviousNormalizedTime => _previous < 0 ? 0f : Fraction(_previousPosition, _states[_previous].Loop);

    /// <summary>Progress of the running fade, 0..1; 1 when no fade is running.</summary>
    public float BlendWeight => _previous < 0 || _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    static float Fraction(double position, bool loop) =>
        loop ? (float)(position - Math.Floor(position)) : (float)Math.Min(position, 1.0);

    public bool HasState(string name) => _index.ContainsKey(name);

    public bool TryGetState(string name, out AnimatorState state)
    {
        if (_index.TryGetValue(name, out int i)) { state = _states[i]; return true; }
        state = null!;
        return false;
    }

    /// <summary>Adds a state of <paramref name="length"/> seconds.</summary>
    public AnimatorState AddState(string name, float length, bool loop = true, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (float.IsNaN(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, $"state '{name}' needs a length of zero or more");
        if (_index.ContainsKey(name)) throw new ArgumentException($"animator on '{OwnerName}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, length, loop, speed);
        _index[name] = _states.Count;
        _states.Add(state);
        if (_current < 0) Enter(_states.Count - 1);
        return state;
    }

    /// <summary>On each pass of <paramref name="state"/> through <paramref name="normalizedTime"/> (0..1), calls the
    /// method <paramref name="operation"/> on this object's enabled components that have one.</summary>
    public void AddEvent(string state, float normalizedTime, string operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (!Lookup(state, out int i)) return;
        var list = _states[i].EventList;
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), operation);
        int at = list.Count;
        while (at > 0 && list[at - 1].NormalizedTime > e.NormalizedTime) at--;
        list.Insert(at, e);
    }

    /// <summary>Starts <paramref name="state"/> from its beginning at once.</summary>
    public void Play(string state)
    {
        if (!Lookup(state, out int i)) return;
        _previous = -1;
        Enter(i);
    }

    /// <summary>Starts <paramref name="state"/> from its beginning, fading over <paramref name="normalizedFade"/>
    /// times its length.</summary>
    public void CrossFade(string state, float normalizedFade)
    {
        if (!Lookup(state, out int i)) return;
        float fade = float.IsNaN(normalizedFade) ? 0f : Math.Max(0f, normalizedFade) * _states[i].Length;
        if (fade > 0f && _current >= 0)
        {
            _previous = _current;
            _previousPosition = _position;
            _fadeDuration = fade;
            _fadeElapsed = 0f;
        }
        else _previous = -1;
        Enter(i);
    }

    void Enter(int i)
    {
        _current = i;
        _position = 0;
        _changeSerial++;
    }

    bool Lookup(string? name, out int index)
    {
        if (name != null && _index.TryGetValue(name, out index)) return true;
        index = -1;
        ReportError($"animator on '{OwnerName}' has no state '{name}'");
        return false;
    }

    string OwnerName => OwnerOrNull?.PathName ?? "?";

    void ReportError(string text)
    {
        if (OwnerOrNull != null) OwnerOrNull.World.ReportError(text);
    }

    public void OnFrame()
    {
        float dt = World.Clock.DeltaTime * Speed;
        if (dt <= 0f || _current < 0) return;
        if (_previous >= 0)
        {
            _previousPosition = Advanced(_states[_previous], _previousPosition, dt);
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration) _previous = -1;
        }
        Advance(dt);
    }

    static double Advanced(AnimatorState s, double position, float dt)
    {
        double next = position + (s.Length > 0f ? dt * s.Speed / (double)s.Length : 1.0);
        return s.Loop ? next : Math.Min(next, 1.0);
    }

    void Advance(float dt)
    {
        var s = _states[_current];
        double from = _position, to = Advanced(s, from, dt);
        _position = to;
        var events = s.EventList;
        if (events.Count == 0) return;
        int serial = _changeSerial;
        if (!s.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].NormalizedTime;
                // The end point is reached, not crossed: it counts once the state gets there.
                bool hit = (from <= at && at < to) || (at >= 1.0 && to >= 1.0 && from < 1.0);
                if (hit && !Fire(events[i].Operation, serial)) return;
            }
            return;
        }
        for (long pass = (long)Math.Floor(from), last = (long)Math.Floor(to); pass <= last; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = pass + events[i].NormalizedTime;
                if (at < from || at >= to) continue;
                if (!Fire(events[i].Operation, serial)) return;
            }
        }
    }

    /// <summary>Calls the event's method; false when a receiver changed the state, which ends this pass.</summary>
    bool Fire(string operation, int serial)
    {
        var list = Object.Components;
        bool received = false;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var call = AnimationEventInvoker.For(c.GetType(), operation);
            if (call == null) continue;
            received = true;
            var probe = World.Probe;
            long mark = probe?.Begin() ?? 0;
            try { call(c); }
            catch (Exception e) { World.ReportException(e); }
            probe?.End("event", c, mark);
        }
        if (!received && (_reportedMissing ??= new HashSet<string>(StringComparer.Ordinal)).Add(operation))
            ReportError($"animation event '{operation}' on '{OwnerName}' has no receiver");
        return serial == _changeSerial && _current >= 0 && IsActiveAndEnabled;
    }

    protected internal override void OnCopied(Component original)
    {
        // State definitions are per animator, so events added to a copy stay with the copy.
        for (int i = 0; i < _states.Count; i++) _states[i] = _states[i].CloneDefinition();
    }
}
