using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Particles born at a rate and in bursts, flying with a start speed under gravity and drag, with
/// size and colour (alpha included) shaped over their life; drawn as camera-facing quads. Simulated
/// by the host each frame after the tweens (scaled time, or unscaled with <see cref="useUnscaledTime"/>),
/// with its own seeded random numbers, so runs repeat exactly and the game's random stream is untouched.
/// Steady play allocates nothing: storage grows only up to <see cref="maxParticles"/>.
/// Start values are random in [value, valueMax] when the max is greater, else constant.
/// </summary>
public sealed class ParticleSystem : Renderer, ICloneCallback, IPreparesAhead
{
    public const float GRAVITY = 9.81f;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool looping = true;
    /// <summary>Starts playing each time the component comes on (object activated).</summary>
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetime = 5f, startLifetimeMax;
    public float startSpeed = 5f, startSpeedMax;
    public float startSize = 1f, startSizeMax;
    public Color startColor = Color.White;
    /// <summary>Multiple of <see cref="GRAVITY"/> pulling particles down (world -y).</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second (smoke slows down).</summary>
    public float drag;
    public int maxParticles = 1000;
    /// <summary>Live particles to make room for as the system comes on, besides what its settings need: for emission set in play.</summary>
    public int reserveParticles;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
    public bool useUnscaledTime;
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    /// <summary>Colour multiplier over life (0 birth .. 1 death); null: none.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Size multiplier at birth (x) and at death (y), linear in between.</summary>
    public Vector2 sizeOverLifetime = Vector2.One;
    /// <summary>0: a seed made from the host's seed and the order systems were created in.</summary>
    public uint randomSeed;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _emitting, _paused;
    float _time, _emitAccumulator;
    uint _rng;
    bool _seeded;

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current run (since Play).</summary>
    public float time => _time;

    /// <summary>A copy of live particle <paramref name="index"/> (0 .. particleCount - 1).</summary>
    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"ParticleSystem.GetParticle - index {index} is not below {_count}");
        return _particles[index];
    }

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected override void OnEnable()
    {
        base.OnEnable();
        ReserveForSettings();
        if (playOnAwake) { Clear(); Play(); }
    }

    /// <summary>Cap on storage made ahead: a system set to emit more grows as it goes.</summary>
    const int MAX_RESERVED = 1024;

    // Room for as many particles as the settings keep alive at once, made as the object comes on
    // (with its scene), so the first emission in play allocates nothing.
    void ReserveForSettings()
    {
        float life = MathF.Max(startLifetime, startLifetimeMax);
        if (!(life > 0f)) life = 0f;
        float bursts = 0f;
        foreach (var b in emission.bursts) if (b is not null) bursts += Math.Max(0, b.count);
        // A looping system's bursts come again each cycle and may overlap their own earlier ones.
        if (looping && duration > 0f) bursts *= MathF.Ceiling(life / duration);
        float peak = MathF.Max(MathF.Max(0f, emission.rateOverTime) * life + bursts + 1f, reserveParticles);
        int want = (int)MathF.Min(MathF.Min(peak, Math.Max(0, maxParticles)), MAX_RESERVED);
        if (want > _particles.Length) Array.Resize(ref _particles, want);
    }

    // Also as the object joins the world: one first switched on in play (a woken enemy's dust) allocates nothing then.
    void IPreparesAhead.PrepareAhead() => ReserveForSettings();

    protected override void OnDisable()
    {
        base.OnDisable();
        _playing = false;
        _count = 0;
    }

    /// <summary>Starts (or resumes) emitting from the start of a cycle; a playing system goes on.</summary>
    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitAccumulator = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _paused = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void Pause() { if (_playing) _paused = true; }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (also when not playing).</summary>
    public void Emit(int count)
    {
        EnsureSeed();
        for (int i = 0; i < count; i++) Spawn();
        if (_count > 0) _playing = true;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (the host calls this each frame).</summary>
    internal void Simulate(float dt)
    {
        if (!_playing || _paused || dt <= 0f) return;
        EnsureSeed();
        float before = _time - startDelay;
        _time += dt;
        float now = _time - startDelay;
        if (_emitting && now > 0f)
        {
            float from = MathF.Max(0f, before);
            float to = now;
            if (!looping && to >= duration) { to = duration; _emitting = false; }
            if (emission.enabled)
            {
                _emitAccumulator += MathF.Max(0f, emission.rateOverTime) * MathF.Max(0f, to - from);
                // A hair of slack so 60 steps of 1/60 s at 60 per second make 60, not 59.
                int n = (int)(_emitAccumulator + 1e-4f);
                _emitAccumulator -= n;
                for (int i = 0; i < n; i++) Spawn();
                EmitBursts(from, to);
            }
        }

        float gravity = gravityModifier * GRAVITY * dt;
        float keep = drag > 0f ? 1f / (1f + drag * dt) : 1f;
        var colorCurve = colorOverLifetime;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity.Y -= gravity;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            float life = p.age / p.startLifetime;
            p.size = p.startSize * (sizeOverLifetime.X + (sizeOverLifetime.Y - sizeOverLifetime.X) * life);
            p.color = colorCurve is null ? p.startColor : p.startColor * colorCurve.Evaluate(life);
            i++;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    void EmitBursts(float from, float to)
    {
        var bursts = emission.bursts;
        if (bursts is null || bursts.Length == 0) return;
        float d = MathF.Max(duration, 1e-3f);
        // Cycle indices covered by (from, to]; bursts at time 0 fire at the start of each cycle.
        int c0 = (int)MathF.Floor(from / d), c1 = (int)MathF.Floor(to / d);
        if (!looping) c1 = Math.Min(c1, 0);
        for (int c = c0; c <= c1; c++)
        {
            foreach (var b in bursts)
            {
                if (b is null) continue;
                float at = c * d + b.time;
                bool first = from == 0f && at == 0f;
                if ((at > from || first) && at <= to) for (int k = 0; k < b.count; k++) Spawn();
            }
        }
    }

    void Spawn()
    {
        int max = Math.Max(0, maxParticles);
        if (_count >= max) return;
        if (_count == _particles.Length)
        {
            int cap = Math.Min(max, Math.Max(16, _particles.Length * 2));
            Array.Resize(ref _particles, cap);
        }

        Vector3 pos, dir;
        var sh = shape;
        float radius = MathF.Max(0f, sh.radius);
        switch (sh.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = UnitVector();
                if (sh.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                pos = dir * (radius * MathF.Cbrt(Next()));
                break;
            default:
            {
                float f = MathF.Sqrt(Next());
                float th = Next() * MathF.Tau;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                pos = new Vector3(c * f * radius, s * f * radius, 0f);
                // Edge particles leave at the full angle, the centre straight ahead.
                float a = Math.Clamp(sh.angle, 0f, 90f) * Vec.Deg2Rad * (radius > 0f ? f : Next());
                dir = new Vector3(c * MathF.Sin(a), s * MathF.Sin(a), MathF.Cos(a));
                break;
            }
        }
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
        }

        float life = Pick(startLifetime, startLifetimeMax);
        float size = Pick(startSize, startSizeMax);
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = dir * Pick(startSpeed, startSpeedMax);
        p.startSize = size;
        p.size = size * sizeOverLifetime.X;
        p.startColor = startColor;
        p.color = colorOverLifetime is null ? startColor : startColor * colorOverLifetime.Evaluate(0f);
        p.age = 0f;
        p.startLifetime = MathF.Max(1e-3f, life);
    }

    float Pick(float min, float max) => max > min ? min + (max - min) * Next() : min;

    Vector3 UnitVector()
    {
        float z = Next() * 2f - 1f;
        float th = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(th), r * MathF.Sin(th), z);
    }

    void EnsureSeed()
    {
        if (_seeded) return;
        _seeded = true;
        uint s = randomSeed != 0 ? randomSeed : GameHost.Require().Render.NextParticleSeed();
        _rng = s == 0 ? 0x9E3779B9u : s;
    }

    // xorshift32: small, fast and the same everywhere.
    float Next()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    void ICloneCallback.OnCloned(Component original)
    {
        ResetRegistration();
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = _emitting = _paused = false;
        _seeded = false;
        _time = _emitAccumulator = 0f;
    }
}
