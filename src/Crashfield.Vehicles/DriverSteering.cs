using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>Steering of the computer driver towards a point.</summary>
public static class DriverSteering
{
    /// <summary>
    /// Heading error to a point given in the truck's local frame (forward is -Z, right is +X), degrees:
    /// positive when the point lies to the right, ±180 straight behind.
    /// </summary>
    public static float HeadingError(Vector3 localTarget)
    {
        if (localTarget.X == 0f && localTarget.Z == 0f)
        {
            return 0f;
        }

        return MathF.Atan2(localTarget.X, -localTarget.Z) * (180f / MathF.PI);
    }

    /// <summary>
    /// Steering input (-1..1) that turns towards <paramref name="localTarget"/>: proportional to the
    /// heading error, full lock from <paramref name="fullLockError"/> degrees.
    /// </summary>
    public static float SteerTowards(Vector3 localTarget, float fullLockError) =>
        Math.Clamp(HeadingError(localTarget) / fullLockError, -1f, 1f);
}
