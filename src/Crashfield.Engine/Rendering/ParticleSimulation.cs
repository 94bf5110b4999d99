using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// CPU particles in world space, without any engine object: the <see cref="ParticleSystem"/>
/// component drives one with the frame clock, tests drive it with a fixed step. The pool has a
/// fixed capacity (<see cref="ParticleSettings.MaxParticles"/>, taken when settings are assigned,
/// or at <see cref="Play"/> if it was edited in place since), so stepping, emitting and replaying
/// never allocate; emissions beyond the capacity are dropped.
/// Deterministic for a given seed and step sequence.
/// </summary>
public sealed class ParticleSimulation
{
    private Particle[] _particles = Array.Empty<Particle>();
    private ParticleSettings _settings;
    private int _count;
    private float _cycleTime;
    private float _emissionDebt;
    private bool _burstPending;
    private uint _random;

    public ParticleSimulation(ParticleSettings settings, uint seed = 0x9E3779B9u)
    {
        _settings = settings;
        Resize();
        Seed = seed;
    }

    /// <summary>May be swapped at any time; the pool is resized at once if the capacity differs (live particles are kept).</summary>
    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            Resize();
        }
    }

    /// <summary>Restarts the random sequence.</summary>
    public uint Seed
    {
        get => _random;
        set => _random = value == 0 ? 1u : value;
    }

    public int Capacity => _particles.Length;

    /// <summary>Live particles.</summary>
    public int Count => _count;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the cycle still emits (playing and, unless looping, inside its duration).</summary>
    public bool IsEmitting { get; private set; }

    public bool IsAlive => _count > 0;

    /// <summary>Starts a new cycle from time 0 (its burst is emitted by the next step). Live particles carry on.</summary>
    public void Play()
    {
        Resize();
        _cycleTime = 0f;
        _emissionDebt = 0f;
        _burstPending = true;
        IsPlaying = true;
        IsEmitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        IsEmitting = false;
        _burstPending = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count, Vector3 position, Quaternion rotation)
    {
        var axis = Vector3.Transform(Settings.Direction, rotation);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(position, axis);
        }
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: ages and moves the live particles, then emits.</summary>
    public void Step(float deltaTime, Vector3 emitterPosition, Quaternion emitterRotation)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        Simulate(deltaTime);
        if (IsEmitting)
        {
            EmitForCycle(deltaTime, emitterPosition, emitterRotation);
        }

        if (IsPlaying && !IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    private void Resize()
    {
        var capacity = Math.Max(_settings.MaxParticles, 0);
        if (capacity == _particles.Length)
        {
            return;
        }

        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    private void Simulate(float dt)
    {
        var settings = Settings;
        var gravity = settings.Gravity * dt;
        var keep = MathF.Max(0f, 1f - (settings.Drag * dt));
        var startColor = settings.StartColor;
        var endColor = settings.EndColor;
        var endSize = settings.EndSizeFactor;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter, the pool stays packed.
                p = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((endSize - 1f) * t));
            p.Color = Color.LerpUnclamped(startColor, endColor, t);
            i++;
        }
    }

    private void EmitForCycle(float dt, Vector3 position, Quaternion rotation)
    {
        var settings = Settings;
        if (_burstPending)
        {
            _burstPending = false;
            Emit(settings.BurstCount, position, rotation);
        }

        _emissionDebt += settings.EmissionRate * dt;
        var due = (int)_emissionDebt;
        _emissionDebt -= due;
        Emit(due, position, rotation);

        _cycleTime += dt;
        if (_cycleTime >= settings.Duration)
        {
            if (settings.Looping && settings.Duration > 0f)
            {
                _cycleTime %= settings.Duration;
                _burstPending = settings.BurstCount > 0;
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    private void Spawn(Vector3 origin, Vector3 axis)
    {
        var s = Settings;
        var direction = RandomInCone(axis, s.SpreadAngle);
        var offset = s.ShapeRadius > 0f ? RandomInCone(Vector3.UnitY, 180f) * (s.ShapeRadius * MathF.Cbrt(NextFloat())) : Vector3.Zero;
        var size = Range(s.StartSize);
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = direction * Range(s.StartSpeed),
            Age = 0f,
            Lifetime = MathF.Max(Range(s.Lifetime), 1e-4f),
            StartSize = size,
            Size = size,
            Rotation = NextFloat() * MathF.Tau,
            Spin = ((NextFloat() * 2f) - 1f) * s.MaxSpin,
            Color = s.StartColor,
        };
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * (MathF.PI / 180f));
        var cos = 1f - (NextFloat() * (1f - cosMax));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var (s, c) = MathF.SinCos(NextFloat() * MathF.Tau);
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var tangent = Vector3.Normalize(Vector3.Cross(helper, axis));
        var bitangent = Vector3.Cross(axis, tangent);
        return (axis * cos) + (tangent * (sin * c)) + (bitangent * (sin * s));
    }

    private float Range(Vector2 range) => range.X + ((range.Y - range.X) * NextFloat());

    /// <summary>xorshift32 in 0..1.</summary>
    private float NextFloat()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
