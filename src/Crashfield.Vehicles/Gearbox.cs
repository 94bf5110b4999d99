namespace Crashfield.Vehicles;

/// <summary>
/// Automatic gearbox. Gear -1 is reverse, 0 neutral, 1..<see cref="ForwardGearCount"/> the forward gears.
/// A gear change takes <see cref="ShiftDuration"/> seconds, during which the clutch is open
/// (<see cref="Shifting"/> is true and no torque reaches the wheels).
/// </summary>
public sealed class Gearbox
{
    // Summing fixed steps drifts; without slack a 0.2 s shift at 0.02 s steps would take 11 steps.
    private const float TimeEpsilon = 1e-4f;

    private readonly float[] _forwardRatios;
    private float _shiftTimeLeft;

    /// <param name="forwardRatios">Ratios of the forward gears, first gear first, falling.</param>
    /// <param name="reverseRatio">Ratio of the reverse gear, positive.</param>
    /// <param name="finalDrive">Axle and hub reduction applied on top of every gear.</param>
    /// <param name="shiftDuration">Seconds that one gear change takes.</param>
    /// <param name="upshiftRpm">Engine speed at which the next gear is taken.</param>
    /// <param name="downshiftRpm">Engine speed under which the lower gear is taken.</param>
    public Gearbox(float[] forwardRatios, float reverseRatio, float finalDrive, float shiftDuration,
        float upshiftRpm, float downshiftRpm)
    {
        ArgumentNullException.ThrowIfNull(forwardRatios);
        if (forwardRatios.Length == 0)
        {
            throw new ArgumentException("A gearbox needs at least one forward gear.", nameof(forwardRatios));
        }

        if (downshiftRpm >= upshiftRpm)
        {
            throw new ArgumentException("The downshift speed must lie below the upshift speed.", nameof(downshiftRpm));
        }

        _forwardRatios = (float[])forwardRatios.Clone();
        ReverseRatio = reverseRatio;
        FinalDrive = finalDrive;
        ShiftDuration = shiftDuration;
        UpshiftRpm = upshiftRpm;
        DownshiftRpm = downshiftRpm;
        Gear = 1;
        TargetGear = 1;
    }

    public int ForwardGearCount => _forwardRatios.Length;

    public float ReverseRatio { get; }

    public float FinalDrive { get; }

    public float ShiftDuration { get; }

    public float UpshiftRpm { get; }

    public float DownshiftRpm { get; }

    /// <summary>The engaged gear (the one being left while <see cref="Shifting"/>).</summary>
    public int Gear { get; private set; }

    /// <summary>The gear being shifted to; equals <see cref="Gear"/> when no shift is in progress.</summary>
    public int TargetGear { get; private set; }

    /// <summary>True while a gear change is in progress: the clutch is open.</summary>
    public bool Shifting { get; private set; }

    /// <summary>
    /// Signed overall ratio (gear × final drive) from wheel to engine of <paramref name="gear"/>:
    /// negative for reverse, 0 for neutral.
    /// </summary>
    public float OverallRatio(int gear)
    {
        if (gear < 0)
        {
            return -ReverseRatio * FinalDrive;
        }

        return gear == 0 ? 0f : _forwardRatios[Math.Min(gear, _forwardRatios.Length) - 1] * FinalDrive;
    }

    /// <summary>Overall ratio of the gear that drives, or will drive once the shift ends.</summary>
    public float CurrentRatio => OverallRatio(TargetGear);

    /// <summary>Puts the box straight into <paramref name="gear"/> with no shift in progress (spawn, reset).</summary>
    public void Engage(int gear)
    {
        Gear = Math.Clamp(gear, -1, ForwardGearCount);
        TargetGear = Gear;
        Shifting = false;
        _shiftTimeLeft = 0f;
    }

    /// <summary>
    /// Advances a shift in progress or decides on a new one.
    /// </summary>
    /// <param name="dt">Seconds since the last call.</param>
    /// <param name="wheelRpm">Speed of the driven wheels in rpm; positive when rolling forwards.</param>
    /// <param name="reverse">True when the driver wants to go backwards.</param>
    public void Update(float dt, float wheelRpm, bool reverse)
    {
        if (Shifting)
        {
            _shiftTimeLeft -= dt;
            if (_shiftTimeLeft <= TimeEpsilon)
            {
                Gear = TargetGear;
                Shifting = false;
            }

            return;
        }

        if (reverse)
        {
            if (Gear != -1)
            {
                StartShift(-1);
            }

            return;
        }

        if (Gear < 1)
        {
            StartShift(1);
            return;
        }

        float engineRpm = wheelRpm * OverallRatio(Gear);
        if (engineRpm >= UpshiftRpm && Gear < ForwardGearCount)
        {
            StartShift(Gear + 1);
        }
        else if (engineRpm <= DownshiftRpm && Gear > 1 &&
                 wheelRpm * OverallRatio(Gear - 1) < UpshiftRpm * 0.9f)
        {
            StartShift(Gear - 1);
        }
    }

    private void StartShift(int gear)
    {
        TargetGear = gear;
        if (ShiftDuration <= 0f)
        {
            Gear = gear;
            return;
        }

        Shifting = true;
        _shiftTimeLeft = ShiftDuration;
    }
}
