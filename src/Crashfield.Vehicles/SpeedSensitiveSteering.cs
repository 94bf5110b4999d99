namespace Crashfield.Vehicles;

/// <summary>
/// Steering lock that shrinks with speed (full lock when parking, a few degrees at top speed), and a
/// steering wheel that turns at a limited rate and returns to centre faster than it turns in.
/// </summary>
/// <param name="LowSpeedLock">Wheel angle at full input at standstill, degrees.</param>
/// <param name="HighSpeedLock">Wheel angle at full input from <paramref name="HighSpeedKmh"/> up, degrees.</param>
/// <param name="HighSpeedKmh">Speed at which the lock reaches <paramref name="HighSpeedLock"/>, km/h.</param>
/// <param name="TurnRate">Degrees per second the wheels turn in.</param>
/// <param name="ReturnRate">Degrees per second the wheels go back towards centre.</param>
public readonly record struct SpeedSensitiveSteering(
    float LowSpeedLock, float HighSpeedLock, float HighSpeedKmh, float TurnRate, float ReturnRate)
{
    /// <summary>Wheel angle at full input at <paramref name="speedKmh"/>, degrees.</summary>
    public float MaxAngle(float speedKmh)
    {
        float t = Math.Clamp(Math.Abs(speedKmh) / HighSpeedKmh, 0f, 1f);
        return LowSpeedLock + ((HighSpeedLock - LowSpeedLock) * t);
    }

    /// <summary>
    /// Next wheel angle (degrees, positive to the right) for steering input -1..1.
    /// </summary>
    public float Step(float currentAngle, float input, float speedKmh, float dt)
    {
        float target = Math.Clamp(input, -1f, 1f) * MaxAngle(speedKmh);
        float delta = target - currentAngle;
        bool towardsCentre = MathF.Abs(target) < MathF.Abs(currentAngle) ||
                             (currentAngle != 0f && MathF.Sign(target) != MathF.Sign(currentAngle));
        float rate = (towardsCentre ? ReturnRate : TurnRate) * dt;
        return currentAngle + Math.Clamp(delta, -rate, rate);
    }
}
