using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Opponents;

/// <summary>
/// Moves its object along the children of the scene object named "Waypoints", in order, turning into its
/// direction of travel, and removes the object at the last one.
/// </summary>
public sealed class WaypointRider : Behaviour
{
    /// <summary>Name of the scene object whose children form the path.</summary>
    public const string PathName = "Waypoints";

    public int _targetWaypoint;

    public Transform? _waypoints;

    /// <summary>Units per second along the path.</summary>
    public float movementSpeed = 3f;

    protected override void Start() => _waypoints = GameObject.Find(PathName)?.Transform;

    protected override void FixedUpdate()
    {
        if (_waypoints is null || !_waypoints.IsAlive() || _waypoints.ChildCount == 0)
        {
            return;
        }

        var target = _waypoints.GetChild(Math.Min(_targetWaypoint, _waypoints.ChildCount - 1)).Position;
        var d = target - Transform.Position;
        var dir = Mathx.NormalizeSafe(d, Transform.Forward);
        if (d.Length() < 0.1f)
        {
            if (_targetWaypoint + 1 < _waypoints.ChildCount)
            {
                _targetWaypoint++;
            }
            else
            {
                Destroy(GameObject);
                return;
            }
        }
        else
        {
            Transform.Position += dir * movementSpeed * Time.DeltaTime;
        }

        Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, Mathx.LookRotation(dir), 0.5f);
    }
}
