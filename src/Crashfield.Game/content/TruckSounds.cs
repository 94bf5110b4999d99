using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Game.Services;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content;

/// <summary>
/// The truck's own noises besides the engine loop: a clunk at every gear change and a knock, hit or
/// crash for every impact, louder the harder it was. Plays through a source on a child object, so the
/// truck's engine source (the first on the truck) keeps its pitch to itself.
/// </summary>
public sealed class TruckSounds : Behaviour, IPrewarmed
{
    /// <summary>Least time between two impact sounds, seconds: a truck grinding along a wall does not machine-gun.</summary>
    public const float ImpactGap = 0.15f;

    /// <summary>Impacts weaker than this (0..1) make no sound.</summary>
    public const float QuietestImpact = 0.04f;

    [NonCloned]
    private TruckController? _truck;

    [NonCloned]
    private AudioSource? _source;

    [NonCloned]
    private int _gear;

    [NonCloned]
    private float _nextImpact;

    public float Volume { get; set; } = 0.8f;

    /// <summary>Sounds played so far (gear changes and impacts), for tests and the bench.</summary>
    [field: NonCloned]
    public int Played { get; private set; }

    protected override void Start()
    {
        Prepare();
        if (_truck is not null)
        {
            _gear = _truck.Gear;
        }
    }

    /// <summary>A copy built ahead into a pool makes its source then, not at its first spawn in play.</summary>
    void IPrewarmed.Prewarm() => Prepare();

    private void Prepare()
    {
        if (_source is not null)
        {
            return;
        }

        _truck = GetComponent<TruckController>();

        // Made now, while the level loads, rather than at the first crash.
        _ = GameSounds.GearShift;
        _ = GameSounds.Impact(0f);
        _ = GameSounds.Impact(GameSounds.MediumImpactSpeed);
        _ = GameSounds.Impact(GameSounds.HeavyImpactSpeed);
        var holder = new GameObject("Truck sounds", Transform);
        _source = holder.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        if (_truck is not null)
        {
            _truck.Impact += OnImpact;
        }
    }

    protected override void Update()
    {
        if (_truck is null)
        {
            return;
        }

        int gear = _truck.Gear;
        if (gear != _gear)
        {
            // Only real changes while moving: not dropping to neutral or picking reverse at a standstill.
            if (_gear > 0 && gear > 0)
            {
                Play(GameSounds.GearShift, 0.45f);
            }

            _gear = gear;
        }
    }

    protected override void OnDestroy()
    {
        if (_truck is not null)
        {
            _truck.Impact -= OnImpact;
        }
    }

    private void OnImpact(TruckImpact impact)
    {
        if (impact.Strength < QuietestImpact || Time.CurrentTime < _nextImpact)
        {
            return;
        }

        _nextImpact = Time.CurrentTime + ImpactGap;
        Play(GameSounds.Impact(impact.ClosingSpeed), 0.35f + (0.65f * Math.Clamp(impact.Strength, 0f, 1f)));
    }

    private void Play(AudioClip clip, float loudness)
    {
        if (_source is not null)
        {
            _source.PlayOneShot(clip, loudness * Volume);
            Played++;
        }
    }
}
