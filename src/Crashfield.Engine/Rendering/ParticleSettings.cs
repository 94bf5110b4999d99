using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>How particles are composited over the scene.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary transparency: smoke, dust.</summary>
    Alpha,

    /// <summary>Adds light: fire, flashes, sparks.</summary>
    Additive,
}

/// <summary>
/// Everything that shapes one particle effect. Ranges are (min, max) picked uniformly per particle;
/// seconds, metres and metres per second throughout. Presets come from <see cref="ForKind"/>.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Length of one emission cycle, seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>When set the cycle repeats (with its burst) until stopped.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Particles per second emitted continuously while the cycle runs.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Most particles alive at once; the pool is sized from this when playback starts.</summary>
    public int MaxParticles { get; set; } = 64;

    public Vector2 Lifetime { get; set; } = new(1f, 1.5f);

    public Vector2 StartSpeed { get; set; } = new(1f, 2f);

    public Vector2 StartSize { get; set; } = new(0.3f, 0.5f);

    /// <summary>Size at the end of life as a multiple of the start size (linear over the lifetime).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (linear over the lifetime); a zero alpha fades the particle out.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Emission axis in the emitter's local frame.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone around <see cref="Direction"/>, degrees (180 = every direction).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere inside a sphere of this radius around the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration in world space, m/s² (negative Y falls, positive rises).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of the velocity lost per second (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Random spin, radians per second, up to this much either way.</summary>
    public float MaxSpin { get; set; }

    /// <summary>Seconds of travel each quad is stretched along its velocity (0 = round billboards).</summary>
    public float VelocityStretch { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    public ParticleSettings Clone() => (ParticleSettings)MemberwiseClone();

    /// <summary>New settings for a preset look (<see cref="ParticleKind.Custom"/> gives the defaults).</summary>
    public static ParticleSettings ForKind(ParticleKind kind) => kind switch
    {
        ParticleKind.Smoke => new ParticleSettings
        {
            Duration = 2f,
            Looping = true,
            EmissionRate = 14f,
            MaxParticles = 48,
            Lifetime = new(1.6f, 2.4f),
            StartSpeed = new(0.6f, 1.3f),
            StartSize = new(0.45f, 0.75f),
            EndSizeFactor = 2.6f,
            StartColor = new Color(0.42f, 0.42f, 0.45f, 0.6f),
            EndColor = new Color(0.72f, 0.72f, 0.76f, 0f),
            Direction = Vector3.UnitY,
            SpreadAngle = 18f,
            ShapeRadius = 0.15f,
            Gravity = new Vector3(0f, 0.35f, 0f),
            Drag = 0.6f,
            MaxSpin = 0.8f,
            Blend = ParticleBlend.Alpha,
        },
        ParticleKind.Explosion => new ParticleSettings
        {
            Duration = 1.2f,
            Looping = false,
            EmissionRate = 0f,
            BurstCount = 36,
            MaxParticles = 40,
            Lifetime = new(0.45f, 1.1f),
            StartSpeed = new(2.5f, 7.5f),
            StartSize = new(0.7f, 1.4f),
            EndSizeFactor = 1.9f,
            StartColor = new Color(1f, 0.86f, 0.35f, 1f),
            EndColor = new Color(0.85f, 0.18f, 0.04f, 0f),
            SpreadAngle = 180f,
            ShapeRadius = 0.3f,
            Gravity = new Vector3(0f, 1.2f, 0f),
            Drag = 2.8f,
            MaxSpin = 1.5f,
            Blend = ParticleBlend.Additive,
        },
        ParticleKind.MuzzleFlash => new ParticleSettings
        {
            Duration = 0.08f,
            Looping = false,
            EmissionRate = 0f,
            BurstCount = 6,
            MaxParticles = 8,
            Lifetime = new(0.05f, 0.09f),
            StartSpeed = new(1.5f, 4f),
            StartSize = new(0.25f, 0.45f),
            EndSizeFactor = 0.5f,
            StartColor = new Color(1f, 0.95f, 0.65f, 1f),
            EndColor = new Color(1f, 0.55f, 0.1f, 0f),
            Direction = -Vector3.UnitZ,
            SpreadAngle = 12f,
            MaxSpin = 3f,
            Blend = ParticleBlend.Additive,
        },
        ParticleKind.Sparks => new ParticleSettings
        {
            Duration = 0.3f,
            Looping = false,
            EmissionRate = 0f,
            BurstCount = 24,
            MaxParticles = 32,
            Lifetime = new(0.3f, 0.7f),
            StartSpeed = new(4f, 9f),
            StartSize = new(0.05f, 0.09f),
            EndSizeFactor = 0.4f,
            StartColor = new Color(1f, 0.92f, 0.55f, 1f),
            EndColor = new Color(1f, 0.38f, 0.08f, 0f),
            Direction = -Vector3.UnitZ,
            SpreadAngle = 60f,
            Gravity = new Vector3(0f, -9.81f, 0f),
            Drag = 0.4f,
            VelocityStretch = 0.035f,
            Blend = ParticleBlend.Additive,
        },
        _ => new ParticleSettings(),
    };
}
