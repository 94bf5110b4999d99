using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;

namespace Crashfield.Weapons;

/// <summary>
/// A burst: fire and smoke, flying debris, a short flash of light, the bang, and a push on every rigid
/// body within <see cref="ForceRadius"/> (thrown upwards by <see cref="UpwardsModifier"/>). Placed from a
/// template it goes off when enabled; pooled ones are set off with <see cref="Detonate"/>.
/// Who gets hurt is not its business: projectile bursts report their damage radius to the game's rule.
/// </summary>
public sealed class Explosion : Behaviour
{
    [NonCloned]
    private readonly Collider[] _overlaps = new Collider[64];

    [NonCloned]
    private readonly List<Rigidbody> _pushed = new(32);

    [NonCloned]
    private float _flashStarted = float.NegativeInfinity;

    [NonCloned]
    private AudioSource? _audio;

    [NonCloned]
    private float _removeAt = float.PositiveInfinity;

    /// <summary>Peak push at the centre (an impulse, N s), fading to nothing at <see cref="ForceRadius"/>.</summary>
    public float Force { get; set; } = 9000f;

    public float ForceRadius { get; set; } = 6f;

    /// <summary>How far below the centre the push seems to come from, metres: bodies fly up as well as out.</summary>
    public float UpwardsModifier { get; set; } = 3f;

    /// <summary>Goes off as soon as the object is enabled (explosions placed from templates).</summary>
    public bool DetonateOnEnable { get; set; } = true;

    public ParticleSystem? Fire { get; set; }

    public ParticleSystem? Debris { get; set; }

    /// <summary>A glowing ball that swells and fades for <see cref="FlashSeconds"/>.</summary>
    public MeshRenderer? Flash { get; set; }

    public float FlashSeconds { get; set; } = 0.22f;

    /// <summary>Radius of the flash ball at its largest, metres.</summary>
    public float FlashRadius { get; set; } = 3.2f;

    public AudioClip? Sound { get; set; }

    /// <summary>
    /// Seconds after going off at which a placed explosion removes itself (back to the scene's pool when it came
    /// from there); 0 keeps it (the projectile system's own).
    /// </summary>
    public float DestroyAfterSeconds { get; set; }

    public float Volume { get; set; } = 1f;

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>();
        if (Flash.IsAlive())
        {
            Flash.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (DetonateOnEnable)
        {
            Detonate(Force, ForceRadius);
        }
    }

    /// <summary>Goes off here and now: effects, sound, and the push on bodies within <paramref name="radius"/>.</summary>
    public void Detonate(float force, float radius)
    {
        var position = Transform.Position;
        if (Fire.IsAlive())
        {
            Fire.Play();
        }

        if (Debris.IsAlive())
        {
            Debris.Play();
        }

        if (Flash.IsAlive())
        {
            _flashStarted = Time.CurrentTime;
            Flash.Enabled = true;
            Flash.Transform.LocalScale = Vector3.One * (FlashRadius * 0.3f);
        }

        if (Sound is not null && _audio.IsAlive())
        {
            _audio.PlayOneShot(Sound, Volume);
        }

        if (force > 0f && radius > 0f)
        {
            Push(position, force, radius);
        }

        ProjectileSystem.Current.RaiseExploded(position, radius);
        if (DestroyAfterSeconds > 0f)
        {
            _removeAt = Time.CurrentTime + DestroyAfterSeconds;
        }
    }

    protected override void Update()
    {
        if (Time.CurrentTime >= _removeAt)
        {
            _removeAt = float.PositiveInfinity;
            if (!TemplatePool.TryRelease(GameObject))
            {
                Destroy(GameObject);
            }

            return;
        }

        if (!Flash.IsAlive() || !Flash.Enabled)
        {
            return;
        }

        float t = (Time.CurrentTime - _flashStarted) / FlashSeconds;
        if (t >= 1f)
        {
            Flash.Enabled = false;
            return;
        }

        // Swells fast, then fades while it keeps growing a little.
        float size = FlashRadius * (0.3f + (0.7f * MathF.Sqrt(t)));
        Flash.Transform.LocalScale = Vector3.One * size;
        Flash.Tint = new Color(1f, 1f, 1f, (1f - t) * (1f - t));
    }

    private void Push(Vector3 position, float force, float radius)
    {
        int count = Physics.OverlapSphereNonAlloc(position, radius, _overlaps);
        _pushed.Clear();
        for (int i = 0; i < count; i++)
        {
            var body = _overlaps[i].AttachedRigidbody;
            if (body is not null && !body.IsKinematic && !_pushed.Contains(body))
            {
                _pushed.Add(body);
                body.AddExplosionForce(force, position, radius, UpwardsModifier, ForceMode.Impulse);
            }

            _overlaps[i] = null!;
        }

        _pushed.Clear();
    }
}
