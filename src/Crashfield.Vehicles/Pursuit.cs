using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>
/// Where a chaser should aim to meet a moving target, and how fast it may take the corner ahead: the sums
/// behind the computer driver's pursuit. Positions in metres, speeds in m/s unless a name says km/h.
/// </summary>
public static class Pursuit
{
    /// <summary>Longest look into the target's future, seconds: further ahead the guess is worth little.</summary>
    public const float MaxLeadSeconds = 2.5f;

    /// <summary>
    /// The point where a chaser at <paramref name="chaser"/>, able to close at <paramref name="chaseSpeed"/>,
    /// meets a target at <paramref name="target"/> moving with <paramref name="targetVelocity"/> (flat
    /// ground; the target is assumed to keep its velocity).
    /// </summary>
    public static Vector3 LeadPoint(Vector3 chaser, float chaseSpeed, Vector3 target, Vector3 targetVelocity)
    {
        var velocity = new Vector3(targetVelocity.X, 0f, targetVelocity.Z);
        float speed = Math.Max(chaseSpeed, 1f);
        float t = 0f;
        for (int i = 0; i < 3; i++)
        {
            var ahead = target + (velocity * t);
            t = Math.Min(MaxLeadSeconds, Flat(ahead - chaser).Length() / speed);
        }

        return target + (velocity * t);
    }

    /// <summary>
    /// Fastest speed to enter a turn of <paramref name="turnDegrees"/> (0 straight on, 180 a hairpin), km/h.
    /// </summary>
    public static float CornerSpeedKmh(float turnDegrees)
    {
        float t = Math.Clamp(MathF.Abs(turnDegrees) / 90f, 0f, 2f);
        return t <= 1f ? 100f - (72f * t) : 28f - (8f * (t - 1f));
    }

    /// <summary>
    /// Highest speed now from which braking at <paramref name="deceleration"/> (m/s²) still reaches
    /// <paramref name="cornerKmh"/> within <paramref name="distance"/> metres, km/h.
    /// </summary>
    public static float ApproachSpeedKmh(float cornerKmh, float distance, float deceleration)
    {
        float corner = cornerKmh / 3.6f;
        return MathF.Sqrt((corner * corner) + (2f * deceleration * Math.Max(0f, distance))) * 3.6f;
    }

    /// <summary>
    /// The point <paramref name="distance"/> metres along the path from <paramref name="position"/>, through
    /// <paramref name="corners"/> from index <paramref name="next"/> on (or the path's end if it is shorter).
    /// </summary>
    public static Vector3 AlongPath(Vector3 position, ReadOnlySpan<Vector3> corners, int next, float distance)
    {
        var from = position;
        for (int i = next; i < corners.Length; i++)
        {
            var leg = Flat(corners[i] - from);
            float length = leg.Length();
            if (length >= distance && length > 1e-4f)
            {
                return from + (leg * (distance / length));
            }

            distance -= length;
            from = new Vector3(corners[i].X, position.Y, corners[i].Z);
        }

        return from;
    }

    /// <summary>Turn at a corner between the leg arriving and the leg leaving, degrees 0..180.</summary>
    public static float TurnDegrees(Vector3 arriving, Vector3 leaving)
    {
        var a = Flat(arriving);
        var b = Flat(leaving);
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f)
        {
            return 0f;
        }

        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
