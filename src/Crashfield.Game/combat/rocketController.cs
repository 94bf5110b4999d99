using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;

namespace Crashfield.Game.Combat;

/// <summary>
/// The player's rocket: one push of <see cref="LaunchForce"/> when it is created, then it flies until it
/// touches anything, where it explodes; an opponent's part it hits costs that opponent 100 health.
/// Rockets and their explosions come from the scene's pool: a spent rocket is parked to fly again.
/// </summary>
public sealed class rocketController : Behaviour, IReusable
{
    public const float LaunchForce = 20_000_000f;
    public const float HitDamage = 100f;

    /// <summary>A rocket that found nothing to hit is gone after this long, seconds.</summary>
    public const float MaxFlight = 8f;

    /// <summary>Explosion template shown where it hits.</summary>
    public GameObject? explosion;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private bool _done;

    [NonCloned]
    private float _launched;

    [NonCloned]
    private readonly RaycastHit[] _ahead = new RaycastHit[8];

    [NonCloned]
    private readonly Collider[] _inside = new Collider[8];

    [NonCloned]
    private readonly List<Collider> _colliders = new(4);

    [NonCloned]
    private bool _relaunch;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();

        // A copy built ahead into the pool starts here on its first flight: one push, not a second from the relaunch.
        _relaunch = false;
        Launch();
    }

    /// <summary>Out of the pool again: colliders back on, and the push comes with its first step, once it faces its way.</summary>
    void IReusable.Reuse()
    {
        _done = false;
        _relaunch = true;
        SwitchColliders(true);
    }

    private void SwitchColliders(bool on)
    {
        GameObject.GetComponents(_colliders);
        foreach (var collider in _colliders)
        {
            collider.Enabled = on;
        }

        _colliders.Clear();
    }

    private void Launch()
    {
        _body?.AddForce(Transform.Forward * LaunchForce, ForceMode.Force);
        _launched = Time.CurrentTime;

        // Launched point-blank, it starts inside the opponent's hull, which a ray from inside never finds.
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, 0.3f, _inside, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            if (_inside[i].IsTrigger && IsTruckPart(_inside[i]) && !_inside[i].Transform.IsChildOf(Transform))
            {
                Hit(_inside[i].GameObject);
                break;
            }
        }

        Array.Clear(_inside);
    }

    // It looks one step ahead, so it bursts at what it is about to touch without shoving it.
    protected override void FixedUpdate()
    {
        if (_relaunch)
        {
            _relaunch = false;
            Launch();
        }

        if (_done || _body is null)
        {
            return;
        }

        if (Time.CurrentTime - _launched > MaxFlight)
        {
            _done = true;
            Remove();
            return;
        }

        var step = _body.Velocity * Time.DeltaTime;
        float distance = step.Length();
        if (distance < 1e-4f)
        {
            return;
        }

        // Trucks wear a trigger hull over their parts: that counts as touching the truck.
        int count = Physics.RaycastNonAlloc(Transform.Position, step, _ahead, distance + 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            var collider = _ahead[i].Collider;
            if (collider.Transform.IsChildOf(Transform) || (collider.IsTrigger && !IsTruckPart(collider)))
            {
                continue;
            }

            Hit(collider.GameObject);
            break;
        }

        Array.Clear(_ahead);
    }

    private static bool IsTruckPart(Collider collider) =>
        collider.Transform.Parent is { } parent && (parent.CompareTag(Constant.Enemytag) || parent.CompareTag(Constant.Playertag));

    public override void OnCollisionEnter(Collision collision) => Hit(collision.Collider.GameObject);

    private void Hit(GameObject hitObject)
    {
        if (_done)
        {
            return;
        }

        _done = true;
        if (explosion is not null)
        {
            TemplatePool.Current.Take(explosion, Transform.Position, Transform.Rotation);
        }

        var parent = hitObject.Transform.Parent;
        if (parent is not null && parent.CompareTag(Constant.Enemytag))
        {
            parent.GetComponent<HealthScript>()?.Damage(HitDamage);
        }

        // Out of the world at once, so the contact does not shove what it hit.
        SwitchColliders(false);

        Remove();
    }

    private void Remove()
    {
        if (!TemplatePool.TryRelease(GameObject))
        {
            Destroy(GameObject);
        }
    }
}
