using System.Numerics;

namespace Crashfield.Vehicles;

/// <summary>
/// Where a chase camera wants to be: behind the target's heading and above it, further back the faster
/// the target goes. Heading, height, distance and the look point are damped separately, so the camera
/// swings round smoothly in a turn without lagging behind along the road.
/// </summary>
public sealed class ChaseCameraRig
{
    /// <summary>Distance behind the target at standstill, metres.</summary>
    public float Distance { get; set; } = 9f;

    /// <summary>Extra distance per km/h of target speed, metres.</summary>
    public float DistancePerKmh { get; set; } = 0.03f;

    /// <summary>Height of the camera above the target, metres.</summary>
    public float Height { get; set; } = 3.5f;

    /// <summary>Height above the target's origin that the camera looks at, metres.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>How fast the heading follows the target's, 1/s.</summary>
    public float RotationDamping { get; set; } = 4f;

    /// <summary>How fast height and distance follow, 1/s.</summary>
    public float PositionDamping { get; set; } = 5f;

    /// <summary>How fast the look point follows the target, 1/s.</summary>
    public float LookDamping { get; set; } = 12f;

    /// <summary>Damped heading, degrees about world up (0 looks along -Z).</summary>
    public float Yaw { get; private set; }

    /// <summary>Damped distance behind the target, metres.</summary>
    public float CurrentDistance { get; private set; }

    public Vector3 LookPoint { get; private set; }

    /// <summary>Camera position before any wall pull-in.</summary>
    public Vector3 DesiredPosition { get; private set; }

    private float _height;

    /// <summary>Jumps straight to the resting place behind the target (first frame, target change).</summary>
    public void Snap(Vector3 targetPosition, Vector3 targetForward)
    {
        Yaw = HeadingOf(targetForward, 0f);
        CurrentDistance = Distance;
        _height = targetPosition.Y + Height;
        LookPoint = targetPosition + (Vector3.UnitY * LookHeight);
        DesiredPosition = Place(targetPosition);
    }

    /// <summary>Moves the damped values one frame towards the target.</summary>
    public void Step(Vector3 targetPosition, Vector3 targetForward, float speedKmh, float dt)
    {
        Yaw = LerpAngle(Yaw, HeadingOf(targetForward, Yaw), Follow(RotationDamping, dt));
        float wantedDistance = Distance + (DistancePerKmh * Math.Abs(speedKmh));
        float position = Follow(PositionDamping, dt);
        CurrentDistance += (wantedDistance - CurrentDistance) * position;
        _height += (targetPosition.Y + Height - _height) * position;
        LookPoint = Vector3.Lerp(LookPoint, targetPosition + (Vector3.UnitY * LookHeight), Follow(LookDamping, dt));
        DesiredPosition = Place(targetPosition);
    }

    /// <summary>
    /// Camera position after a wall check: if something lies <paramref name="hitDistance"/> metres from
    /// the look point towards <see cref="DesiredPosition"/>, the camera moves in to
    /// <paramref name="margin"/> short of it, but never closer than <paramref name="minDistance"/>.
    /// </summary>
    public Vector3 PulledIn(float? hitDistance, float margin, float minDistance)
    {
        Vector3 offset = DesiredPosition - LookPoint;
        float full = offset.Length();
        if (hitDistance is not float hit || hit >= full || full < 1e-4f)
        {
            return DesiredPosition;
        }

        float allowed = Math.Max(hit - margin, Math.Min(minDistance, full));
        return LookPoint + (offset * (allowed / full));
    }

    private Vector3 Place(Vector3 targetPosition)
    {
        float radians = Yaw * (MathF.PI / 180f);
        var behind = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        var position = targetPosition + (behind * CurrentDistance);
        position.Y = _height;
        return position;
    }

    /// <summary>Heading of a direction about world up, degrees; <paramref name="fallback"/> when it points straight up or down.</summary>
    public static float HeadingOf(Vector3 forward, float fallback)
    {
        if ((forward.X * forward.X) + (forward.Z * forward.Z) < 1e-6f)
        {
            return fallback;
        }

        return MathF.Atan2(-forward.X, -forward.Z) * (180f / MathF.PI);
    }

    /// <summary>Interpolates between two angles in degrees along the shorter arc.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + (delta * Math.Clamp(t, 0f, 1f));
    }

    private static float Follow(float rate, float dt) => 1f - MathF.Exp(-rate * dt);
}
