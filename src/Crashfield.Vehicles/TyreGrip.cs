namespace Crashfield.Vehicles;

/// <summary>
/// Tyre force model. Lateral force follows the slip angle (linear up to <see cref="PeakSlipAngle"/>, then
/// falling to <see cref="SlideGrip"/> of the peak while sliding); drive, brake and rolling resistance act
/// along the wheel. The sum is clamped to the friction circle of radius load × <see cref="Friction"/>, and
/// no force is larger than what would stop the slip within one step (so the model cannot overshoot).
/// </summary>
/// <param name="Friction">Friction coefficient µ.</param>
/// <param name="PeakSlipAngle">Slip angle of the largest lateral force, degrees.</param>
/// <param name="SlideGrip">Lateral grip at full slide as a fraction of the peak, 0..1.</param>
/// <param name="RollingResistance">Rolling resistance coefficient (force per unit load).</param>
public readonly record struct TyreGrip(float Friction, float PeakSlipAngle, float SlideGrip, float RollingResistance)
{
    /// <summary>Below this forward speed (m/s) the slip angle is measured against this speed instead.</summary>
    public const float MinSlipSpeed = 0.5f;

    /// <summary>Lateral grip fraction 0..1 for a slip angle in degrees (sign ignored).</summary>
    public float SlipCurve(float slipAngleDegrees)
    {
        float a = Math.Abs(slipAngleDegrees);
        if (a <= PeakSlipAngle)
        {
            return a / PeakSlipAngle;
        }

        float slide = Math.Clamp((a - PeakSlipAngle) / (2f * PeakSlipAngle), 0f, 1f);
        return 1f + ((SlideGrip - 1f) * slide);
    }

    /// <summary>
    /// Forces at one contact patch in the wheel's ground frame, N.
    /// </summary>
    /// <param name="load">Normal load, N (≥ 0).</param>
    /// <param name="forwardSpeed">Patch velocity along the wheel's forward direction, m/s.</param>
    /// <param name="sideSpeed">Patch velocity along the wheel's right direction, m/s.</param>
    /// <param name="driveForce">Engine force along forward, N (negative drives backwards).</param>
    /// <param name="brakeForce">Brake force opposing the rolling direction, N (≥ 0).</param>
    /// <param name="lateralGripScale">Multiplier on lateral grip (handbrake, surface), 0..1.</param>
    /// <param name="massShare">Mass that this wheel carries, kg: sets how much force stops the slip.</param>
    /// <param name="dt">Step length, s.</param>
    /// <returns>Longitudinal force along forward and lateral force along right.</returns>
    public (float Longitudinal, float Lateral) Forces(float load, float forwardSpeed, float sideSpeed,
        float driveForce, float brakeForce, float lateralGripScale, float massShare, float dt)
    {
        if (load <= 0f)
        {
            return (0f, 0f);
        }

        float stopping = massShare / dt;
        float limit = load * Friction;

        float slipAngle = MathF.Atan2(Math.Abs(sideSpeed), Math.Max(Math.Abs(forwardSpeed), MinSlipSpeed)) *
                          (180f / MathF.PI);
        float lateral = limit * lateralGripScale * SlipCurve(slipAngle);
        lateral = -MathF.Sign(sideSpeed) * Math.Min(lateral, Math.Abs(sideSpeed) * stopping);

        float resist = Math.Min(brakeForce + (load * RollingResistance), Math.Abs(forwardSpeed) * stopping);
        float longitudinal = driveForce - (MathF.Sign(forwardSpeed) * resist);

        float total = MathF.Sqrt((longitudinal * longitudinal) + (lateral * lateral));
        if (total > limit)
        {
            float scale = limit / total;
            longitudinal *= scale;
            lateral *= scale;
        }

        return (longitudinal, lateral);
    }
}
