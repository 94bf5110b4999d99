using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// Follows a <see cref="NavMesh"/> path for an owner that moves itself (a truck driven by its own
/// physics): the owner reports its position every update and reads where to steer. Paths are computed
/// at once (never pending); a new one is computed when the destination moves more than
/// <see cref="RepathDistance"/>, every <see cref="RepathInterval"/> seconds, and while there is none.
/// Distances are measured on the ground plane (X, Z).
/// </summary>
public sealed class NavPathAgent
{
    public const float DefaultRepathDistance = 2f;
    public const float DefaultRepathInterval = 0.5f;
    public const float DefaultCornerReachDistance = 1.5f;

    private readonly NavMeshPath _path = new();
    private NavMesh? _navMesh;
    private Vector3 _pathDestination;
    private int _nextCorner;
    private float _sinceRepath;
    private float _repathDistance = DefaultRepathDistance;
    private float _repathInterval = DefaultRepathInterval;
    private float _cornerReachDistance = DefaultCornerReachDistance;
    private float _stoppingDistance;

    public NavPathAgent(NavMesh? navMesh = null)
    {
        _navMesh = navMesh;
    }

    /// <summary>The mesh paths are computed on; changing it drops the current path.</summary>
    public NavMesh? NavMesh
    {
        get => _navMesh;
        set
        {
            if (!ReferenceEquals(_navMesh, value))
            {
                _navMesh = value;
                _path.Clear();
            }
        }
    }

    /// <summary>The owner's position as last reported.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The requested destination (the path may end elsewhere when it is unreachable).</summary>
    public Vector3 Destination { get; private set; }

    public bool HasDestination { get; private set; }

    /// <summary>Metres the destination may move before the path is computed again at once.</summary>
    public float RepathDistance
    {
        get => _repathDistance;
        set => _repathDistance = Usable(value, _repathDistance, "repath distance");
    }

    /// <summary>Seconds between routine recomputations while a destination is set; 0 turns them off.</summary>
    public float RepathInterval
    {
        get => _repathInterval;
        set => _repathInterval = Usable(value, _repathInterval, "repath interval");
    }

    /// <summary>A corner within this many metres counts as reached and steering moves on to the next one.</summary>
    public float CornerReachDistance
    {
        get => _cornerReachDistance;
        set => _cornerReachDistance = Usable(value, _cornerReachDistance, "corner reach distance");
    }

    /// <summary><see cref="DesiredVelocity"/> is zero once the remaining distance is at most this.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Usable(value, _stoppingDistance, "stopping distance");
    }

    public bool HasPath => _path.Status != NavMeshPathStatus.Invalid && _path.CornerCount >= 2;

    /// <summary>Always false: paths are computed synchronously.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>Every corner of the current path, from where it was computed to its end.</summary>
    public ReadOnlySpan<Vector3> Corners => _path.Corners;

    /// <summary>Index in <see cref="Corners"/> of the corner being steered to.</summary>
    public int NextCornerIndex => HasPath ? _nextCorner : -1;

    /// <summary>The corner being steered to; the own position when there is no path.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.Corners[_nextCorner] : Position;

    /// <summary>Metres left along the path from the current position; infinity when there is no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return float.PositiveInfinity;
            }

            var corners = _path.Corners;
            var remaining = Flat(corners[_nextCorner] - Position).Length();
            for (var i = _nextCorner + 1; i < corners.Length; i++)
            {
                remaining += Flat(corners[i] - corners[i - 1]).Length();
            }

            return remaining;
        }
    }

    /// <summary>
    /// Sets where to go. The path is recomputed now when there is none or the destination moved more
    /// than <see cref="RepathDistance"/> since the path was made. True when a path exists afterwards.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        Destination = destination;
        HasDestination = true;
        if (!HasPath || Flat(destination - _pathDestination).Length() > _repathDistance)
        {
            Repath();
        }

        return HasPath;
    }

    /// <summary>Reports the owner's position; <paramref name="deltaTime"/> (seconds) drives routine repaths.</summary>
    public void Update(Vector3 position, float deltaTime)
    {
        Position = position;
        if (!HasDestination)
        {
            return;
        }

        _sinceRepath += deltaTime;
        if (!HasPath || (_repathInterval > 0f && _sinceRepath >= _repathInterval))
        {
            Repath();
        }
        else
        {
            AdvanceCorners();
        }
    }

    /// <summary>Moves the reported position (a teleport or respawn) and recomputes the path from there.</summary>
    public void Warp(Vector3 position)
    {
        Position = position;
        if (HasDestination)
        {
            Repath();
        }
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        _path.Clear();
    }

    /// <summary>
    /// The horizontal velocity (Y = 0) of magnitude <paramref name="speed"/> towards
    /// <see cref="SteeringTarget"/>; zero without a path or within <see cref="StoppingDistance"/> of the end.
    /// </summary>
    public Vector3 DesiredVelocity(float speed)
    {
        if (!HasPath || RemainingDistance <= _stoppingDistance)
        {
            return Vector3.Zero;
        }

        var toTarget = Flat(SteeringTarget - Position);
        var length = toTarget.Length();
        return length > 1e-4f ? toTarget * (speed / length) : Vector3.Zero;
    }

    private void Repath()
    {
        _sinceRepath = 0f;
        _pathDestination = Destination;
        if (_navMesh is null || !_navMesh.CalculatePath(Position, Destination, _path))
        {
            _path.Clear();
            return;
        }

        _nextCorner = 1;
        AdvanceCorners();
    }

    /// <summary>Moves on past corners that are near or already behind along the current leg; never past the end.</summary>
    private void AdvanceCorners()
    {
        var corners = _path.Corners;
        while (_nextCorner < corners.Length - 1)
        {
            var corner = Flat(corners[_nextCorner]);
            var toCorner = corner - Flat(Position);
            var leg = corner - Flat(corners[_nextCorner - 1]);
            var reached = toCorner.LengthSquared() <= _cornerReachDistance * _cornerReachDistance;
            var passed = Vector3.Dot(toCorner, leg) <= 0f;
            if (!reached && !passed)
            {
                break;
            }

            _nextCorner++;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Usable(float value, float current, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Navigation agent: {what} {value} is not usable, keeping {current}"));
        return current;
    }
}
