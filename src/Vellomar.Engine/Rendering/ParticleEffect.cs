using System.Numerics;

namespace Vellomar.Engine;

/// <summary>
/// A particle emitter simulated on the CPU in world space: particles leave the object's position (within
/// <see cref="ShapeRadius"/>) along its up axis, spread over a cone, and fall with <see cref="Gravity"/>;
/// size and colour run from start to end over each particle's life. A play lasts <see cref="Duration"/>
/// (repeating when <see cref="Looping"/>), emitting <see cref="Burst"/> particles at the start of each cycle
/// and <see cref="EmissionRate"/> per second throughout. Deactivating the object stops it and clears it.
/// Jitter comes from the effect's own generator, so effects never disturb the game's random draws.
/// </summary>
public sealed class ParticleEffect : Component, IFrameUpdate
{
    [NotCopied] Particle[] _particles = [];
    [NotCopied] int _count;
    [NotCopied] Random? _random;
    [NotCopied] float _elapsed, _emitDebt;
    [NotCopied] bool _playing, _burstDue;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int Burst { get; set; }
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    /// <summary>Degrees between the up axis and the most slanted direction; 0 shoots straight up, 180 everywhere.</summary>
    public float Spread { get; set; } = 25f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White with { A = 0f };
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Radius of the sphere particles start in.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Most particles alive at once; further emissions are dropped.</summary>
    public int MaxParticles { get; set; } = 64;
    /// <summary>Sprite name for the particles; null draws a soft dot.</summary>
    public string? Texture { get; set; }

    /// <summary>Emitting (the particles already out live on after a stop).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Emitting or with particles left.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts from the beginning of a play. Calls within one frame make one start.</summary>
    public void Play()
    {
        _playing = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        _burstDue = true;
    }

    public void Stop(bool clearParticles = false)
    {
        _playing = false;
        _burstDue = false;
        if (clearParticles) _count = 0;
    }

    // The buffer is made with the object, so a copy made mid-run allocates in the frame that copies it, not later:
    // a copy's inactive effect (a box's burst) is only created when it is first shown.
    protected internal override void OnCreated() => Prepare();

    protected internal override void OnCopied(Component original) => Prepare();

    void Prepare()
    {
        EnsureCapacity();
        _random ??= NewRandom();
    }

    Random NewRandom() => new(unchecked(Object.Id * 7919 + 17));

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop(clearParticles: true);

    public void OnFrame()
    {
        // Particles are only ever drawn; a world that draws nothing need not move them.
        if (!World.DrawsNothing) Simulate(World.Clock.DeltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> game seconds (the frame loop does this).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        EnsureCapacity();
        UpdateParticles(dt);
        if (_playing) Emit(dt);
    }

    void Emit(float dt)
    {
        if (_burstDue)
        {
            _burstDue = false;
            for (int i = 0; i < Burst; i++) Spawn();
        }
        float left = dt;
        while (_playing)
        {
            float cycleLeft = Duration - _elapsed;
            float step = MathF.Min(left, MathF.Max(cycleLeft, 0f));
            _emitDebt += EmissionRate * step;
            _elapsed += step;
            left -= step;
            while (_emitDebt >= 1f) { _emitDebt -= 1f; Spawn(); }
            if (_elapsed < Duration) break;
            if (!Looping) { _playing = false; break; }
            _elapsed = 0f;
            for (int i = 0; i < Burst; i++) Spawn();
            // A zero-length cycle would repeat forever within one frame.
            if (Duration <= 0f || left <= 0f) break;
        }
    }

    void UpdateParticles(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    void Spawn()
    {
        if (_count >= _particles.Length || Lifetime <= 0f) return;
        var rnd = _random ??= NewRandom();
        var t = Transform;
        var offset = ShapeRadius > 0f ? RandomInSphere(rnd) * ShapeRadius : Vector3.Zero;
        var dir = Vector3.Transform(RandomInCone(rnd, Spread), t.WorldRotation);
        _particles[_count++] = new Particle
        {
            Position = t.WorldPosition + offset,
            Velocity = dir * StartSpeed,
            Size = StartSize,
            Color = StartColor,
            Age = 0f,
            Lifetime = Lifetime,
        };
    }

    void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var grown = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    static Vector3 RandomInSphere(Random rnd)
    {
        while (true)
        {
            var v = new Vector3(rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    // Uniform over the cap of the unit sphere around +y within the given angle.
    static Vector3 RandomInCone(Random rnd, float angleDegrees)
    {
        float a = Math.Clamp(angleDegrees, 0f, 180f) * (MathF.PI / 180f);
        float cosMin = MathF.Cos(a);
        float y = 1f - rnd.NextSingle() * (1f - cosMin);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float phi = rnd.NextSingle() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
    }
}
