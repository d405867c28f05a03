using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// A particle effect as plain data: while playing it emits particles from its object's position at
/// a steady rate, never holding more than <see cref="MaxParticles"/>; particles fly straight and
/// die at the end of their lifetime. The host draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    // Cached, so dropping particles every frame of a fade-out does not allocate a comparison.
    private static readonly Comparison<Particle> OldestFirst = static (a, b) => b.Age.CompareTo(a.Age);

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private int _maxParticles = 1000;

    /// <summary>The most particles alive at once; lowering it removes the oldest ones beyond it.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles)
                DropOldest(_count - _maxParticles);
        }
    }

    /// <summary>Particles emitted per second of game time while playing.</summary>
    public float EmissionRate { get; set; } = 100f;

    public float Lifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 2f;

    public float StartSize { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// Where the particles' directions are drawn from; none draws from the runtime's seeded source.
    /// An effect that must not shift what the game draws after it (a seed reproduces a run) gets one of its own.
    /// </summary>
    public RandomSource? Randomness { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once, otherwise they fade out by age.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitDebt = 0f;
        if (clear)
            _count = 0;
    }

    protected override void Awake()
    {
        if (!PlayOnAwake)
            return;
        // An effect that plays from the start gets room at once for as many particles as it will
        // hold, so its first emissions, in the middle of play, do not grow the buffer.
        float steady = MathF.Ceiling(MathF.Max(0f, EmissionRate * Lifetime));
        EnsureCapacity((int)MathF.Min(_maxParticles, steady));
        Play();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Ages, moves and emits particles for <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing, so the last particle fills the hole.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Position += p.Velocity * deltaTime;
        }
        if (!IsPlaying)
            return;
        _emitDebt += EmissionRate * deltaTime;
        int emit = (int)_emitDebt;
        _emitDebt -= emit;
        emit = Math.Min(emit, _maxParticles - _count);
        if (emit <= 0)
            return;
        EnsureCapacity(_count + emit);
        Vector3 origin = Transform.Position;
        for (int i = 0; i < emit; i++)
        {
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = VectorMath.NormalizeSafe((Randomness ?? Random).InsideUnitSphere) * StartSpeed,
                Lifetime = Lifetime,
            };
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length)
            return;
        // Grows by doubling up to the cap, so an effect that keeps its cap stops allocating.
        int size = Math.Min(_maxParticles, Math.Max(needed, Math.Max(16, _particles.Length * 2)));
        Array.Resize(ref _particles, size);
    }

    private void DropOldest(int excess)
    {
        _particles.AsSpan(0, _count).Sort(OldestFirst);
        Array.Copy(_particles, excess, _particles, 0, _count - excess);
        _count -= excess;
    }
}
