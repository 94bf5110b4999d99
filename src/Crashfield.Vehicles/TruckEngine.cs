namespace Crashfield.Vehicles;

/// <summary>
/// Engine speed and torque. The engine is coupled to the wheels through the gearbox; at low road speed
/// the clutch slips, so a throttle at standstill revs the engine up to <see cref="LaunchRpm"/>.
/// A soft rev limiter fades the torque out over the last <see cref="LimiterBand"/> rpm below the redline.
/// </summary>
public sealed class TruckEngine
{
    /// <param name="curve">Torque over engine speed.</param>
    /// <param name="idleRpm">Lowest engine speed.</param>
    /// <param name="redlineRpm">Engine speed at which the rev limiter cuts all torque.</param>
    /// <param name="launchRpm">Engine speed that full throttle holds while the clutch slips.</param>
    /// <param name="rpmResponse">How fast the engine follows its target speed, 1/s.</param>
    public TruckEngine(TorqueCurve curve, float idleRpm, float redlineRpm, float launchRpm, float rpmResponse)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (!(idleRpm > 0f && idleRpm < launchRpm && launchRpm < redlineRpm))
        {
            throw new ArgumentException("Engine speeds must rise from idle over launch to redline.", nameof(launchRpm));
        }

        Curve = curve;
        IdleRpm = idleRpm;
        RedlineRpm = redlineRpm;
        LaunchRpm = launchRpm;
        RpmResponse = rpmResponse;
        Rpm = idleRpm;
    }

    /// <summary>Width of the rev limiter's fade below the redline, rpm.</summary>
    public const float LimiterBand = 250f;

    public TorqueCurve Curve { get; }

    public float IdleRpm { get; }

    public float RedlineRpm { get; }

    public float LaunchRpm { get; }

    public float RpmResponse { get; }

    /// <summary>Present engine speed, rpm.</summary>
    public float Rpm { get; private set; }

    /// <summary>Engine speed as a fraction from idle (0) to redline (1).</summary>
    public float RevFraction => (Rpm - IdleRpm) / (RedlineRpm - IdleRpm);

    /// <summary>Sets the engine speed at once (spawn, reset).</summary>
    public void Reset(float rpm) => Rpm = Math.Clamp(rpm, IdleRpm, RedlineRpm);

    /// <summary>
    /// Moves the engine speed towards what the wheels and the throttle ask for and returns the torque it
    /// delivers to the gearbox.
    /// </summary>
    /// <param name="dt">Seconds since the last call.</param>
    /// <param name="coupledRpm">Engine speed that the wheels impose through the engaged gear (≥ 0).</param>
    /// <param name="throttle">0..1.</param>
    /// <param name="clutchOpen">True while shifting or in neutral: no torque, the engine revs freely.</param>
    /// <returns>Flywheel torque, N·m.</returns>
    public float Update(float dt, float coupledRpm, float throttle, bool clutchOpen)
    {
        throttle = Math.Clamp(throttle, 0f, 1f);
        float slipping = IdleRpm + ((LaunchRpm - IdleRpm) * throttle);
        float target = clutchOpen
            ? Math.Max(coupledRpm, IdleRpm)
            : Math.Max(Math.Abs(coupledRpm), slipping);
        target = Math.Min(target, RedlineRpm);
        float follow = 1f - MathF.Exp(-RpmResponse * dt);
        Rpm += (target - Rpm) * follow;

        if (clutchOpen)
        {
            return 0f;
        }

        return throttle * Curve.Evaluate(Rpm) * LimiterFactor(Math.Max(Rpm, Math.Abs(coupledRpm)));
    }

    /// <summary>1 well below the redline, falling linearly to 0 at the redline.</summary>
    public float LimiterFactor(float rpm) => Math.Clamp((RedlineRpm - rpm) / LimiterBand, 0f, 1f);
}
