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
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    private Transform? _snappedTo;
    private Rigidbody? _targetBody;

    /// <summary>The object followed (a truck's root).</summary>
    public Transform? Target { get; set; }

    /// <summary>How far the camera keeps off walls, metres.</summary>
    public float CollisionRadius { get; set; } = 0.35f;

    /// <summary>Closest the camera comes to the look point when pulled in, metres.</summary>
    public float MinDistance { get; set; } = 1.5f;

    /// <summary>Layers that block the view.</summary>
    public int BlockingLayers { get; set; } = LayerMask.Everything;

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
            // The look point sits inside the truck's own hull, so every hit is listed and the truck's own skipped.
            int count = Physics.RaycastNonAlloc(look, towards / distance, _hits, distance + CollisionRadius, BlockingLayers);
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(_hits[i].Transform.Root, target.Root))
                {
                    blocked = _hits[i].Distance;
                    break;
                }
            }
        }

        Transform.Position = _rig.PulledIn(blocked, CollisionRadius, MinDistance);
        Transform.LookAt(look, Vector3.UnitY);
    }
}
