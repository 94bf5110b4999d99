namespace Crashfield.Vehicles;

/// <summary>
/// How far the drawn body leans on its springs: it rolls out of a turn and squats under throttle, dives
/// under the brakes, with a little overshoot as it settles. Fed with the body's accelerations in its own
/// frame; only the drawing uses it, the physics never does.
/// </summary>
/// <param name="RollPerAcceleration">Degrees of roll per m/s² of sideways acceleration.</param>
/// <param name="PitchPerAcceleration">Degrees of pitch per m/s² of forward acceleration.</param>
/// <param name="MaxRoll">Largest roll, degrees.</param>
/// <param name="MaxPitch">Largest pitch, degrees.</param>
/// <param name="Frequency">Natural frequency of the body on its springs, rad/s.</param>
/// <param name="DampingRatio">Damping ratio of that motion (below 1 overshoots a little).</param>
public readonly record struct BodyLean(float RollPerAcceleration, float PitchPerAcceleration, float MaxRoll, float MaxPitch,
    float Frequency, float DampingRatio)
{
    public static BodyLean MonsterTruck => new(0.42f, 0.55f, 5.5f, 5f, 11f, 0.55f);

    /// <summary>
    /// Moves <paramref name="angle"/> (and its rate) one step towards the lean for <paramref name="acceleration"/>.
    /// </summary>
    public static void Follow(ref float angle, ref float rate, float target, float frequency, float dampingRatio, float dt)
    {
        float accel = (frequency * frequency * (target - angle)) - (2f * dampingRatio * frequency * rate);
        rate += accel * dt;
        angle += rate * dt;
    }

    /// <summary>Roll wanted for a sideways acceleration (positive to the right), degrees: the body rolls out of the turn.</summary>
    public float RollFor(float rightAcceleration) => Math.Clamp(rightAcceleration * RollPerAcceleration, -MaxRoll, MaxRoll);

    /// <summary>Pitch wanted for a forward acceleration, degrees: nose up under throttle, down under the brakes.</summary>
    public float PitchFor(float forwardAcceleration) => Math.Clamp(forwardAcceleration * PitchPerAcceleration, -MaxPitch, MaxPitch);
}
