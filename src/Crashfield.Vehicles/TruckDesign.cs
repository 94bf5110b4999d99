using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>
/// Everything that makes one kind of truck drive the way it does. Immutable, so one instance may be
/// shared by every truck of that kind. The defaults are a 2.6 t monster truck on 1.5 m tyres with
/// 0.6 m of suspension travel.
/// </summary>
public sealed record TruckDesign
{
    /// <summary>Mass of the whole truck, kg.</summary>
    public float Mass { get; init; } = 2600f;

    public float WheelRadius { get; init; } = 0.75f;

    /// <summary>Wheels in a fixed order (the visual wheels of a truck use the same order).</summary>
    public ReadOnlyArray<WheelDesign> Wheels { get; init; } = FourWheels(halfTrack: 1.25f, halfWheelbase: 1.5f, mountHeight: -0.1f);

    public SuspensionSpring Suspension { get; init; } = new(Travel: 0.6f, Stiffness: 36000f, BumpDamping: 4500f,
        ReboundDamping: 6500f, Progression: 1.5f);

    public AntiRollBar AntiRoll { get; init; } = new(25000f);

    public TyreGrip Tyre { get; init; } = new(Friction: 1.15f, PeakSlipAngle: 9f, SlideGrip: 0.75f, RollingResistance: 0.015f);

    /// <summary>
    /// Height of the point where tyre forces act, as a fraction of the way from the contact patch up to
    /// the centre of mass. 0 is physical but flips a tall truck in a hard turn; 1 gives no body roll.
    /// </summary>
    public float TyreForceHeight { get; init; } = 0.7f;

    public SpeedSensitiveSteering Steering { get; init; } = new(LowSpeedLock: 34f, HighSpeedLock: 8f,
        HighSpeedKmh: 110f, TurnRate: 110f, ReturnRate: 180f);

    /// <summary>Service brake force per wheel at full pedal, N.</summary>
    public float BrakeForce { get; init; } = 7000f;

    /// <summary>Brake force on each handbrake wheel, N.</summary>
    public float HandbrakeForce { get; init; } = 2500f;

    /// <summary>Lateral grip of the handbrake wheels while the handbrake is pulled, 0..1.</summary>
    public float HandbrakeGrip { get; init; } = 0.25f;

    /// <summary>
    /// Deceleration off the pedals in gear (engine braking and the drivetrain's drag), m/s²: a truck that is
    /// let go, or shoved, rolls to a stop instead of coasting across the arena.
    /// </summary>
    public float EngineBraking { get; init; } = 1.2f;

    /// <summary>Aerodynamic drag: force = this × speed², N per (m/s)².</summary>
    public float Drag { get; init; } = 1.4f;

    public TorqueCurve TorqueCurve { get; init; } = TorqueCurve.MonsterTruckV8;

    public float IdleRpm { get; init; } = 800f;

    public float LaunchRpm { get; init; } = 3200f;

    public float RedlineRpm { get; init; } = 6500f;

    /// <summary>How fast the engine follows the speed the wheels ask for, 1/s.</summary>
    public float RpmResponse { get; init; } = 12f;

    public ReadOnlyArray<float> GearRatios { get; init; } = new(3.1f, 2.25f, 1.65f, 1.25f, 1.0f);

    public float ReverseRatio { get; init; } = 3.1f;

    public float FinalDrive { get; init; } = 16f;

    public float ShiftDuration { get; init; } = 0.2f;

    public float UpshiftRpm { get; init; } = 5900f;

    public float DownshiftRpm { get; init; } = 3000f;

    /// <summary>Share of engine torque that reaches the tyres.</summary>
    public float DrivetrainEfficiency { get; init; } = 0.9f;

    /// <summary>The arcade layer over the tyres: turning circle, grip, handbrake swing, air control.</summary>
    public ArcadeHandling Arcade { get; init; } = ArcadeHandling.MonsterTruck;

    /// <summary>How the drawn body leans and squats.</summary>
    public BodyLean Lean { get; init; } = BodyLean.MonsterTruck;

    /// <summary>How the truck bounces off walls and is shoved by other trucks.</summary>
    public ImpactResponse Impacts { get; init; } = ImpactResponse.MonsterTruck;

    /// <summary>Proportions of the solid body (chassis, cab and roof, bumpers) around the wheels.</summary>
    public TruckHull Hull { get; init; } = TruckHull.MonsterTruck;

    /// <summary>Seconds a truck must lie tipped over and still before it puts itself back on its wheels.</summary>
    public float AutoResetDelay { get; init; } = 3f;

    /// <summary>The default monster truck.</summary>
    public static TruckDesign MonsterTruck { get; } = new();

    /// <summary>Ray length from a mount: full travel plus the wheel radius, metres.</summary>
    public float RayLength => Suspension.Travel + WheelRadius;

    /// <summary>
    /// Four wheels, front axle (index 0 left, 1 right) steering, rear axle (2 left, 3 right) with the
    /// handbrake and a little counter-steer, all driven.
    /// </summary>
    public static ReadOnlyArray<WheelDesign> FourWheels(float halfTrack, float halfWheelbase, float mountHeight) =>
        new(
            new WheelDesign(new Vector3(-halfTrack, mountHeight, -halfWheelbase), 1f, true, false, 0),
            new WheelDesign(new Vector3(halfTrack, mountHeight, -halfWheelbase), 1f, true, false, 0),
            new WheelDesign(new Vector3(-halfTrack, mountHeight, halfWheelbase), -0.25f, true, true, 1),
            new WheelDesign(new Vector3(halfTrack, mountHeight, halfWheelbase), -0.25f, true, true, 1));

    /// <summary>
    /// The truck's solid parts fitted to its wheels: its colliders, and the boxes the drawn body must stay
    /// inside (and fill) so that what is drawn is what collides.
    /// </summary>
    public TruckHullBoxes HullBoxes() => Hull.Fit(Wheels, WheelRadius);

    public TruckEngine CreateEngine() => new(TorqueCurve, IdleRpm, RedlineRpm, LaunchRpm, RpmResponse);

    public Gearbox CreateGearbox() =>
        new(GearRatios.ToArray(), ReverseRatio, FinalDrive, ShiftDuration, UpshiftRpm, DownshiftRpm);
}
