using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;

namespace Crashfield.Vehicles;

/// <summary>
/// Drives a truck body: four (or more) raycast wheels with long-travel suspension, tyres, an engine with an
/// automatic gearbox, steering, brakes, handbrake, anti-roll bars and a flip-over reset. Needs a
/// <see cref="Rigidbody"/> on the same object whose origin is the centre of mass.
/// Each physics step, in FixedUpdate: read the driver's input, cast the wheel rays, apply the suspension and
/// tyre impulses, then call <see cref="OnPhysicsStep"/> (where the game adds its own per-step rules).
/// Collisions strong enough (<see cref="MinimumCollisionForce"/>) reach <see cref="OnTruckCollision"/>.
/// The vehicle layer knows nothing of the game: the game's rules attach to those two hooks.
/// </summary>
public class TruckController : Behaviour, IPrewarmed
{
    /// <summary>Speed under which a tipped-over truck counts as lying still, m/s.</summary>
    public const float TippedStillSpeed = 1.5f;

    /// <summary>A truck whose up axis makes more than about 72° with world up is tipped over.</summary>
    public const float TippedUpDot = 0.3f;

    /// <summary>Physics steps after a hit during which touching the same object again is the same hit.</summary>
    public const int RecontactSteps = 10;

    /// <summary>Sideways speed (m/s) at which a truck lying on another truck slides off its roof.</summary>
    public const float SlideOffSpeed = 3f;

    // A contact normal this steep (world up component) means one truck bears on the other from above.
    private const float StackedNormalY = 0.5f;

    // Steps a hull contact with a truck from above or below must last to count as resting on it (a ram's
    // glancing touch does not).
    private const int RestingSteps = 10;

    private TruckDynamics? _dynamics;
    private Rigidbody? _body;
    private UpsideDownMonitor? _upsideDown;
    private RaycastHit[]? _groundHits;
    private AudioSource? _engineSound;
    // Objects knocked lately and the step of the knock: a hit whose contact flickers (the trucks bounce
    // apart and touch again a step or two later) is still one hit.
    private readonly List<(GameObject Other, int Step)> _recentHits = new(8);
    private int _step;
    private string? _tippedOverLine;
    private Vector3 _stepStartVelocity;
    private bool _hullTouched;
    // The truck under this one's wheels in this step; the truck touching the hull from below, and whether one
    // touched it from above, in the last step, and for how many steps running.
    private Rigidbody? _truckBelow;
    private Rigidbody? _hullOnTruck;
    private bool _truckAbove;
    private int _onTruckSteps;
    private int _underTruckSteps;
    private Rigidbody? _lastTruckBody;
    private bool _lastBodyIsTruck;
    private Vector3 _leanPivot;
    private Vector3 _leanVelocity;
    private float _roll;
    private float _rollRate;
    private float _pitch;
    private float _pitchRate;

    private TruckDesign _design = TruckDesign.MonsterTruck;

    /// <summary>The design the drivetrain was built for.</summary>
    private TruckDesign? _drivetrainDesign;

    /// <summary>
    /// How this kind of truck drives. Shared and immutable; set it when building the truck (a truck already
    /// awake rebuilds its drivetrain and wheels for the new design).
    /// </summary>
    public TruckDesign Design
    {
        get => _design;
        set
        {
            _design = value ?? TruckDesign.MonsterTruck;
            if (_body is not null)
            {
                Configure(rebuild: true);
            }
        }
    }

    /// <summary>
    /// Visible wheel objects, children of this object, in the order of <see cref="TruckDesign.Wheels"/>.
    /// They are moved to follow the suspension, turned with the steering and spun as the wheels roll.
    /// </summary>
    public Transform?[] WheelVisuals { get; set; } = Array.Empty<Transform?>();

    /// <summary>
    /// The object the drawn body hangs under (a child of this object, built inside
    /// <see cref="TruckDesign.HullBoxes"/>). It rolls in turns and pitches under throttle and brakes; only
    /// the drawing moves, the physics never feels it.
    /// </summary>
    public Transform? BodyModel { get; set; }

    /// <summary>When false the truck gets no driver input: pedals released, wheel straight.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>Least relative speed (m/s) of a collision that reaches <see cref="OnTruckCollision"/>.</summary>
    public float MinimumCollisionForce { get; set; } = 5f;

    /// <summary>Engine sound pitch at idle.</summary>
    public float MinEngineSoundPitch { get; set; } = 0.6f;

    /// <summary>Engine sound pitch at the redline.</summary>
    public float MaxEngineSoundPitch { get; set; } = 1.8f;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundLayers { get; set; } = LayerMask.Everything;

    /// <summary>Where the input comes from each step; when none, <see cref="Input"/> is used as set.</summary>
    public ITruckInputSource? InputSource { get; set; }

    /// <summary>The input of the coming step when no <see cref="InputSource"/> is set; the last input used otherwise.</summary>
    public TruckInput Input { get; set; }

    /// <summary>Raised by <see cref="OnTruckCollision"/>: the collision and this truck's speed in km/h.</summary>
    public event Action<Collision, float>? CollisionHook;

    /// <summary>
    /// Raised for every knock of at least <see cref="ImpactResponse.MinSpeed"/> (walls, trucks, props, hard
    /// landings), after the truck's own bounce or shove is applied: for sounds, sparks and camera kicks.
    /// </summary>
    public event Action<TruckImpact>? Impact;

    /// <summary>Raised by <see cref="OnPhysicsStep"/> with the step length in seconds.</summary>
    public event Action<float>? PhysicsStepHook;

    /// <summary>Raised after <see cref="ResetVehicle()"/> put the truck back on its wheels (by request or after tipping over).</summary>
    public event Action? VehicleReset;

    /// <summary>The truck's physics body, once awake.</summary>
    public Rigidbody? Body => _body;

    /// <summary>The driving physics (engine, gearbox, wheels), once awake.</summary>
    public TruckDynamics? Dynamics => _dynamics;

    /// <summary>Speed of the body, km/h (the rigid body's speed in m/s × 3.6).</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Speed along the truck's forward axis, m/s; negative when rolling backwards.</summary>
    public float ForwardSpeed => _dynamics?.ForwardSpeed ?? 0f;

    /// <summary>True while the gearbox changes gear (no drive reaches the wheels).</summary>
    public bool Shifting => _dynamics?.Gearbox.Shifting ?? false;

    /// <summary>Engaged gear: -1 reverse, 0 neutral, 1.. forward.</summary>
    public int Gear => _dynamics?.Gearbox.Gear ?? 0;

    /// <summary>Engine speed, rpm.</summary>
    public float Rpm => _dynamics?.Engine.Rpm ?? 0f;

    /// <summary>True when reverse is selected.</summary>
    public bool InReverse => (_dynamics?.Gearbox.TargetGear ?? 1) < 0;

    /// <summary>True when, at the last step, this truck stood or lay on another truck.</summary>
    public bool OnTruck { get; private set; }

    /// <summary>True when, at the last step, another truck bore down on this one from above.</summary>
    public bool UnderTruck { get; private set; }

    /// <summary>Number of wheels touching the ground at the last step.</summary>
    public int GroundedWheels => _dynamics?.GroundedWheels ?? 0;

    /// <summary>True when the truck lies on its side or roof.</summary>
    public bool IsTippedOver => Vector3.Transform(Vector3.UnitY, Transform.Rotation).Y <= TippedUpDot;

    /// <summary>Roll of the drawn body, degrees (positive: the right side rises, as when turning right).</summary>
    public float BodyRoll => _roll;

    /// <summary>Pitch of the drawn body, degrees (positive: nose up, as under throttle).</summary>
    public float BodyPitch => _pitch;

    /// <summary>
    /// Engine sound pitch: follows the revs from <see cref="MinEngineSoundPitch"/> to
    /// <see cref="MaxEngineSoundPitch"/>. An <see cref="AudioSource"/> on the same object gets it every frame.
    /// </summary>
    public float EnginePitch { get; private set; }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null)
        {
            Log.Error($"{GameObject.Name}: a truck controller needs a rigid body on the same object; it will not drive.");
            return;
        }

        _groundHits ??= new RaycastHit[8];
        EnginePitch = MinEngineSoundPitch;
        Configure(rebuild: false);
    }

    /// <summary>
    /// A copy built ahead into a pool builds its drivetrain then, not at its first spawn in play; its body is left
    /// alone until it wakes.
    /// </summary>
    void IPrewarmed.Prewarm()
    {
        _groundHits ??= new RaycastHit[8];
        BuildDrivetrain();
    }

    /// <param name="rebuild">A new drivetrain even when one for this design was built ahead.</param>
    private void Configure(bool rebuild)
    {
        _body!.Mass = Design.Mass;
        if (rebuild || _dynamics is null || !ReferenceEquals(_drivetrainDesign, Design))
        {
            BuildDrivetrain();
        }

        // The body leans about the middle of its height, so neither the roof nor the frame swings out of the hull.
        var hull = Design.HullBoxes();
        _leanPivot = new Vector3(hull.Cab.Center.X, (hull.Chassis.Bottom + hull.Roof) / 2f, hull.Chassis.Center.Z);
        if (WheelVisuals.Length != 0 && WheelVisuals.Length != Design.Wheels.Length)
        {
            Log.Warning($"{GameObject.Name}: {WheelVisuals.Length} wheel visuals for {Design.Wheels.Length} wheels; extra ones stay still.");
        }
    }

    private void BuildDrivetrain()
    {
        _dynamics = new TruckDynamics(Design);
        _upsideDown = new UpsideDownMonitor(Design.AutoResetDelay, TippedUpDot, TippedStillSpeed);
        _drivetrainDesign = Design;
    }

    protected override void Start() => _engineSound = GetComponent<AudioSource>();

    protected override void FixedUpdate()
    {
        if (_body is null || _dynamics is null || _upsideDown is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        _step++;
        for (int i = _recentHits.Count - 1; i >= 0; i--)
        {
            if (_step - _recentHits[i].Step > RecontactSteps)
            {
                _recentHits.RemoveAt(i);
            }
        }
        _stepStartVelocity = _body.Velocity;
        Input = CanControl ? InputSource?.ReadInput() ?? Input : TruckInput.None;
        if (Input.Reset)
        {
            // A reset is a one-shot request, also when the input was set by hand.
            Input = Input with { Reset = false };
            ResetVehicle();
        }
        else
        {
            DriveStep(dt);
        }

        OnPhysicsStep(dt);
    }

    /// <summary>The truck's own work of one step: wheels, impulses, speed, sound, flip check.</summary>
    private void DriveStep(float dt)
    {
        var body = _body!;
        var dynamics = _dynamics!;
        var chassis = new ChassisState(body.WorldCenterOfMass, body.Rotation, body.Velocity, body.AngularVelocity);
        CastWheelRays(chassis);
        dynamics.HullInContact = _hullTouched;
        _hullTouched = false;
        dynamics.Step(chassis, Input, dt);
        ApplyImpulses();
        SlideOffTruckBelow(chassis);
        UpdateLean(chassis, dt);

        SpeedKmh = chassis.Velocity.Length() * 3.6f;
        EnginePitch = MinEngineSoundPitch + ((MaxEngineSoundPitch - MinEngineSoundPitch) * dynamics.Engine.RevFraction);
        if (_upsideDown!.Update(dt, chassis.Up.Y, chassis.Velocity.Length()))
        {
            // The line is made once per truck: brawling trucks tip over often, and each reset would make it anew.
            _tippedOverLine ??= $"{GameObject.Name}: tipped over for {Design.AutoResetDelay:0.#} s, putting it back on its wheels.";
            Log.Info(_tippedOverLine);
            ResetVehicle();
        }
    }

    /// <summary>
    /// Trucks never rest on one another: one on another's roof (its wheels do not grip there) slides off
    /// sideways, away from the middle of the one below, at least at <see cref="SlideOffSpeed"/>, and level.
    /// </summary>
    private void SlideOffTruckBelow(in ChassisState chassis)
    {
        _onTruckSteps = _hullOnTruck is null ? 0 : _onTruckSteps + 1;
        _underTruckSteps = _truckAbove ? _underTruckSteps + 1 : 0;
        var below = _truckBelow ?? (_onTruckSteps >= RestingSteps ? _hullOnTruck : null);
        OnTruck = below is not null;
        UnderTruck = _underTruckSteps >= RestingSteps;
        _truckBelow = null;
        _hullOnTruck = null;
        _truckAbove = false;
        if (below is null)
        {
            // The one below is held level too, so the truck sliding off its roof cannot roll it over.
            if (UnderTruck)
            {
                HoldLevel(chassis);
            }

            return;
        }

        Vector3 away = chassis.Position - below.WorldCenterOfMass;
        away.Y = 0f;
        if (away.LengthSquared() < 0.01f)
        {
            // Dead centre: off over this truck's own right side.
            away = Vector3.Transform(Vector3.UnitX, chassis.Rotation);
            away.Y = 0f;
        }

        if (away.LengthSquared() < 1e-6f)
        {
            return;
        }

        away = Vector3.Normalize(away);
        // The two push apart, equal and opposite: pushing only the top one would carry the pair away together.
        float missing = SlideOffSpeed - Vector3.Dot(chassis.Velocity - below.Velocity, away);
        if (missing > 0f)
        {
            var body = _body!;
            float pairMass = body.Mass * below.Mass / Math.Max(1e-3f, body.Mass + below.Mass);
            body.AddForce(away * (missing * pairMass), ForceMode.Impulse);
            below.AddForce(away * (-missing * pairMass), ForceMode.Impulse);
        }

        // Held level while it slides, so it does not tip over the roof's edge; in the air it levels itself.
        HoldLevel(chassis);
    }

    /// <summary>Takes away the body's roll and pitch spin, keeping its turning about its own up axis.</summary>
    private void HoldLevel(in ChassisState chassis)
    {
        Vector3 tumble = chassis.AngularVelocity - (chassis.Up * Vector3.Dot(chassis.AngularVelocity, chassis.Up));
        _body!.AddTorque(-tumble, ForceMode.VelocityChange);
    }

    /// <summary>The drawn body follows the body's accelerations on soft springs; the physics never sees it.</summary>
    private void UpdateLean(in ChassisState chassis, float dt)
    {
        var lean = Design.Lean;
        Vector3 acceleration = dt > 0f ? (chassis.Velocity - _leanVelocity) / dt : Vector3.Zero;
        _leanVelocity = chassis.Velocity;
        bool grounded = _dynamics!.GroundedWheels > 0 && acceleration.LengthSquared() < 40f * 40f;
        float right = grounded ? Vector3.Dot(acceleration, Vector3.Transform(Vector3.UnitX, chassis.Rotation)) : 0f;
        float forward = grounded ? Vector3.Dot(acceleration, chassis.Forward) : 0f;
        BodyLean.Follow(ref _roll, ref _rollRate, lean.RollFor(right), lean.Frequency, lean.DampingRatio, dt);
        BodyLean.Follow(ref _pitch, ref _pitchRate, lean.PitchFor(forward), lean.Frequency, lean.DampingRatio, dt);
        _roll = Math.Clamp(_roll, -lean.MaxRoll, lean.MaxRoll);
        _pitch = Math.Clamp(_pitch, -lean.MaxPitch, lean.MaxPitch);
    }

    protected override void Update()
    {
        if (_engineSound.IsAlive())
        {
            _engineSound.Pitch = EnginePitch;
        }
    }

    /// <summary>Wheel objects follow the suspension, the steering and the rolling.</summary>
    protected override void LateUpdate()
    {
        if (_dynamics is null)
        {
            return;
        }

        if (BodyModel.IsAlive())
        {
            const float Radians = MathF.PI / 180f;
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll * Radians) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * Radians);
            BodyModel.SetLocalPositionAndRotation(_leanPivot - Vector3.Transform(_leanPivot, lean), lean);
        }

        var wheels = _dynamics.Wheels;
        Vector3 centreOfMass = _body?.CenterOfMass ?? Vector3.Zero;
        int count = Math.Min(wheels.Length, WheelVisuals.Length);
        for (int i = 0; i < count; i++)
        {
            var visual = WheelVisuals[i];
            if (visual is null)
            {
                continue;
            }

            ref readonly var wheel = ref wheels[i];
            visual.SetLocalPositionAndRotation(
                wheel.LocalCentre + centreOfMass,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheel.SteerAngle * (MathF.PI / 180f)) *
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -wheel.SpinAngle * (MathF.PI / 180f)));
        }
    }

    /// <summary>
    /// Puts the truck back on its wheels where it is: upright with its heading kept, standing on the
    /// ground below, at rest, in first gear.
    /// </summary>
    public void ResetVehicle()
    {
        if (_body is not null)
        {
            ResetVehicle(Vector3.Transform(-Vector3.UnitZ, _body.Rotation));
        }
    }

    /// <summary>As <see cref="ResetVehicle()"/>, but facing along <paramref name="heading"/> (only its horizontal part counts).</summary>
    public void ResetVehicle(Vector3 heading)
    {
        if (_body is null || _dynamics is null)
        {
            return;
        }

        Vector3 position = _body.Position;
        float yaw = (heading.X * heading.X) + (heading.Z * heading.Z) < 1e-4f ? 0f : MathF.Atan2(-heading.X, -heading.Z);

        position.Y = GroundHeightBelow(position) is float ground ? ground + Design.RayLength - Design.Wheels[0].Mount.Y : position.Y + 2f;

        // Moving the transform teleports the body.
        Transform.Position = position;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        SpeedKmh = 0f;
        _leanVelocity = Vector3.Zero;
        _roll = _rollRate = _pitch = _pitchRate = 0f;
        _dynamics.ResetDrivetrain();
        _upsideDown?.Clear();
        VehicleReset?.Invoke();
    }

    /// <summary>
    /// A collision of this truck that touched at least one point with a relative speed of at least
    /// <see cref="MinimumCollisionForce"/>. Raises <see cref="CollisionHook"/>; override to add rules.
    /// </summary>
    /// <param name="collision">The collision as the physics reported it.</param>
    /// <param name="speedKmh">This truck's speed, km/h.</param>
    protected virtual void OnTruckCollision(Collision collision, float speedKmh) => CollisionHook?.Invoke(collision, speedKmh);

    /// <summary>
    /// Runs inside every physics step after the truck's own impulses are applied. Raises
    /// <see cref="PhysicsStepHook"/>; override to add per-step rules.
    /// </summary>
    protected virtual void OnPhysicsStep(float dt) => PhysicsStepHook?.Invoke(dt);

    /// <summary>
    /// Several of the truck's colliders (chassis, cab, bumpers, wheel balls) often start touching the same
    /// object in one step, and a hit often bounces the two apart and together again a step or two later;
    /// that is one impact, so only the first qualifying one per object within <see cref="RecontactSteps"/> counts.
    /// An impact makes the truck bounce (or, rammed, be shoved) and raises <see cref="Impact"/>; one with a
    /// relative speed of at least <see cref="MinimumCollisionForce"/> also reaches the collision hook.
    /// </summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || _body is null || _dynamics is null)
        {
            return;
        }

        NoteStacking(collision);
        var other = collision.GameObject;
        foreach (var (hit, _) in _recentHits)
        {
            if (ReferenceEquals(hit, other))
            {
                return;
            }
        }

        bool impact = React(collision);
        bool hook = collision.RelativeVelocity.Length() >= MinimumCollisionForce;
        if (impact || hook)
        {
            _recentHits.Add((other, _step));
        }

        if (hook)
        {
            OnTruckCollision(collision, SpeedKmh);
        }
    }

    public override void OnCollisionStay(Collision collision) => NoteStacking(collision);

    /// <summary>Notes a hull contact, and whether it is with a truck below this one or above it.</summary>
    private void NoteStacking(Collision collision)
    {
        _hullTouched = true;
        if (!IsTruck(collision.Rigidbody))
        {
            return;
        }

        float up = 0f;
        foreach (var contact in collision.Contacts)
        {
            up += contact.Normal.Y;
        }

        up /= Math.Max(1, collision.ContactCount);
        if (up > StackedNormalY)
        {
            _hullOnTruck = collision.Rigidbody;
        }
        else if (up < -StackedNormalY)
        {
            _truckAbove = true;
        }
    }

    /// <summary>True for the moving body of another truck (the last answer is kept: the same few bodies come again and again).</summary>
    private bool IsTruck(Rigidbody? body)
    {
        if (body is null || body == _body || body.IsKinematic)
        {
            return false;
        }

        if (body != _lastTruckBody)
        {
            _lastTruckBody = body;
            _lastBodyIsTruck = body.GetComponent<TruckController>() is not null;
        }

        return _lastBodyIsTruck;
    }

    /// <summary>The truck's own answer to a knock; false when it was too soft to count.</summary>
    private bool React(Collision collision)
    {
        var contacts = collision.Contacts;
        Vector3 normal = Vector3.Zero;
        Vector3 point = Vector3.Zero;
        foreach (var contact in contacts)
        {
            normal += contact.Normal;
            point += contact.Point;
        }

        if (normal.LengthSquared() < 1e-8f)
        {
            return false;
        }

        normal = Vector3.Normalize(normal);
        point /= contacts.Length;
        var response = Design.Impacts;
        float closing = Vector3.Dot(collision.RelativeVelocity, normal);
        float strength = response.StrengthOf(closing);
        if (strength <= 0f)
        {
            return false;
        }

        var body = _body!;
        float ownApproach = -Vector3.Dot(_stepStartVelocity, normal);
        bool rammed = collision.Rigidbody is { IsKinematic: false } && ownApproach < closing * 0.5f;
        Vector3 up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        if (rammed)
        {
            // Along the way the rammer came, flat: corner contacts give slanted normals that would push it into the ground.
            var push = new Vector3(collision.RelativeVelocity.X, 0f, collision.RelativeVelocity.Z);
            push = push.LengthSquared() > 1e-6f ? Vector3.Normalize(push) : new Vector3(normal.X, 0f, normal.Z);
            body.AddForce((push * (response.Shove * closing)) + (Vector3.UnitY * (response.Lift * closing)), ForceMode.VelocityChange);
            _dynamics!.Stagger(response.StaggerSeconds * strength);
        }
        else if (normal.Y < 0.7f)
        {
            // Off a wall or a truck it drove into: back a little, the nose (or a side) kicking up. Landings
            // on the ground are left to the suspension.
            var across = new Vector3(normal.X, 0f, normal.Z);
            body.AddForce(normal * (response.Bounce * closing), ForceMode.VelocityChange);
            body.AddTorque(Vector3.Cross(up, across) * (response.Jolt * closing), ForceMode.VelocityChange);
        }

        Impact?.Invoke(new TruckImpact(collision.GameObject, point, normal, closing, strength, rammed));
        return true;
    }

    private void CastWheelRays(in ChassisState chassis)
    {
        var dynamics = _dynamics!;
        Vector3 down = -chassis.Up;
        float length = Design.RayLength;
        Rigidbody? truckUnderWheels = null;
        int wheelsOnTruck = 0;
        long onTruckMask = 0;

        // One look at the world for all the wheels: the box round every wheel's ray.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < Design.Wheels.Length; i++)
        {
            var origin = dynamics.RayOrigin(i, chassis);
            var end = origin + (down * length);
            min = Vector3.Min(min, Vector3.Min(origin, end));
            max = Vector3.Max(max, Vector3.Max(origin, end));
        }

        // The rays start among the truck's own boxes and inside the wheels' own balls, and never stop at them.
        Physics.GatherForRays(min, max, GroundLayers, _body);
        for (int i = 0; i < Design.Wheels.Length; i++)
        {
            if (Physics.RaycastGathered(dynamics.RayOrigin(i, chassis), down, out var hit, length))
            {
                dynamics.SetContact(i, hit.Distance, hit.Normal);
                if (IsTruck(hit.Rigidbody))
                {
                    truckUnderWheels = hit.Rigidbody;
                    wheelsOnTruck++;
                    onTruckMask |= 1L << Math.Min(i, 63);
                }
            }
            else
            {
                dynamics.ClearContact(i);
            }
        }

        // Half its wheels over a truck is standing on it (one wheel on a bumper in a scrape is not), and a
        // truck's roof is no ground: the wheels find no grip there.
        if (wheelsOnTruck > 0 && wheelsOnTruck * 2 >= Design.Wheels.Length)
        {
            _truckBelow = truckUnderWheels;
            for (int i = 0; i < Design.Wheels.Length; i++)
            {
                if ((onTruckMask & (1L << Math.Min(i, 63))) != 0)
                {
                    dynamics.ClearContact(i);
                }
            }
        }
    }

    private void ApplyImpulses()
    {
        var body = _body!;
        foreach (ref readonly var wheel in _dynamics!.Wheels)
        {
            if (wheel.Grounded)
            {
                body.AddForceAtPosition(wheel.SuspensionImpulse, wheel.ContactPoint, ForceMode.Impulse);
                body.AddForceAtPosition(wheel.TyreImpulse, wheel.TyrePoint, ForceMode.Impulse);
            }
        }

        body.AddForce(_dynamics.DragImpulse, ForceMode.Impulse);
        body.AddForce(_dynamics.AssistVelocityChange, ForceMode.VelocityChange);
        body.AddTorque(_dynamics.AssistSpinChange, ForceMode.VelocityChange);
    }

    /// <summary>Height of the first surface under <paramref name="position"/> that is not this truck, if any.</summary>
    private float? GroundHeightBelow(Vector3 position)
    {
        var hits = _groundHits!;
        int count = Physics.RaycastNonAlloc(position + (Vector3.UnitY * 4f), -Vector3.UnitY, hits, 12f, GroundLayers);
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Rigidbody != _body)
            {
                return hits[i].Point.Y;
            }
        }

        return null;
    }
}
