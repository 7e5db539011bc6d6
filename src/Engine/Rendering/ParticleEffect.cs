using System.Numerics;

namespace Rollway.Engine;

/// <summary>One live particle: where it is, how it moves, how old it is and how it looks.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
    public Color Tint;
}

/// <summary>
/// An emitter of small camera-facing sprites (sparks, splashes, confetti, the magnet's glow). When
/// played it emits <see cref="BurstCount"/> particles at once and then <see cref="RateOverTime"/>
/// per second for <see cref="Duration"/> seconds (forever with <see cref="Looping"/>, bursting again
/// at the start of every cycle). Particles leave along the object's up direction within
/// <see cref="Spread"/> degrees, fall with <see cref="Gravity"/>, and change size and colour over
/// their life. Playing a running effect restarts it. Simulated headless; drawn by the window.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const float WorldGravity = 9.81f;

    [NotCopied] private Particle[] _particles = [];
    [NotCopied] private int _count;
    [NotCopied] private bool _emitting;
    [NotCopied] private bool _stopped = true;
    [NotCopied] private float _time;
    [NotCopied] private float _emitDebt;
    [NotCopied] private Random _random = new();

    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second after the burst while the effect runs.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Plays whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 256;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Share (0..1) by which a particle's life may be shorter, at random.</summary>
    public float LifetimeRandomness { get; set; } = 0.25f;

    /// <summary>Starting speed in units per second.</summary>
    public float Speed { get; set; } = 4f;

    public float SpeedRandomness { get; set; } = 0.35f;

    /// <summary>Largest angle in degrees between a particle's starting direction and the object's up; 180 sends them everywhere.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Particles start up to this far from the object, out along their own direction (with a negative speed they fly inward).</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Start exactly at <see cref="EmitterRadius"/> rather than anywhere inside it.</summary>
    public bool EmitFromShell { get; set; }

    /// <summary>Starting width of a particle in world units.</summary>
    public float StartSize { get; set; } = 0.25f;

    public float SizeRandomness { get; set; } = 0.3f;

    /// <summary>Multiplies the size over the life (0..1); none keeps it.</summary>
    public Curve? SizeOverLife { get; set; }

    public ColorGradient ColorOverLife { get; set; } = ColorGradient.FadeOut(Color.White);

    /// <summary>When set, each particle is tinted by one of these colours at random (confetti).</summary>
    public Color[]? Palette { get; set; }

    /// <summary>Downward pull in multiples of the world's gravity.</summary>
    public float Gravity { get; set; }

    /// <summary>Share of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    /// <summary>Largest turning speed of a sprite in degrees per second, either way.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>Adds light instead of covering (sparks, glows).</summary>
    public bool Additive { get; set; }

    /// <summary>The sprite's image; none draws a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Particles stay where they were emitted (true) or move along with the object (false).</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Running: emitting, or a finished cycle's particles still alive (false right after <see cref="Stop"/>).</summary>
    public bool IsPlaying => !_stopped && (_emitting || _count > 0);

    public bool IsEmitting => _emitting;

    /// <summary>Some particle is alive or more will come.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Where local-space particles are measured from.</summary>
    internal Vector3 Origin => WorldSpace ? Vector3.Zero : Transform.Position;

    /// <summary>Starts (or restarts) the effect: clears its particles and emits the burst.</summary>
    public void Play()
    {
        _count = 0;
        _time = 0f;
        _emitDebt = 0f;
        _emitting = true;
        _stopped = false;
        Emit(Scaled(BurstCount, Density()));
    }

    /// <summary>Stops emitting; the particles in flight finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _stopped = true;
        if (clear)
            _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Makes the random draws repeatable (benchmarks and pictures compared frame for frame).</summary>
    internal void SeedRandom(int seed) => _random = new Random(seed);

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit under <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && _count < _particles.Length; i++)
            _particles[_count++] = NewParticle(position, rotation);
    }

    protected override void OnEnable()
    {
        // The buffer is made now, so the first burst during play allocates nothing.
        EnsureCapacity();
        RenderWorld.Of(Runtime).Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        RenderWorld.Of(Runtime).Remove(this);
        Stop(clear: true);
    }

    internal void Simulate(float dt, float density)
    {
        if (dt <= 0f || (!_emitting && _count == 0))
            return;
        Age(dt);
        if (_emitting)
            AdvanceEmission(dt, density);
    }

    private void Age(float dt)
    {
        var fall = Gravity * WorldGravity * dt;
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= fall;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void AdvanceEmission(float dt, float density)
    {
        _time += dt;
        if (RateOverTime > 0f)
        {
            _emitDebt += RateOverTime * density * dt;
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }
        if (_time < Duration)
            return;
        if (Looping && Duration > 0f)
        {
            _time -= Duration;
            Emit(Scaled(BurstCount, density));
        }
        else
        {
            _emitting = false;
        }
    }

    private Particle NewParticle(Vector3 emitterPosition, Quaternion emitterRotation)
    {
        var direction = Vector3.Transform(RandomDirectionInCone(), emitterRotation);
        var reach = EmitFromShell ? 1f : MathF.Cbrt(_random.NextSingle());
        var start = (WorldSpace ? emitterPosition : Vector3.Zero) + direction * (EmitterRadius * reach);
        var tint = Palette is { Length: > 0 } palette ? palette[_random.Next(palette.Length)] : Color.White;
        return new Particle
        {
            Position = start,
            Velocity = direction * Speed * (1f - SpeedRandomness * _random.NextSingle()),
            Lifetime = MathF.Max(0.01f, Lifetime * (1f - LifetimeRandomness * _random.NextSingle())),
            Size = StartSize * (1f - SizeRandomness * _random.NextSingle()),
            Rotation = _random.NextSingle() * 360f,
            Spin = SpinSpeed * (_random.NextSingle() * 2f - 1f),
            Tint = tint,
        };
    }

    /// <summary>A unit vector around +y at most <see cref="Spread"/> degrees off it, uniform over that cap of the sphere.</summary>
    private Vector3 RandomDirectionInCone()
    {
        var maxAngle = MathUtil.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad;
        var cos = 1f - _random.NextSingle() * (1f - MathF.Cos(maxAngle));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = _random.NextSingle() * 2f * MathF.PI;
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Max(MaxParticles, 1);
        if (_particles.Length == capacity)
            return;
        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    private float Density() => GameObject is null ? 1f : RenderWorld.Of(Runtime).CurrentPreset.ParticleDensity;

    private static int Scaled(int count, float density) => count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(count * density));
}
