using System.Numerics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;

namespace Crashfield.Vehicles;

/// <summary>
/// The computer driver of a <see cref="TruckController"/> on the same object. It hunts a moving
/// <see cref="PursuitTarget"/> (aiming where it will be), or drives to a destination or along
/// <see cref="Waypoints"/> (in a loop), finding its way round walls with the <see cref="NavMeshAgent"/> on
/// the same object (added if missing) used as a path finder only. It steers at a point a little way along
/// the path (cutting corners where the way across is open), brakes for the turn ahead, feels for obstacles
/// with five rays and with the contacts at its nose and tail, slows down in <see cref="BrakeZone"/>s, backs
/// off after ramming (a parked quarry it holds pinned instead), rights itself when tipped over, and when stuck
/// backs out, the nose swinging towards the way on, until it faces that way with room ahead (or, failing
/// twice, resets).
/// <para>Order of each physics step: if the truck may not be controlled, nothing. Otherwise the driver's
/// own navigation, obstacle rays, input feeding and stuck check run; then, on a racing track
/// (<see cref="IsRacingTrack"/>) the navigation step runs again and the step ends; otherwise, if the chase
/// step (<see cref="OnChaseStep"/>) takes the truck over, the step ends; otherwise, with a waypoint chosen,
/// the navigation step runs again. The inputs that result reach the truck at the end of the step.</para>
/// </summary>
public class AiTruckDriver : Behaviour, IPrewarmed
{
    /// <summary>Destinations are moved to the nearest navigation-mesh point within this distance, metres.</summary>
    public const float SampleDistance = 10f;

    private const float FeelerHeight = 0.4f;
    private const float FeelerSpread = 30f;
    private const float FullLockHeadingError = 35f;
    private const float ReversePedal = 0.6f;

    // Slowing down for a destination: planned deceleration (m/s²), least approach speed (km/h), and how
    // far past the stopping distance an arrived truck may roll before it drives again (m).
    private const float ApproachDeceleration = 4f;
    private const float ApproachMinKmh = 8f;
    private const float ArrivalSlack = 3f;

    // Taking corners: braking planned for a turn (m/s²); the steering aims this far along the path, at
    // least the first distance (m), plus the second times the speed (s), which cuts the corners.
    private const float CornerDeceleration = 7f;
    private const float MinLookAhead = 5f;
    private const float LookAheadSeconds = 0.45f;

    // Unsticking: least time backing away before the driver checks whether the way on is clear (s), the
    // heading error that counts as facing the way on (degrees), and the room ahead that counts as clear (m).
    private const float MinReverseSeconds = 0.5f;
    private const float FacingWayOn = 40f;
    private const float ClearAhead = 7f;

    // Backing away ends early when the tail comes this close to something (m, along the rear feeler).
    private const float RearMargin = 1f;
    private const float RearFeelerRange = 3f;
    private const float MinRearBlockedSeconds = 0.25f;

    // Seconds pressed nose-first against something, not moving, before the driver backs away: it does
    // not wait for the full stuck time when it can feel what holds it.
    private const float PressedStuckSeconds = 0.5f;

    // A computer driver lying on its side or roof, nearly still (km/h), puts itself back on its wheels after
    // this long (s); the truck's own reset waits longer, for a player who may still rock it back.
    private const float TippedResetSeconds = 0.6f;
    private const float TippedStillKmh = 5f;

    // A contact counts as ahead of (behind) the truck when its normal pushes back (forwards) this much.
    private const float ContactAlongTruck = 0.3f;

    // Path planning: a goal may move this share of its distance (at most the second figure, m) before the path
    // is planned again; a goal that moved less than the third figure (m) keeps its point on the mesh; the
    // path is planned afresh at least this often anyway (s).
    private const float RepathShare = 0.1f;
    private const float MaxRepathDistance = 8f;
    private const float ResampleDistance = 0.5f;
    private const float RoutineRepathSeconds = 1f;

    // Seconds of wanting to move without moving before a truck counts as stuck: a hunter, any other driver.
    private const float HunterStuckSeconds = 0.9f;
    private const float DefaultStuckSeconds = 2f;

    // After ramming a quarry that drives, or another truck, the driver backs off this far (m), for at most
    // this long (s), and comes again rather than pushing on: far enough to leave a pile-up, short enough
    // that the next hit is a shove, not a full-speed charge.
    private const float RamBackOffMetres = 4f;
    private const float RamBackOffSeconds = 2.5f;

    // A hunter's side offset holds from this far out (m) plus the fade, and closes over the fade (m).
    private const float FlankCloseDistance = 12f;
    private const float FlankFadeDistance = 20f;

    // Close to its quarry a hunter aims at it, not ahead of it: the lead fades in from the first
    // distance over the second (m). Otherwise a quarry it shoves along runs ahead of the aim, and the
    // hunter bulldozes it across the arena into whatever stands in the way.
    private const float LeadCloseDistance = 8f;
    private const float LeadFadeDistance = 12f;

    // A hunter meets its quarry at most this much faster than the quarry moves away from it (km/h),
    // braking for the meeting as for a destination: a ram shoves and hurts, a blind 80 km/h charge
    // only slams both trucks into the next wall.
    private const float RamClosingKmh = 35f;

    private TruckController? _truck;
    private NavMeshAgent? _agent;

    private readonly StuckDetector _stuck = new();
    private readonly List<BrakeZone> _zones = new();

    private float _noseDistance;
    private float _tailDistance;
    private float _halfWidth;
    private float _headingError;
    private float _rearClearance = float.PositiveInfinity;

    // What the truck presses against: filled by the contacts of a physics step, read in the next.
    private Pressing _touching;
    private Pressing _pressed;
    private TruckController? _pursuedTruck;
    private int _waypointIndex;
    private Vector3? _destination;
    private bool _arrived;
    private float? _approachLimitKmh;
    private float? _cornerLimitKmh;
    private float? _ramLimitKmh;
    private float _reversedFor;
    private float _reverseAtLeast = MinReverseSeconds;
    private float _backedUp;
    private float _tippedFor;
    private bool _chaseDrove;
    private Vector3 _sampledFrom = new(float.PositiveInfinity);
    private Vector3 _sampled;
    private int _feelerStep;
    private bool _cutBlocked;
    private float _frontLeft = float.PositiveInfinity;
    private float _frontRight = float.PositiveInfinity;
    private float _left = float.PositiveInfinity;
    private float _right = float.PositiveInfinity;
    private bool _rammedBack;
    private float _frontClearance = float.PositiveInfinity;
    private Rigidbody? _pursuedBody;
    private Transform? _pursued;

    /// <summary>Points driven through in order, then again from the first; a destination, while set, goes first.</summary>
    public Transform?[] Waypoints { get; set; } = Array.Empty<Transform?>();

    /// <summary>Distance at which a waypoint counts as reached, metres.</summary>
    public float WaypointReachDistance { get; set; } = 6f;

    /// <summary>Distance to the destination at which the driver stops, metres.</summary>
    public float StoppingDistance { get; set; } = 4f;

    /// <summary>
    /// True: slow down for the destination and stand there. False: drive at it flat out (ramming a
    /// target, passing a checkpoint).
    /// </summary>
    public bool StopAtDestination { get; set; } = true;

    /// <summary>
    /// A moving object to hunt down (the player's truck): while set and alive it goes before the destination
    /// and the waypoints, and the driver aims where it will be when they meet, not where it is.
    /// </summary>
    public Transform? PursuitTarget { get; set; }

    /// <summary>
    /// Seconds of wanting to move without moving before the driver backs away; null: 0.9 s while hunting a
    /// <see cref="PursuitTarget"/>, 2 s otherwise.
    /// </summary>
    public float? StuckSeconds { get; set; }

    /// <summary>
    /// Metres to the quarry's right (negative: left) that this hunter aims beside it while still far off, so
    /// that several hunters come at it from different sides instead of queueing behind one another; the
    /// offset closes to nothing as the hunter nears.
    /// </summary>
    public float PursuitOffset { get; set; }

    /// <summary>Cruising speed the driver keeps to, km/h; null for flat out.</summary>
    public float? MaxSpeedKmh { get; set; }

    /// <summary>Where the driver is heading this step (a waypoint, the destination or the lead point of its quarry).</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>Set by the game for race levels: the driver only follows its course, it never chases.</summary>
    public bool IsRacingTrack { get; set; }

    /// <summary>When set, the steering follows the obstacle input only.</summary>
    public bool IgnoreWaypoints { get; set; }

    /// <summary>Length of the three front feelers, metres.</summary>
    public float FrontFeelerRange { get; set; } = 14f;

    /// <summary>Length of the two side feelers, metres.</summary>
    public float SideFeelerRange { get; set; } = 4f;

    /// <summary>Layers that count as obstacles.</summary>
    public int ObstacleLayers { get; set; } = LayerMask.Everything;

    /// <summary>Chase step of the game; return true when it drove the truck this step.</summary>
    public Func<AiTruckDriver, bool>? ChaseHook { get; set; }

    /// <summary>The truck driven.</summary>
    public TruckController? Truck => _truck;

    /// <summary>
    /// Path finder on the scene's navigation mesh (it never moves the truck); the chase step may point it
    /// elsewhere with <see cref="NavMeshAgent.SetDestination"/>. Without a mesh the driver heads straight at its target.
    /// </summary>
    public NavMeshAgent? Agent => _agent;

    /// <summary>Steering correction from the feelers, -1..1 (positive steers right).</summary>
    public float ObstacleInput { get; private set; }

    /// <summary>Speed limit of the brake zone the truck is in (the lowest of several), km/h; null outside.</summary>
    public float? BrakeZoneLimitKmh { get; private set; }

    /// <summary>True while the driver backs away from an obstacle.</summary>
    public bool IsDrivingBackwards => _stuck.IsReversing;

    /// <summary>Steering towards the navigation target alone, -1..1, from the last navigation step.</summary>
    public float TargetSteer { get; private set; }

    /// <summary>True when a quarry, a destination or a waypoint is chosen.</summary>
    public bool HasTarget => CurrentWaypoint() is not null || _destination is not null || PursuitTarget.IsAlive();

    /// <summary>The inputs fed to the truck at the end of this step: steering -1..1.</summary>
    public float SteerInput { get; set; }

    /// <summary>Brake input 0..1, against the direction of travel.</summary>
    public float BrakeInput { get; set; }

    /// <summary>
    /// Throttle input 0..1 in the direction of travel: forwards, or backwards while <see cref="IsDrivingBackwards"/>
    /// (the truck then gets it on its reverse pedal).
    /// </summary>
    public float GasInput { get; set; }

    /// <summary>Handbrake held (used to stand still at the destination).</summary>
    public bool HandbrakeInput { get; set; }

    /// <summary>Drives to a point (moved onto the navigation mesh within <see cref="SampleDistance"/>) instead of the waypoints.</summary>
    public void SetDestination(Vector3 destination)
    {
        _destination = destination;
        _arrived = false;
    }

    /// <summary>Goes back to the waypoints.</summary>
    public void ClearDestination()
    {
        _destination = null;
        _arrived = false;
        _approachLimitKmh = null;
        _agent?.ResetPath();
    }

    protected override void Awake()
    {
        FindTruck();
        AddAgent();
    }

    private void AddAgent()
    {
        if (_agent is not null)
        {
            return;
        }

        _agent = GetComponent<NavMeshAgent>() ?? GameObject.AddComponent<NavMeshAgent>();
        _agent.UpdatePosition = false;

        // The driver asks for a path whenever its goal moves; the routine re-plan only catches a truck shoved off its way.
        _agent.RepathInterval = RoutineRepathSeconds;
    }

    /// <summary>A copy built ahead into a pool finds its truck and listens to it then, not at its first spawn in play.</summary>
    void IPrewarmed.Prewarm()
    {
        FindTruck();
        AddAgent();
    }

    private void FindTruck()
    {
        if (_truck is not null)
        {
            return;
        }

        _truck = GetComponent<TruckController>();
        if (_truck is not null)
        {
            _truck.VehicleReset += _stuck.Clear;
            _truck.Impact += OnImpact;
            var hull = _truck.Design.HullBoxes();
            _noseDistance = -hull.FrontBumper.Min.Z;
            _tailDistance = hull.RearBumper.Max.Z;
            _halfWidth = hull.Chassis.Max.X;
        }
    }

    protected override void OnDestroy()
    {
        if (_truck is not null)
        {
            _truck.VehicleReset -= _stuck.Clear;
            _truck.Impact -= OnImpact;
        }
    }

    /// <summary>
    /// A hunter that rams its quarry, or runs into another truck on the way, backs off and comes again, so
    /// trucks do not pile up pushing one another into a corner.
    /// </summary>
    private void OnImpact(TruckImpact impact)
    {
        // A parked quarry is held pinned, not hit again and again.
        if (IsQuarry(impact.Other.Transform) && !QuarryDriving())
        {
            return;
        }

        if (PursuitTarget.IsAlive() && !impact.Rammed && impact.Other.GetComponent<TruckController>() is not null)
        {
            BackOff();
        }
    }

    /// <summary>Backs away a few metres (or until the tail is about to hit something), then comes again.</summary>
    private void BackOff()
    {
        _stuck.BackOff(RamBackOffSeconds);
        _reversedFor = 0f;
        _backedUp = 0f;
        _rammedBack = true;
        _reverseAtLeast = RamBackOffSeconds;
    }

    protected override void OnDisable()
    {
        // The path the chase step planned goes stale while the driver is off.
        _chaseDrove = false;
        if (_truck.IsAlive())
        {
            _truck.Input = TruckInput.None;
        }
    }

    protected override void FixedUpdate()
    {
        if (_truck is null || !_truck.CanControl)
        {
            return;
        }

        float dt = Time.DeltaTime;

        // What the truck pressed against in the last physics step; the contacts of the coming one refill it.
        _pressed = _touching;
        _touching = default;

        NavigationStep();
        ObstacleStep();
        FeedInputs();
        StuckStep(dt);

        if (IsRacingTrack)
        {
            _chaseDrove = false;
            NavigationStep();
        }
        else
        {
            _chaseDrove = OnChaseStep();
            if (!_chaseDrove && CurrentWaypoint() is not null)
            {
                NavigationStep();
            }
        }

        // The driver's pedals work in its direction of travel: backing away, "gas" drives backwards.
        _truck.Input = IsDrivingBackwards
            ? new TruckInput(BrakeInput, GasInput, SteerInput)
            : new TruckInput(GasInput, BrakeInput, SteerInput, HandbrakeInput);
    }

    /// <summary>
    /// The chase step: called each step unless on a racing track; returns true when it drove the truck
    /// (set <see cref="SteerInput"/>, <see cref="BrakeInput"/>, <see cref="GasInput"/>). Calls
    /// <see cref="ChaseHook"/>; override to add the game's rule instead.
    /// </summary>
    protected virtual bool OnChaseStep() => ChaseHook?.Invoke(this) ?? false;

    public override void OnCollisionEnter(Collision collision) => NoteContacts(collision);

    public override void OnCollisionStay(Collision collision) => NoteContacts(collision);

    /// <summary>
    /// Remembers whether the truck presses against something with its nose or its tail (a wall, a prop,
    /// another truck): the feelers cannot see what already touches the bumper.
    /// </summary>
    private void NoteContacts(Collision collision)
    {
        var transform = Transform;
        bool quarry = IsQuarry(collision.Transform);
        foreach (var contact in collision.Contacts)
        {
            float along = transform.InverseTransformDirection(contact.Normal).Z;
            _touching.Ahead |= along > ContactAlongTruck;
            _touching.Quarry |= along > ContactAlongTruck && quarry;
            _touching.Behind |= along < -ContactAlongTruck;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<BrakeZone>() is { } zone && !_zones.Contains(zone))
        {
            _zones.Add(zone);
            UpdateZoneLimit();
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<BrakeZone>() is { } zone && _zones.Remove(zone))
        {
            UpdateZoneLimit();
        }
    }

    /// <summary>
    /// Chooses the target (the quarry's lead point, the destination or the next waypoint), updates the path,
    /// and steers at a point a little way along it (which cuts the corners), slowing for the turn ahead.
    /// </summary>
    private void NavigationStep()
    {
        var truck = _truck!;
        Vector3 position = truck.Transform.Position;
        Vector3? target = PursuitGoal(position) ?? _destination;
        if (target is null && CurrentWaypoint() is { } waypoint)
        {
            if (Flat(waypoint.Position - position).Length() < WaypointReachDistance)
            {
                _waypointIndex = (_waypointIndex + 1) % Waypoints.Length;
            }

            target = CurrentWaypoint()?.Position;
        }

        Goal = target;
        _cornerLimitKmh = null;
        if (target is not Vector3 goal)
        {
            TargetSteer = 0f;
            _headingError = 0f;
            _approachLimitKmh = null;
            return;
        }

        goal = OnTheMesh(goal);
        Vector3 steerAt = goal;
        float remaining = Flat(goal - position).Length();
        bool approaching = _destination is not null && StopAtDestination && !PursuitTarget.IsAlive();
        if (_agent is { } agent && PlanTo(agent, goal, remaining))
        {
            steerAt = FollowPath(agent, position, truck.SpeedKmh);
            if (approaching)
            {
                remaining = Math.Max(remaining, agent.RemainingDistance);
            }
        }

        if (approaching)
        {
            float straight = Flat(goal - position).Length();
            _arrived = straight <= StoppingDistance || (_arrived && straight <= StoppingDistance + ArrivalSlack);
            float room = Math.Max(0f, remaining - StoppingDistance);
            _approachLimitKmh = Math.Max(ApproachMinKmh, MathF.Sqrt(2f * ApproachDeceleration * room) * 3.6f);
        }
        else
        {
            _arrived = false;
            _approachLimitKmh = null;
        }

        var local = truck.Transform.InverseTransformPoint(steerAt);
        _headingError = DriverSteering.HeadingError(local);
        TargetSteer = DriverSteering.SteerTowards(local, FullLockHeadingError);
    }

    /// <summary>
    /// Points the path finder at <paramref name="goal"/>, <paramref name="distance"/> metres off; true when there
    /// is a path to follow. Right after the chase step drove the truck the path it planned to the quarry is
    /// followed as it is (asking for the driver's own goal would plan twice a step, each time the other way);
    /// a far goal may wander further before the path is planned again.
    /// </summary>
    private bool PlanTo(NavMeshAgent agent, Vector3 goal, float distance)
    {
        if (_chaseDrove && agent.HasPath)
        {
            return true;
        }

        agent.RepathDistance = Math.Clamp(distance * RepathShare, NavPathAgent.DefaultRepathDistance, MaxRepathDistance);
        return agent.SetDestination(goal);
    }

    /// <summary>The goal moved onto the navigation mesh within <see cref="SampleDistance"/>; looked up again only when the goal moves.</summary>
    private Vector3 OnTheMesh(Vector3 goal)
    {
        if (Vector3.DistanceSquared(goal, _sampledFrom) > ResampleDistance * ResampleDistance)
        {
            _sampledFrom = goal;
            _sampled = NavigationSystem.SamplePosition(goal, SampleDistance, out var hit) ? hit.Position : goal;
        }

        return _sampled + (goal - _sampledFrom);
    }

    /// <summary>Where the quarry will be when this truck gets there; null without a quarry.</summary>
    private Vector3? PursuitGoal(Vector3 position)
    {
        var quarry = PursuitTarget;
        _ramLimitKmh = null;
        if (!quarry.IsAlive())
        {
            _pursued = null;
            _pursuedBody = null;
            _pursuedTruck = null;
            return null;
        }

        if (!ReferenceEquals(quarry, _pursued))
        {
            _pursued = quarry;
            _pursuedBody = quarry.GameObject.GetComponent<Rigidbody>();
            _pursuedTruck = quarry.GameObject.GetComponent<TruckController>();
        }

        var velocity = _pursuedBody.IsAlive() ? _pursuedBody.Velocity : Vector3.Zero;
        float chaseSpeed = Math.Max(_truck!.SpeedKmh / 3.6f, 15f);
        var toQuarry = Flat(quarry.Position - position);
        float distance = toQuarry.Length();
        float away = distance > 1e-3f ? Math.Max(0f, Vector3.Dot(velocity, toQuarry) / distance) : 0f;
        _ramLimitKmh = Pursuit.ApproachSpeedKmh((away * 3.6f) + RamClosingKmh, distance, ApproachDeceleration);
        float leadShare = Math.Clamp((distance - LeadCloseDistance) / LeadFadeDistance, 0f, 1f);
        var lead = Pursuit.LeadPoint(position, chaseSpeed, quarry.Position, velocity * leadShare);
        float far = Math.Clamp((Flat(lead - position).Length() - FlankCloseDistance) / FlankFadeDistance, 0f, 1f);
        return lead + (Flat(quarry.Right) * (PursuitOffset * far));
    }

    /// <summary>
    /// The point to steer at: a look-ahead distance along the path, so the truck turns in before a corner
    /// rather than at it. Also sets the speed limit for the turn at the next corner.
    /// </summary>
    private Vector3 FollowPath(NavMeshAgent agent, Vector3 position, float speedKmh)
    {
        var corners = agent.Corners;
        Vector3 next = agent.SteeringTarget;
        int index = corners.Length;
        for (int i = 0; i < corners.Length; i++)
        {
            if (corners[i] == next)
            {
                index = i;
                break;
            }
        }

        if (index >= corners.Length)
        {
            return next;
        }

        float toCorner = Flat(next - position).Length();
        if (index + 1 < corners.Length)
        {
            float turn = Pursuit.TurnDegrees(next - position, corners[index + 1] - next);
            _cornerLimitKmh = Pursuit.ApproachSpeedKmh(Pursuit.CornerSpeedKmh(turn), toCorner, CornerDeceleration);
        }

        float lookAhead = MinLookAhead + (speedKmh / 3.6f * LookAheadSeconds);
        var ahead = Pursuit.AlongPath(position, corners, index, lookAhead);
        if (lookAhead <= toCorner)
        {
            // Short of the corner the point lies on the path's own leg: nothing to cut.
            return ahead;
        }

        // Cut the corner only where the way across is open; otherwise take the corner itself. The point moves
        // a few decimetres a step, so the way across is looked at on alternate steps.
        if ((_feelerStep & 1) == 1)
        {
            var eye = position + (Vector3.UnitY * FeelerHeight);
            var across = new Vector3(ahead.X, eye.Y, ahead.Z) - eye;
            float distance = across.Length();
            _cutBlocked = distance > 1e-3f && Physics.Raycast(eye, across / distance, out var hit, distance, ObstacleLayers) &&
                          !ReferenceEquals(hit.Transform.Root, Transform.Root);
        }

        return _cutBlocked ? next : ahead;
    }

    /// <summary>
    /// The feelers: the one straight ahead every step, the two diagonals and the two sides on alternate
    /// steps (what they saw 0.02 s ago is still good), the one behind only while backing away.
    /// </summary>
    private void ObstacleStep()
    {
        var transform = _truck!.Transform;
        Vector3 forward = transform.Forward;
        Vector3 right = transform.Right;
        Vector3 up = transform.Up;
        float halfWidth = _halfWidth;
        Vector3 nose = transform.Position + (forward * _noseDistance) + (up * FeelerHeight);

        float front = Feel(nose, forward, FrontFeelerRange);
        if ((++_feelerStep & 1) == 0)
        {
            float spread = FeelerSpread * (MathF.PI / 180f);
            Vector3 leftDiagonal = (forward * MathF.Cos(spread)) - (right * MathF.Sin(spread));
            Vector3 rightDiagonal = (forward * MathF.Cos(spread)) + (right * MathF.Sin(spread));
            _frontLeft = Feel(nose - (right * halfWidth), leftDiagonal, FrontFeelerRange);
            _frontRight = Feel(nose + (right * halfWidth), rightDiagonal, FrontFeelerRange);
        }
        else
        {
            Vector3 centre = transform.Position + (up * FeelerHeight);
            _left = Feel(centre, -right, SideFeelerRange + halfWidth) - halfWidth;
            _right = Feel(centre, right, SideFeelerRange + halfWidth) - halfWidth;
        }

        _frontClearance = _pressed.Ahead ? 0f : front;
        _rearClearance = !IsDrivingBackwards ? float.PositiveInfinity
            : _pressed.Behind ? 0f
            : Feel(transform.Position - (forward * _tailDistance) + (up * FeelerHeight), -forward, RearFeelerRange);
        ObstacleInput = new ObstacleAvoidance(FrontFeelerRange, SideFeelerRange).Evaluate(_frontLeft, front, _frontRight, _left, _right);
    }

    private void FeedInputs()
    {
        var truck = _truck!;
        bool backwards = _stuck.IsReversing;
        SteerInput = AiInputRules.Steering(TargetSteer, ObstacleInput, IgnoreWaypoints, backwards);
        if (backwards)
        {
            // Not flat out, or the truck shoots back further than the way round needs.
            GasInput = ReversePedal;
            BrakeInput = 0f;
            HandbrakeInput = false;
            return;
        }

        if (_arrived)
        {
            GasInput = 0f;
            BrakeInput = truck.SpeedKmh > 3f ? 1f : 0f;
            HandbrakeInput = truck.SpeedKmh <= 3f;
            return;
        }

        // The zone rule eases the throttle all the way up to a limit, so a destination still far away
        // (its approach limit well above the present speed) must not count yet.
        float? approachLimit = Lowest(_approachLimitKmh, _ramLimitKmh) is float approach && approach < truck.SpeedKmh * 1.5f ? approach : null;
        float? cornerLimit = _cornerLimitKmh is float corner && corner < truck.SpeedKmh * 1.25f ? corner : null;

        // A truck facing well away from where it must go slows so that it can turn there in time.
        float turnNow = Pursuit.CornerSpeedKmh(_headingError);
        if (turnNow < truck.SpeedKmh * 1.25f)
        {
            cornerLimit = Lowest(cornerLimit, turnNow);
        }

        float? limit = Lowest(Lowest(BrakeZoneLimitKmh, approachLimit), Lowest(cornerLimit, MaxSpeedKmh));
        BrakeInput = AiInputRules.Brake(truck.SpeedKmh, limit, SteerInput);
        GasInput = AiInputRules.Gas(truck.SpeedKmh, truck.Shifting, limit, ObstacleInput, TargetSteer);
        HandbrakeInput = false;
    }

    /// <summary>
    /// A truck that wants to move but does not backs away, steering so that its nose swings towards the way
    /// on, until it faces that way with room ahead; then it drives on. Only when that fails twice is it reset.
    /// </summary>
    private void StuckStep(float dt)
    {
        var truck = _truck!;

        // A truck come down on this one's roof slides off sideways; backing out from under it parts them sooner.
        if (truck.UnderTruck && !_stuck.IsReversing)
        {
            BackOff();
        }

        if (_stuck.IsReversing)
        {
            _reversedFor += dt;
            _backedUp += Math.Max(0f, -truck.ForwardSpeed) * dt;
            bool facing = MathF.Abs(_headingError) < FacingWayOn;
            bool wayOn = facing && _frontClearance > ClearAhead;

            // The tail about to hit something ends the move, whichever way the nose points.
            bool backedOff = _rammedBack && _backedUp >= RamBackOffMetres;
            if ((_reversedFor >= _reverseAtLeast && wayOn) || backedOff ||
                (_reversedFor >= MinRearBlockedSeconds && _rearClearance < RearMargin))
            {
                _stuck.StopReversing();
            }
        }
        else
        {
            _reversedFor = 0f;
            _rammedBack = false;
        }

        // A hunter gives up pushing sooner: it backs off and comes again rather than shove a pile-up along.
        // Pressed nose-first against something it knows at once that it must back away.
        float stuckTime = StuckSeconds ?? (PursuitTarget.IsAlive() ? HunterStuckSeconds : DefaultStuckSeconds);
        _stuck.StuckTime = _pressed.Ahead && !_pressed.Behind ? Math.Min(stuckTime, PressedStuckSeconds) : stuckTime;
        bool pinning = _pressed.Quarry && !QuarryDriving();
        bool wantsToMove = HasTarget && !_arrived && !pinning;
        var action = _stuck.Update(dt, truck.SpeedKmh, wantsToMove);
        if (action == StuckAction.Reverse && !truck.IsTippedOver)
        {
            // Held up by its own quarry, a hunter only backs off a little to come again.
            // Caught again soon after backing out: back out further this time.
            _reverseAtLeast = MinReverseSeconds * _stuck.Attempts;
            _rammedBack = _pressed.Quarry;
            _backedUp = 0f;
        }
        _tippedFor = truck.IsTippedOver && truck.SpeedKmh < TippedStillKmh ? _tippedFor + dt : 0f;
        if (action == StuckAction.Reset || _tippedFor >= TippedResetSeconds)
        {
            // Facing the way on is what gets a truck out of a corner; standing it up alone would not.
            _tippedFor = 0f;
            Vector3 towards = _agent is { HasPath: true } agent ? agent.SteeringTarget - truck.Transform.Position : truck.Transform.Forward;
            truck.ResetVehicle(towards);
        }
    }

    /// <summary>True while the quarry's driver works its pedals (it tries to get away); a truck that is not driven counts as parked.</summary>
    private bool QuarryDriving() => _pursuedTruck.IsAlive() && (_pursuedTruck.Input.Throttle > 0f || _pursuedTruck.Input.Brake > 0f);

    private Transform? CurrentWaypoint()
    {
        if (Waypoints.Length == 0)
        {
            return null;
        }

        _waypointIndex %= Waypoints.Length;
        return Waypoints[_waypointIndex] is { } waypoint && waypoint.IsAlive() ? waypoint : null;
    }

    // Feelers point away from the truck (the side ones start inside the chassis), so they never feel the truck
    // itself, and pass its own colliders by untested.
    // The quarry is no obstacle: a hunter steering round it would never touch it.
    private float Feel(Vector3 origin, Vector3 direction, float range) =>
        Physics.Raycast(origin, direction, out var hit, range, ObstacleLayers, _truck!.Body) && !IsQuarry(hit)
            ? hit.Distance
            : float.PositiveInfinity;

    private bool IsQuarry(in RaycastHit hit) => IsQuarry(hit.Transform);

    private bool IsQuarry(Transform other) => _pursued is { } quarry && ReferenceEquals(other.Root, quarry.Root);

    private void UpdateZoneLimit()
    {
        _zones.RemoveAll(zone => !zone.IsAlive());
        float? limit = null;
        foreach (var zone in _zones)
        {
            limit = Lowest(limit, zone.SpeedLimitKmh);
        }

        BrakeZoneLimitKmh = limit;
    }

    private static float? Lowest(float? a, float? b) => a is float x ? (b is float y ? Math.Min(x, y) : x) : b;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Where the truck touches something: its nose, its tail, its nose against its quarry.</summary>
    private struct Pressing
    {
        public bool Ahead;
        public bool Behind;
        public bool Quarry;
    }
}
