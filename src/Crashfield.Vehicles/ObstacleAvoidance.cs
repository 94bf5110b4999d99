namespace Crashfield.Vehicles;

/// <summary>
/// Turns the hit distances of the computer driver's five feelers into an "obstacle input": a steering
/// correction in -1..1 (positive steers right, away from obstacles on the left). A hit counts more the
/// closer it is; a blocked front ray turns towards the side whose feelers see more room.
/// Distances are metres; <see cref="float.PositiveInfinity"/> means the ray hit nothing.
/// </summary>
/// <param name="FrontRange">Length of the three front rays, metres.</param>
/// <param name="SideRange">Length of the two side rays, metres.</param>
public readonly record struct ObstacleAvoidance(float FrontRange, float SideRange)
{
    private const float DiagonalWeight = 0.8f;
    private const float SideWeight = 0.4f;

    public float Evaluate(float frontLeft, float front, float frontRight, float left, float right)
    {
        float wFrontLeft = Closeness(frontLeft, FrontRange);
        float wFrontRight = Closeness(frontRight, FrontRange);
        float wLeft = Closeness(left, SideRange);
        float wRight = Closeness(right, SideRange);

        float input = ((wFrontLeft - wFrontRight) * DiagonalWeight) + ((wLeft - wRight) * SideWeight);

        float wFront = Closeness(front, FrontRange);
        if (wFront > 0f)
        {
            float roomRight = (wFrontLeft + wLeft) - (wFrontRight + wRight);
            input += (roomRight < 0f ? -1f : 1f) * wFront;
        }

        return Math.Clamp(input, -1f, 1f);
    }

    /// <summary>0 for no hit or a hit at the end of the ray, rising to 1 for a hit at the ray's start.</summary>
    public static float Closeness(float distance, float range) =>
        distance < range ? 1f - (Math.Max(distance, 0f) / range) : 0f;
}
