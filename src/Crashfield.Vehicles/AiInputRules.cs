namespace Crashfield.Vehicles;

/// <summary>
/// How the computer driver turns a wanted steering direction into pedal and wheel inputs. Speeds are
/// km/h. A brake zone's speed limit is passed as null outside any zone.
/// </summary>
public static class AiInputRules
{
    /// <summary>Speed from which the driver brakes into corners, km/h.</summary>
    public const float CorneringBrakeSpeed = 25f;

    /// <summary>Speed under which the driver keeps the throttle floored, km/h.</summary>
    public const float FullThrottleSpeed = 10f;

    /// <summary>
    /// Steering input: the wanted steer plus the obstacle input when driving forwards (the obstacle input
    /// alone while waypoints are ignored), both mirrored when driving backwards.
    /// </summary>
    public static float Steering(float steer, float obstacleInput, bool ignoreWaypoints, bool drivingBackwards)
    {
        if (drivingBackwards)
        {
            return Math.Clamp(-steer - obstacleInput, -1f, 1f);
        }

        return ignoreWaypoints ? Math.Clamp(obstacleInput, -1f, 1f) : Math.Clamp(steer + obstacleInput, -1f, 1f);
    }

    /// <summary>Brake input: down to a zone's limit inside a brake zone, a touch into fast corners elsewhere.</summary>
    public static float Brake(float speedKmh, float? zoneLimitKmh, float steeringInput)
    {
        if (zoneLimitKmh is float limit)
        {
            return BrakeZone(speedKmh, limit);
        }

        return speedKmh >= CorneringBrakeSpeed ? 0.25f * Math.Abs(steeringInput) : 0f;
    }

    /// <summary>
    /// Throttle input: none while the gearbox shifts; inside a brake zone fading out towards its limit;
    /// floored when slow; otherwise eased off by steering and pushed by obstacle avoidance, 0.5..1.
    /// </summary>
    public static float Gas(float speedKmh, bool shifting, float? zoneLimitKmh, float obstacleInput, float steer)
    {
        if (shifting)
        {
            return 0f;
        }

        if (zoneLimitKmh is float limit)
        {
            return BrakeZoneGas(speedKmh, limit);
        }

        if (speedKmh < FullThrottleSpeed)
        {
            return 1f;
        }

        return Math.Clamp(1f + (Math.Abs(obstacleInput) / 5f) - (Math.Abs(steer) / 5f), 0.5f, 1f);
    }

    /// <summary>Brake inside a zone: 0 at the limit, rising to 1 at twice the limit.</summary>
    public static float BrakeZone(float speedKmh, float limitKmh) =>
        limitKmh > 0f ? Math.Clamp((speedKmh - limitKmh) / limitKmh, 0f, 1f) : 1f;

    /// <summary>Throttle inside a zone: 1 at standstill, falling to 0 at the limit.</summary>
    public static float BrakeZoneGas(float speedKmh, float limitKmh) =>
        limitKmh > 0f ? 1f - Math.Clamp(speedKmh / limitKmh, 0f, 1f) : 0f;
}
