using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>
/// The truck's driving physics without any engine objects: raycast suspension, tyres, drivetrain,
/// steering, anti-roll bars and drag. Each physics step the owner reports what every wheel's suspension
/// ray hit (<see cref="SetContact"/>/<see cref="ClearContact"/>), calls <see cref="Step"/>, and then
/// applies the impulses found in <see cref="Wheels"/> and <see cref="DragImpulse"/> to the body.
/// Impulses rather than forces: they act in the coming step, so stiff dampers stay stable.
/// </summary>
public sealed class TruckDynamics
{
    private const float RadiansToDegrees = 180f / MathF.PI;
    private const float RpmPerRadPerSecond = 60f / (2f * MathF.PI);
    // A wheel in the air spins up under throttle and runs down without it, with this response (1/s).
    private const float AirborneSpinResponse = 2f;
    private const float AirborneDriveSpin = 30f;

    private readonly WheelState[] _wheels;
    private readonly int _drivenCount;

    public TruckDynamics(TruckDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        Design = design;
        Engine = design.CreateEngine();
        Gearbox = design.CreateGearbox();
        _wheels = new WheelState[design.Wheels.Length];
        foreach (var wheel in design.Wheels)
        {
            _drivenCount += wheel.Driven ? 1 : 0;
        }

        for (int i = 0; i < _wheels.Length; i++)
        {
            _wheels[i].LocalCentre = design.Wheels[i].Mount - (Vector3.UnitY * design.Suspension.Travel);
        }
    }

    public TruckDesign Design { get; }

    public TruckEngine Engine { get; }

    public Gearbox Gearbox { get; }

    /// <summary>Wheel states of the last step, in the order of <see cref="TruckDesign.Wheels"/>.</summary>
    public ReadOnlySpan<WheelState> Wheels => _wheels;

    /// <summary>Steering angle at full steer factor, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Speed along the truck's forward axis at the last step, m/s (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Number of wheels on the ground at the last step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>Drag impulse of the last step, N·s, acting at the centre of mass.</summary>
    public Vector3 DragImpulse { get; private set; }

    /// <summary>Velocity change of the arcade layer this step (sideways grip, cornering scrub), m/s, at the centre of mass.</summary>
    public Vector3 AssistVelocityChange { get; private set; }

    /// <summary>Spin change of the arcade layer this step (turning, air control, levelling), rad/s.</summary>
    public Vector3 AssistSpinChange { get; private set; }

    /// <summary>
    /// Seconds of lost grip left after a hard knock (see <see cref="Stagger"/>): the body slides on instead
    /// of stopping on its tyres.
    /// </summary>
    public float StaggerTime { get; private set; }

    /// <summary>
    /// True when the body itself (not a tyre) touched something in the last step. A truck leaning on a wall
    /// or lying on its side or roof is not flying, so it does not level itself.
    /// </summary>
    public bool HullInContact { get; set; }

    /// <summary>Makes the tyres lose most of their grip for <paramref name="seconds"/> (a truck rammed hard slides away).</summary>
    public void Stagger(float seconds) => StaggerTime = Math.Max(StaggerTime, seconds);

    /// <summary>Puts the drivetrain and the steering back to a standing start.</summary>
    public void ResetDrivetrain()
    {
        Gearbox.Engage(1);
        Engine.Reset(Design.IdleRpm);
        SteerAngle = 0f;
        StaggerTime = 0f;
    }

    /// <summary>World start of a wheel's suspension ray; the ray points along the truck's down axis.</summary>
    public Vector3 RayOrigin(int wheel, in ChassisState chassis) => chassis.ToWorld(Design.Wheels[wheel].Mount);

    /// <summary>The wheel's ray hit ground <paramref name="distance"/> metres from its origin.</summary>
    public void SetContact(int wheel, float distance, Vector3 normal)
    {
        ref var state = ref _wheels[wheel];
        state.Grounded = distance <= Design.RayLength;
        state.HitDistance = distance;
        state.ContactNormal = normal;
    }

    /// <summary>The wheel's ray hit nothing: the wheel hangs at full extension.</summary>
    public void ClearContact(int wheel)
    {
        _wheels[wheel].Grounded = false;
        _wheels[wheel].HitDistance = Design.RayLength;
    }

    /// <summary>Works out this step's impulses from the reported contacts.</summary>
    /// <param name="chassis">Body state at the start of the step.</param>
    /// <param name="input">Driver request (clamped here).</param>
    /// <param name="dt">Step length, s.</param>
    public void Step(in ChassisState chassis, TruckInput input, float dt)
    {
        input = input.Clamped();
        Vector3 up = chassis.Up;
        Vector3 forward = chassis.Forward;
        ForwardSpeed = Vector3.Dot(chassis.Velocity, forward);
        float speedKmh = chassis.Velocity.Length() * 3.6f;

        SteerAngle = Design.Steering.Step(SteerAngle, input.Steer, speedKmh, dt);
        float driveForcePerWheel = UpdateDrivetrain(input, dt, out float serviceBrake);
        bool coasting = input.Throttle <= 0f && input.Brake <= 0f && !input.Handbrake && !Gearbox.Shifting;
        float engineBrake = coasting && _wheels.Length > 0 ? Design.Mass * Design.EngineBraking / _wheels.Length : 0f;

        var suspension = Design.Suspension;
        float massShare = Design.Mass / _wheels.Length;
        GroundedWheels = 0;
        for (int i = 0; i < _wheels.Length; i++)
        {
            ref var w = ref _wheels[i];
            w.Compression = w.Grounded ? suspension.Compression(w.HitDistance, Design.WheelRadius) : 0f;
            w.LocalCentre = Design.Wheels[i].Mount - (Vector3.UnitY * (suspension.Travel - w.Compression));
            w.SteerAngle = SteerAngle * Design.Wheels[i].SteerFactor;
            GroundedWheels += w.Grounded ? 1 : 0;
        }

        for (int i = 0; i < _wheels.Length; i++)
        {
            ref var w = ref _wheels[i];
            var design = Design.Wheels[i];
            if (!w.Grounded)
            {
                w.Load = 0f;
                w.SideSlip = 0f;
                w.SuspensionImpulse = Vector3.Zero;
                w.TyreImpulse = Vector3.Zero;
                float freeSpin = design.Driven ? Math.Sign(driveForcePerWheel) * AirborneDriveSpin : 0f;
                w.AngularSpeed += (freeSpin - w.AngularSpeed) * Math.Min(1f, AirborneSpinResponse * dt);
                w.SpinAngle = WrapDegrees(w.SpinAngle + (w.AngularSpeed * dt * RadiansToDegrees));
                continue;
            }

            Vector3 mount = chassis.ToWorld(design.Mount);
            w.ContactPoint = mount - (up * w.HitDistance);
            Vector3 pointVelocity = chassis.PointVelocity(w.ContactPoint);
            float compressionSpeed = -Vector3.Dot(pointVelocity, up);
            float load = suspension.Force(w.Compression, compressionSpeed) + AntiRollForce(i);
            w.Load = Math.Max(0f, load);
            w.SuspensionImpulse = up * (load * dt);

            Vector3 n = w.ContactNormal.LengthSquared() > 0.5f ? w.ContactNormal : up;
            Vector3 steered = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -w.SteerAngle / RadiansToDegrees));
            Vector3 along = steered - (n * Vector3.Dot(steered, n));
            along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : forward;
            Vector3 side = Vector3.Cross(along, n);

            float forwardSpeed = Vector3.Dot(pointVelocity, along);
            float sideSpeed = Vector3.Dot(pointVelocity, side);
            bool handbrake = input.Handbrake && design.Handbrake;
            float brake = (serviceBrake * Design.BrakeForce) + (handbrake ? Design.HandbrakeForce : 0f) + engineBrake;
            float drive = design.Driven && !handbrake ? driveForcePerWheel : 0f;
            float gripScale = (handbrake ? Design.HandbrakeGrip : 1f) * (StaggerTime > 0f ? Design.Impacts.StaggerGrip : 1f);
            var (longitudinal, lateral) = Design.Tyre.Forces(w.Load, forwardSpeed, sideSpeed, drive, brake,
                gripScale, massShare, dt);

            float lift = Design.TyreForceHeight * Vector3.Dot(chassis.Position - w.ContactPoint, up);
            w.TyrePoint = w.ContactPoint + (up * lift);
            w.TyreImpulse = ((along * longitudinal) + (side * lateral)) * dt;
            w.SideSlip = sideSpeed;
            w.AngularSpeed = handbrake ? 0f : forwardSpeed / Design.WheelRadius;
            w.SpinAngle = WrapDegrees(w.SpinAngle + (w.AngularSpeed * dt * RadiansToDegrees));
        }

        float speed = chassis.Velocity.Length();
        DragImpulse = -chassis.Velocity * (Design.Drag * speed * dt);
        Assist(chassis, input, dt);
        StaggerTime = Math.Max(0f, StaggerTime - dt);
    }

    /// <summary>
    /// The arcade layer: on the ground the yaw rate is steered to the turning circle of the present speed and
    /// sideways sliding dies out; in the air the driver turns the truck and it levels itself.
    /// </summary>
    private void Assist(in ChassisState chassis, TruckInput input, float dt)
    {
        var arcade = Design.Arcade;
        Vector3 up = chassis.Up;
        Vector3 velocity = chassis.Velocity;
        Vector3 spin = chassis.AngularVelocity;
        float ground = _wheels.Length == 0 ? 0f : (float)GroundedWheels / _wheels.Length;
        float air = 1f - ground;
        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        float grip = StaggerTime > 0f ? Design.Impacts.StaggerGrip : 1f;

        if (ground > 0f)
        {
            Vector3 forward = chassis.Forward;
            Vector3 right = Vector3.Cross(forward, up);
            float forwardSpeed = Vector3.Dot(velocity, forward);
            float sideSpeed = Vector3.Dot(velocity, right);
            float planar = MathF.Sqrt((forwardSpeed * forwardSpeed) + (sideSpeed * sideSpeed));
            bool handbrake = input.Handbrake && planar > ArcadeHandling.MinSteerSpeed;

            // The way the driver means to go: the gear while sliding on the handbrake, the motion otherwise.
            float direction = handbrake || MathF.Abs(forwardSpeed) < 1f ? (Gearbox.TargetGear < 0 ? -1f : 1f) : MathF.Sign(forwardSpeed);
            float lockShare = Math.Clamp(SteerAngle / Math.Max(1f, Design.Steering.MaxAngle(planar * 3.6f)), -1f, 1f);
            float radius = arcade.RadiusAt(planar * 3.6f) * (handbrake ? arcade.HandbrakeRadiusShare : 1f);
            float steeredSpeed = handbrake ? planar : MathF.Abs(forwardSpeed);
            float wantedYaw = -lockShare * direction * steeredSpeed / radius;
            float yaw = Vector3.Dot(spin, up);
            angular += up * ((wantedYaw - yaw) * Math.Min(1f, arcade.YawResponse * grip * dt) * ground);

            float sideGrip = (handbrake ? arcade.HandbrakeSideGrip : arcade.SideGrip) * grip;
            linear -= right * (sideSpeed * Math.Min(1f, sideGrip * dt) * ground);

            // Cornering costs speed, so throttle held through a turn keeps the circle tight.
            float cornering = MathF.Abs(yaw * planar);
            float scrub = Math.Min(MathF.Abs(forwardSpeed), arcade.CorneringScrub * cornering * dt * ground);
            linear -= forward * (MathF.Sign(forwardSpeed) * scrub);
        }

        // Upright enough to be flying, not lying on its side or roof.
        if (air > 0f && up.Y > 0.3f && !HullInContact)
        {
            Vector3 level = Vector3.Cross(up, Vector3.UnitY) * arcade.AirLevelling;
            Vector3 wanted = level;
            Vector3 current = spin - (Vector3.UnitY * spin.Y);
            if (GroundedWheels == 0)
            {
                wanted += Vector3.UnitY * (-input.Steer * arcade.AirYawRate);
                current = spin;
            }
            else
            {
                wanted -= Vector3.UnitY * wanted.Y;
            }

            angular += (wanted - current) * (Math.Min(1f, arcade.AirResponse * dt) * air);
        }

        AssistVelocityChange = linear;
        AssistSpinChange = angular;
    }

    private float UpdateDrivetrain(TruckInput input, float dt, out float serviceBrake)
    {
        bool inReverse = Gearbox.TargetGear < 0;
        bool wantsReverse = PedalLogic.WantsReverse(inReverse, input.Throttle, input.Brake, ForwardSpeed);
        float wheelRpm = ForwardSpeed / Design.WheelRadius * RpmPerRadPerSecond;
        Gearbox.Update(dt, wheelRpm, wantsReverse);

        var (drive, brake) = PedalLogic.Map(Gearbox.TargetGear < 0, input.Throttle, input.Brake);
        serviceBrake = brake;
        float ratio = Gearbox.CurrentRatio;
        float coupledRpm = Math.Max(0f, wheelRpm * ratio);
        float torque = Engine.Update(dt, coupledRpm, drive, clutchOpen: Gearbox.Shifting || ratio == 0f);
        if (_drivenCount == 0)
        {
            return 0f;
        }

        return torque * ratio * Design.DrivetrainEfficiency / Design.WheelRadius / _drivenCount;
    }

    private float AntiRollForce(int wheel)
    {
        var design = Design.Wheels[wheel];
        for (int other = 0; other < _wheels.Length; other++)
        {
            var otherSpec = Design.Wheels[other];
            if (other != wheel && otherSpec.Axle == design.Axle && otherSpec.IsLeft != design.IsLeft &&
                _wheels[other].Grounded)
            {
                float left = design.IsLeft ? _wheels[wheel].Compression : _wheels[other].Compression;
                float right = design.IsLeft ? _wheels[other].Compression : _wheels[wheel].Compression;
                float leftForce = Design.AntiRoll.LeftForce(left, right);
                return design.IsLeft ? leftForce : -leftForce;
            }
        }

        return 0f;
    }

    private static float WrapDegrees(float angle) => angle % 360f;
}
