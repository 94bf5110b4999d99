using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content;

/// <summary>
/// Makes a truck's knocks seen: a burst of sparks where it hit, scaled by the impact's strength (a scrape
/// throws a few, a head-on hit showers them). Put it on a truck's root; <see cref="TruckSounds"/> makes the
/// matching crunch.
/// </summary>
public sealed class ImpactEffects : Behaviour
{
    /// <summary>Impacts weaker than this make no sparks.</summary>
    public float MinStrength { get; set; } = 0.08f;

    /// <summary>Sparks of a full-strength impact.</summary>
    public int MaxSparks { get; set; } = 30;

    [NonCloned]
    private TruckController? _truck;

    [NonCloned]
    private ParticleSystem? _sparks;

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
        // Landings do not spark; knocks spark away from what was hit.
        if (impact.Strength < MinStrength || _sparks is null || impact.Normal.Y > 0.7f)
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
}
