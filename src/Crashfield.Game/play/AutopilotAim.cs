using System.Numerics;

namespace Crashfield.Game.Play;

/// <summary>
/// How the autopilot judges a shot: where a moving opponent will be when a round gets there, and how far
/// off the truck's heading that point lies, on the ground plane.
/// </summary>
public static class AutopilotAim
{
    /// <summary>Where an opponent at <paramref name="to"/> (from the shooter) moving at <paramref name="velocity"/> (relative) will be when a round at <paramref name="roundSpeed"/> m/s reaches it.</summary>
    public static Vector3 Lead(Vector3 to, Vector3 velocity, float roundSpeed)
    {
        float seconds = to.Length() / Math.Max(roundSpeed, 1f);
        return to + (velocity * seconds);
    }

    /// <summary>Degrees between <paramref name="forward"/> and the way <paramref name="to"/> a point, on the ground plane (180 when either is vertical or nil).</summary>
    public static float HeadingError(Vector3 forward, Vector3 to)
    {
        var flatTo = new Vector3(to.X, 0f, to.Z);
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        if (flatTo.LengthSquared() < 1e-4f || flatForward.LengthSquared() < 1e-4f)
        {
            return 180f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flatTo), Vector3.Normalize(flatForward)), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>
    /// True when a straight shot along the heading passes within <paramref name="halfWidth"/> metres of the
    /// point <paramref name="to"/>, between <paramref name="minRange"/> and <paramref name="maxRange"/> away:
    /// a wide truck close by is easy to hit, the same truck far off needs a true aim.
    /// </summary>
    public static bool OnTarget(Vector3 forward, Vector3 to, float halfWidth, float minRange, float maxRange)
    {
        float distance = new Vector2(to.X, to.Z).Length();
        if (distance < minRange || distance > maxRange)
        {
            return false;
        }

        float degrees = HeadingError(forward, to);
        return degrees < 90f && distance * MathF.Sin(degrees * (MathF.PI / 180f)) < halfWidth;
    }
}
