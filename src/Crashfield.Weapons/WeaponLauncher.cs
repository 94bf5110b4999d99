using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;

namespace Crashfield.Weapons;

/// <summary>
/// One gun or pod: fires <see cref="Projectile"/> shots along its muzzle's forward (-Z), at most one per
/// <see cref="FireInterval"/>, from a clip of <see cref="ClipSize"/> that refills <see cref="ReloadTime"/>
/// seconds after it runs dry. Each shot flashes the muzzle and plays the shot sound.
/// </summary>
public sealed class WeaponLauncher : Behaviour, IReusable, IPrewarmed
{
    [NonCloned]
    private float _reloadEnds = float.NegativeInfinity;

    [NonCloned]
    private AudioSource? _audio;

    [NonCloned]
    private int _ammo = -1;

    public WeaponLauncherType Type { get; set; } = WeaponLauncherType.MiniGun;

    /// <summary>Least seconds between two shots.</summary>
    public float FireInterval { get; set; } = 0.1f;

    /// <summary>Shots per clip; 0 or less means an endless clip.</summary>
    public int ClipSize { get; set; } = 50;

    /// <summary>Seconds from the last shot of a clip until the next clip is in.</summary>
    public float ReloadTime { get; set; } = 1.5f;

    /// <summary>Random spread of each shot around the muzzle axis, degrees (half-angle).</summary>
    public float Spread { get; set; } = 0.8f;

    public ProjectileSettings Projectile { get; set; } = new();

    /// <summary>Where shots leave and which way they fly; this object when none.</summary>
    public Transform? Muzzle { get; set; }

    /// <summary>Played at the muzzle on every shot.</summary>
    public ParticleSystem? MuzzleFlash { get; set; }

    /// <summary>Played on every shot through an audio source on this object (added when missing).</summary>
    public AudioClip? ShotSound { get; set; }

    public float ShotVolume { get; set; } = 0.6f;

    /// <summary>Game time of this launcher's last shot.</summary>
    [field: NonCloned]
    public float LastShotTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Shots left in the clip (a full clip until the first shot).</summary>
    public int AmmoInClip
    {
        get => _ammo < 0 ? ClipSize : _ammo;
        private set => _ammo = value;
    }

    /// <summary>True from the shot that emptied the clip until the new clip is in.</summary>
    public bool IsReloading
    {
        get
        {
            if (_reloadEnds == float.NegativeInfinity)
            {
                return false;
            }

            if (Time.CurrentTime < _reloadEnds)
            {
                return true;
            }

            _reloadEnds = float.NegativeInfinity;
            AmmoInClip = ClipSize;
            return false;
        }
    }

    /// <summary>True when a shot now would leave the barrel.</summary>
    public bool IsReady => !IsReloading && Time.CurrentTime >= LastShotTime + FireInterval;

    /// <summary>Back in play from a pool: a full clip, ready to fire.</summary>
    void IReusable.Reuse()
    {
        _reloadEnds = float.NegativeInfinity;
        _ammo = -1;
        LastShotTime = float.NegativeInfinity;
    }

    protected override void Awake() => FindAudio();

    /// <summary>A copy built ahead into a pool makes its source and its shots' look then, not at its first spawn or shot in play.</summary>
    void IPrewarmed.Prewarm()
    {
        FindAudio();
        PrepareLook();
    }

    protected override void Start() => PrepareLook();

    private void FindAudio()
    {
        if (_audio is not null)
        {
            return;
        }

        _audio = GetComponent<AudioSource>();
        if (ShotSound is not null && _audio is null)
        {
            _audio = GameObject.AddComponent<AudioSource>();
            _audio.PlayOnAwake = false;
        }
    }

    /// <summary>Where shots fly (a level), their material is made ahead of the first one.</summary>
    private void PrepareLook() => Runtime.Current.GetSystem<ProjectileSystem>()?.Prepare(Projectile);

    /// <summary>
    /// Fires one shot when the interval has passed and the clip is not reloading; returns whether it did.
    /// The projectile is owned by <paramref name="owner"/> (this object's root when none).
    /// </summary>
    public bool Shoot(GameObject? owner = null)
    {
        if (!IsReady)
        {
            return false;
        }

        var muzzle = Muzzle.IsAlive() ? Muzzle : Transform;
        var direction = muzzle.Forward;
        if (Spread > 0f)
        {
            direction = Scatter(direction, Spread);
        }

        ProjectileSystem.Current.Fire(Projectile, muzzle.Position, direction, owner ?? Transform.Root.GameObject);
        LastShotTime = Time.CurrentTime;
        if (ClipSize > 0 && --AmmoInClip <= 0)
        {
            AmmoInClip = 0;
            _reloadEnds = Time.CurrentTime + ReloadTime;
        }

        if (MuzzleFlash.IsAlive())
        {
            MuzzleFlash.Play();
        }

        if (ShotSound is not null && _audio.IsAlive())
        {
            _audio.PlayOneShot(ShotSound, ShotVolume);
        }

        return true;
    }

    private static Vector3 Scatter(Vector3 direction, float degrees)
    {
        var side = Vector3.Cross(direction, Vector3.UnitY);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(side, direction);
        float angle = MathF.Sqrt(GameRandom.Value) * degrees * Mathx.Deg2Rad;
        float turn = GameRandom.Value * MathF.Tau;
        return Vector3.Normalize(direction + (MathF.Tan(angle) * ((side * MathF.Cos(turn)) + (up * MathF.Sin(turn)))));
    }
}
