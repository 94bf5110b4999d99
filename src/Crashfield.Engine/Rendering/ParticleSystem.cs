using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// A particle effect at its object: emits in world space from the object's position along its
/// rotation, stepped once per frame in LateUpdate (so it follows an emitter moved in Update) by
/// the scaled frame time, so pausing freezes it. Pick a look with <see cref="Kind"/> or edit <see cref="Settings"/>.
/// Never allocates while playing.
/// </summary>
public sealed class ParticleSystem : Behaviour, IPrewarmed
{
    /// <summary>For <see cref="PrepareAll"/> (main thread only).</summary>
    private static readonly List<ParticleSystem> Scratch = new();

    private ParticleKind _kind;
    private ParticleSettings _settings = ParticleSettings.ForKind(ParticleKind.Custom);

    [NonCloned]
    private ParticleSimulation? _simulation;

    [NonCloned]
    private RenderRegistry? _registry;

    /// <summary>The settings this copy made its own (the clone Awake or Prewarm made).</summary>
    [NonCloned]
    private ParticleSettings? _ownSettings;

    /// <summary>The pool was built ahead by <see cref="Prepare"/>; its random seed is drawn at its first run, as it would have been.</summary>
    [NonCloned]
    private bool _seedPending;

    /// <summary>Setting a preset kind replaces <see cref="Settings"/> with that preset.</summary>
    public ParticleKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            if (value != ParticleKind.Custom)
            {
                Settings = ParticleSettings.ForKind(value);
            }
        }
    }

    /// <summary>The look of the effect. Copies made by instantiate get their own settings when they wake.</summary>
    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            if (_simulation is not null)
            {
                _simulation.Settings = value;
            }
        }
    }

    /// <summary>Starts playing whenever the object becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Destroys the object once a non-looping effect has finished and its last particle died.</summary>
    public bool DestroyWhenFinished { get; set; }

    public bool IsPlaying => _simulation?.IsPlaying ?? false;

    public bool IsEmitting => _simulation?.IsEmitting ?? false;

    public int ParticleCount => _simulation?.Count ?? 0;

    /// <summary>The live particles, world space.</summary>
    public ReadOnlySpan<Particle> Particles => _simulation is null ? ReadOnlySpan<Particle>.Empty : _simulation.Particles;

    public void Play() => Simulation.Play();

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false) => Simulation.Stop(clear);

    public void Clear() => Simulation.Clear();

    /// <summary>Emits particles now at the object's position, playing or not.</summary>
    public void Emit(int count) => Simulation.Emit(count, Transform.Position, Transform.Rotation);

    private ParticleSimulation Simulation
    {
        get
        {
            if (_simulation is null)
            {
                _simulation = CreateSimulation();
            }
            else if (_seedPending)
            {
                _seedPending = false;
                _simulation.Seed = NextSeed();
            }

            return _simulation;
        }
    }

    /// <summary>
    /// Makes its settings and particle pool its own now, while a scene is built, for an effect that is first shown in
    /// play (a truck's smoke, a pickup's flash): that first showing then builds nothing. The seed of its random
    /// sequence is still drawn when it first wakes, so the game's random numbers come out as they would.
    /// </summary>
    public void Prepare()
    {
        if (_simulation is not null || ReferenceEquals(_settings, _ownSettings))
        {
            return;
        }

        _settings = _settings.Clone();
        _ownSettings = _settings;
        _simulation = new ParticleSimulation(_settings);
        _seedPending = true;
    }

    /// <summary><see cref="Prepare"/> for every particle system under <paramref name="root"/>, shown or not.</summary>
    public static void PrepareAll(GameObject? root)
    {
        if (root is null)
        {
            return;
        }

        root.GetComponentsInChildren(Scratch, includeInactive: true);
        foreach (var system in Scratch)
        {
            system.Prepare();
        }

        Scratch.Clear();
    }

    protected override void Awake() => OwnSettings();

    /// <summary>A pooled copy makes its settings and particle pool its own while dormant (a wreck's fire first lit at a death then builds nothing).</summary>
    void IPrewarmed.Prewarm() => OwnSettings();

    private void OwnSettings()
    {
        // Instantiated copies share the template's settings object; give each its own.
        if (ReferenceEquals(_settings, _ownSettings))
        {
            // Built ahead by Prepare: the seed is drawn now, when it would have been.
            _ = Simulation;
            return;
        }

        _settings = _settings.Clone();
        _ownSettings = _settings;
        Simulation.Settings = _settings;
    }

    protected override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
        Simulation.Stop(clear: true);
    }

    protected override void LateUpdate()
    {
        var simulation = Simulation;

        // Idle (pooled sparks and explosions between bursts): nothing to move, so not even the emitter's pose is read.
        if (!simulation.IsPlaying && simulation.Count == 0)
        {
            return;
        }

        var wasPlaying = simulation.IsPlaying;
        simulation.Step(Time.DeltaTime, Transform.Position, Transform.Rotation);
        if (DestroyWhenFinished && wasPlaying && !simulation.IsPlaying)
        {
            Destroy(GameObject);
        }
    }

    private ParticleSimulation CreateSimulation() => new(_settings, NextSeed());

    private static uint NextSeed() => (uint)Runtime.Current.Random.Next(1, int.MaxValue);
}
