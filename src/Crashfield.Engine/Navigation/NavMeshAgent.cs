using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// Path following for an object on the scene's navigation mesh (<see cref="NavigationSystem"/>).
/// With <see cref="UpdatePosition"/> false it is only a path finder: the object moves itself (a truck
/// under its own physics), the agent reads the object's position whenever asked and says where to
/// steer. With <see cref="UpdatePosition"/> true it also moves the object along the path at
/// <see cref="Speed"/>, keeping it on the ground. Repathing rules are those of <see cref="NavPathAgent"/>.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // Instantiate builds a fresh path agent for every copy and hands it the tuning through the
    // public properties below.
    private readonly NavPathAgent _agent = new();
    private NavigationSystem? _system;

    /// <summary>Metres per second: the length of <see cref="DesiredVelocity"/> and the own speed when moving the object.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>False: the owner moves the object and the agent only finds the way.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Height of the object's origin above the ground when the agent moves it.</summary>
    public float BaseOffset { get; set; }

    /// <summary>See <see cref="NavPathAgent.StoppingDistance"/>; an unusable value is logged and ignored.</summary>
    public float StoppingDistance
    {
        get => _agent.StoppingDistance;
        set => _agent.StoppingDistance = value;
    }

    /// <summary>See <see cref="NavPathAgent.RepathDistance"/>.</summary>
    public float RepathDistance
    {
        get => _agent.RepathDistance;
        set => _agent.RepathDistance = value;
    }

    /// <summary>See <see cref="NavPathAgent.RepathInterval"/>.</summary>
    public float RepathInterval
    {
        get => _agent.RepathInterval;
        set => _agent.RepathInterval = value;
    }

    /// <summary>See <see cref="NavPathAgent.CornerReachDistance"/>.</summary>
    public float CornerReachDistance
    {
        get => _agent.CornerReachDistance;
        set => _agent.CornerReachDistance = value;
    }

    /// <summary>The position the agent plans from: the object's position, refreshed on every query.</summary>
    public Vector3 NextPosition
    {
        get
        {
            Sync();
            return _agent.Position;
        }
    }

    public Vector3 Destination => _agent.Destination;

    public bool HasPath => _agent.HasPath;

    /// <summary>Always false: paths are computed at once.</summary>
    public bool PathPending => _agent.PathPending;

    public NavMeshPathStatus PathStatus => _agent.PathStatus;

    /// <summary>Corners of the current path, from where it was computed to its end.</summary>
    public ReadOnlySpan<Vector3> Corners => _agent.Corners;

    public Vector3 SteeringTarget
    {
        get
        {
            Sync();
            return _agent.SteeringTarget;
        }
    }

    /// <summary>Horizontal velocity of length <see cref="Speed"/> towards the steering target; zero when there is nothing to do.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            Sync();
            return _agent.DesiredVelocity(Speed);
        }
    }

    /// <summary>Metres left along the path (ground plane); infinity without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            Sync();
            return _agent.RemainingDistance;
        }
    }

    /// <summary>Plans a way to <paramref name="destination"/> from the object's position; true when a path exists.</summary>
    public bool SetDestination(Vector3 destination)
    {
        Sync();
        return _agent.SetDestination(destination);
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath() => _agent.ResetPath();

    /// <summary>Moves the object to <paramref name="position"/> and plans again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        _agent.NavMesh = _system?.NavMesh;
        _agent.Warp(position);
    }

    protected override void Awake() => _system = NavigationSystem.Current;

    protected override void Update()
    {
        Sync();
        if (UpdatePosition && _agent.HasPath)
        {
            MoveAlongPath(Time.DeltaTime);
        }

        _agent.Update(Transform.Position, Time.DeltaTime);
    }

    /// <summary>Steps the object towards the steering target without overshooting it, then onto the ground.</summary>
    private void MoveAlongPath(float deltaTime)
    {
        var position = Transform.Position;
        var velocity = _agent.DesiredVelocity(Speed);
        var toTarget = _agent.SteeringTarget - position;
        toTarget.Y = 0f;
        var step = velocity * deltaTime;
        var next = step.LengthSquared() >= toTarget.LengthSquared() ? position + toTarget : position + step;
        if (_agent.NavMesh is { } mesh && mesh.SamplePosition(next, BaseOffset + 2f, out var ground))
        {
            next.Y = ground.Position.Y + BaseOffset;
        }

        Transform.Position = next;
    }

    private void Sync()
    {
        _agent.NavMesh = _system?.NavMesh;
        _agent.Update(Transform.Position, 0f);
    }
}
