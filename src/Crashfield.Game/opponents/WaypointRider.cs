using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Vehicles;

namespace Crashfield.Game.Opponents;

/// <summary>
/// Moves its object along the children of the scene object named "Waypoints", in order, turning into its
/// direction of travel, and removes the object at the last one.
/// <para>On a truck (an object with an <see cref="AiTruckDriver"/>) it drives instead: the computer driver
/// heads for the marker being approached at <see cref="movementSpeed"/> at most, a marker counts as reached
/// within <see cref="TruckReachDistance"/>, and the truck stays at the last marker (the finish of a race
/// stops it there), because a truck is not a prop to be removed.</para>
/// </summary>
public sealed class WaypointRider : Behaviour, IReusable
{
    /// <summary>Name of the scene object whose children form the path.</summary>
    public const string PathName = "Waypoints";

    /// <summary>A driven truck has reached a marker when it is this close on the ground plane, metres (it cannot hit a point).</summary>
    public const float TruckReachDistance = 9f;

    public int _targetWaypoint;

    public Transform? _waypoints;

    /// <summary>Units per second along the path (a driven truck's cruising speed).</summary>
    public float movementSpeed = 3f;

    private AiTruckDriver? _driver;

    /// <summary>True once a driven truck is heading for the last marker: it has ridden the whole path but the end.</summary>
    public bool OnLastLeg => _waypoints.IsAlive() && _waypoints.ChildCount > 0 && _targetWaypoint >= _waypoints.ChildCount - 1;

    protected override void Start()
    {
        _waypoints = GameObject.Find(PathName)?.Transform;
        _driver = GetComponent<AiTruckDriver>();
        if (_driver is not null && _waypoints is not null && _waypoints.ChildCount > 0)
        {
            // A racer lines up on its grid facing its first marker; from there on only its wheels move it.
            var to = _waypoints.GetChild(0).Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1f)
            {
                Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(to));
            }

            _driver.IsRacingTrack = true;
            _driver.StopAtDestination = false;
            if (_waypoints.GetComponent<WaypointPace>() is { } pace)
            {
                movementSpeed *= pace.pace;
            }
        }
    }

    /// <summary>A racing truck taken again from the pool starts the course afresh.</summary>
    public void Reuse() => _targetWaypoint = 0;

    protected override void FixedUpdate()
    {
        if (_waypoints is null || !_waypoints.IsAlive() || _waypoints.ChildCount == 0)
        {
            return;
        }

        if (_driver is not null)
        {
            Drive(_driver, _waypoints);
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

        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Mathx.LookRotation(dir), 0.5f);
    }

    /// <summary>One path step of a driven truck: pass the marker when close, aim the driver at the next one.</summary>
    private void Drive(AiTruckDriver driver, Transform path)
    {
        int last = path.ChildCount - 1;
        _targetWaypoint = Math.Clamp(_targetWaypoint, 0, last);
        var position = Transform.Position;
        if (_targetWaypoint < last && Reached(position, path.GetChild(_targetWaypoint).Position))
        {
            _targetWaypoint++;
        }

        driver.PursuitTarget = null;
        driver.MaxSpeedKmh = movementSpeed * 3.6f;
        driver.SetDestination(path.GetChild(_targetWaypoint).Position);
    }

    /// <summary>True when a driven truck at <paramref name="position"/> has reached the marker at <paramref name="marker"/>.</summary>
    public static bool Reached(Vector3 position, Vector3 marker)
    {
        var d = marker - position;
        return (d.X * d.X) + (d.Z * d.Z) < TruckReachDistance * TruckReachDistance;
    }
}
