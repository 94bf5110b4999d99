using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;

namespace Crashfield.Vehicles;

/// <summary>
/// Follows a truck from behind and above (see <see cref="ChaseCameraRig"/> for the damping), backing off
/// as the truck speeds up. A ray from the truck to the wanted place pulls the camera in front of
/// any wall in between, so it never looks through one.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    private readonly ChaseCameraRig _rig = new();

    private Transform? _snappedTo;
    private Rigidbody? _targetBody;
    private TruckController? _targetTruck;
    private float _kick;
    private float _kickTime;
    private Vector3 _kickDirection;

    /// <summary>The object followed (a truck's root).</summary>
    public Transform? Target { get; set; }

    /// <summary>How far the camera keeps off walls, metres.</summary>
    public float CollisionRadius { get; set; } = 0.35f;

    /// <summary>Closest the camera comes to the look point when pulled in, metres.</summary>
    public float MinDistance { get; set; } = 1.5f;

    /// <summary>Layers that block the view.</summary>
    public int BlockingLayers { get; set; } = LayerMask.Everything;

    /// <summary>How far a full-strength impact of the followed truck throws the camera, metres.</summary>
    public float KickDistance { get; set; } = 0.6f;

    /// <summary>How fast the kick dies away, 1/s.</summary>
    public float KickDecay { get; set; } = 6f;

    /// <summary>Present size of the kick, metres (0 when calm).</summary>
    public float Kick => _kick;

    /// <summary>Damping and placement settings.</summary>
    public ChaseCameraRig Rig => _rig;

    protected override void LateUpdate()
    {
        var target = Target;
        if (!target.IsAlive())
        {
            return;
        }

        Vector3 position = target.Position;
        Vector3 forward = target.Forward;
        if (!ReferenceEquals(_snappedTo, target))
        {
            _rig.Snap(position, forward);
            _snappedTo = target;
            _targetBody = target.GameObject.GetComponent<Rigidbody>();
            Follow(target.GameObject.GetComponent<TruckController>());
        }
        else
        {
            float speedKmh = _targetBody.IsAlive() ? _targetBody.Velocity.Length() * 3.6f : 0f;
            _rig.Step(position, forward, speedKmh, Time.DeltaTime);
        }

        Vector3 look = _rig.LookPoint;
        Vector3 towards = _rig.DesiredPosition - look;
        float distance = towards.Length();
        float? blocked = null;
        if (distance > 1e-3f)
        {
            // The look point sits inside the truck's own hull: the truck and all it carries are passed by.
            if (Physics.RaycastExcluding(look, towards / distance, out var hit, distance + CollisionRadius, BlockingLayers, 0, target.Root))
            {
                blocked = hit.Distance;
            }
        }

        Transform.Position = _rig.PulledIn(blocked, CollisionRadius, MinDistance) + KickOffset(Time.DeltaTime);
        Transform.LookAt(look, Vector3.UnitY);
    }

    protected override void OnDestroy() => Follow(null);

    private void Follow(TruckController? truck)
    {
        if (_targetTruck is not null)
        {
            _targetTruck.Impact -= OnImpact;
        }

        _targetTruck = truck;
        if (truck is not null)
        {
            truck.Impact += OnImpact;
        }
    }

    /// <summary>A knock of the followed truck throws the camera along the blow, then it shakes out.</summary>
    private void OnImpact(TruckImpact impact)
    {
        float size = impact.Strength * KickDistance;
        if (size > _kick)
        {
            _kick = size;
            _kickDirection = impact.Normal;
        }
    }

    private Vector3 KickOffset(float dt)
    {
        if (_kick < 1e-3f)
        {
            _kick = 0f;
            return Vector3.Zero;
        }

        _kickTime += dt;
        _kick *= MathF.Exp(-KickDecay * dt);
        var shake = new Vector3(MathF.Sin(_kickTime * 53f), MathF.Sin((_kickTime * 41f) + 1.3f), MathF.Sin((_kickTime * 47f) + 2.1f));
        return ((_kickDirection * 0.6f) + (shake * 0.4f)) * _kick;
    }
}
