using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Vehicles;
using static Crashfield.Engine.Audio.SoundSynth;

namespace Crashfield.Game.Content;

/// <summary>
/// Makes a truck's knocks seen and heard: a burst of sparks where it hit and a metal crunch, both scaled by
/// the impact's strength (a scrape ticks, a head-on hit showers sparks). Put it on a truck's root.
/// </summary>
public sealed class ImpactEffects : Behaviour
{
    /// <summary>Impacts weaker than this make neither sparks nor sound.</summary>
    public float MinStrength { get; set; } = 0.08f;

    /// <summary>Sparks of a full-strength impact.</summary>
    public int MaxSparks { get; set; } = 30;

    /// <summary>Crunch volume of a full-strength impact.</summary>
    public float Volume { get; set; } = 0.9f;

    [NonCloned]
    private TruckController? _truck;

    [NonCloned]
    private ParticleSystem? _sparks;

    [NonCloned]
    private AudioSource? _sound;

    private static AudioClip? _crunch;

    /// <summary>The crunch clip (0.45 s): a noisy metal hit with a low thump and a ringing tail.</summary>
    public static AudioClip Crunch => _crunch ??= MakeCrunch();

    protected override void Awake()
    {
        _truck = GetComponent<TruckController>();
        var holder = new GameObject("Impact sparks", Transform);
        _sparks = holder.AddComponent<ParticleSystem>();
        _sparks.PlayOnAwake = false;
        var settings = ParticleSettings.ForKind(ParticleKind.Sparks).Clone();
        settings.Looping = false;
        settings.EmissionRate = 0f;
        settings.BurstCount = 0;
        settings.Direction = Vector3.UnitY;
        settings.MaxParticles = 64;
        settings.SpreadAngle = 70f;
        settings.StartSpeed = new Vector2(4f, 11f);
        settings.Lifetime = new Vector2(0.25f, 0.6f);
        _sparks.Settings = settings;
        _sound = holder.AddComponent<AudioSource>();
        _sound.Clip = Crunch;
    }

    protected override void OnEnable()
    {
        if (_truck is not null)
        {
            _truck.Impact += OnImpact;
        }
    }

    protected override void OnDisable()
    {
        if (_truck is not null)
        {
            _truck.Impact -= OnImpact;
        }
    }

    private void OnImpact(TruckImpact impact)
    {
        if (impact.Strength < MinStrength || _sparks is null || _sound is null)
        {
            return;
        }

        _sound.PlayOneShot(Crunch, Volume * impact.Strength);

        // Landings crunch but do not spark; knocks spark away from what was hit.
        if (impact.Normal.Y > 0.7f)
        {
            return;
        }

        var holder = _sparks.Transform;
        holder.Position = impact.Point;
        holder.Rotation = FromUp(impact.Normal);
        _sparks.Emit(Math.Max(3, (int)MathF.Round(MaxSparks * impact.Strength)));
    }

    /// <summary>A rotation that turns the particles' up (their emission axis) to <paramref name="direction"/>.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, direction), -1f, 1f);
        return axis.LengthSquared() < 1e-8f
            ? (dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private static AudioClip MakeCrunch()
    {
        var samples = Buffer(0.45f);
        var noise = new SynthNoise(0x5EED_0C47u);
        float band = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            band += (noise.Next() - band) * 0.35f;
            samples[i] = CrunchAt(i / (float)Rate, band);
        }

        return Finish("Crunch", samples, fadeInSeconds: 0.001f, fadeOutSeconds: 0.06f);
    }

    /// <summary>One sample of the crunch at <paramref name="t"/> seconds: the crack of banded noise, a low thump and a ring.</summary>
    private static float CrunchAt(float t, float band) =>
        (band * MathF.Exp(-t * 18f) * 0.9f) +
        (Sine(70f * MathF.Exp(-t * 6f), t) * MathF.Exp(-t * 14f) * 0.7f) +
        (((Sine(870f, t) * 0.6f) + (Sine(1310f, t) * 0.4f)) * MathF.Exp(-t * 9f) * 0.18f);
}
