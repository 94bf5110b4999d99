namespace Crashfield.Vehicles;

/// <summary>
/// What a knock does to a truck beyond what the contact solver gives (which stops it dead): a bounce back
/// off what it hit and a jolt that lifts the nose or a side; a truck rammed by another is shoved on, lifted
/// a little, and slides for a moment on tyres that lost their grip. Speeds are closing speeds along the
/// contact normal, m/s.
/// </summary>
/// <param name="Bounce">Speed bounced back as a share of the closing speed.</param>
/// <param name="Jolt">Tip rate per m/s of closing speed, rad/s: the nose (or a side) kicks up.</param>
/// <param name="Shove">Extra speed along the hit, as a share of the closing speed, for a truck rammed by another body.</param>
/// <param name="Lift">Upward speed as a share of the closing speed for a rammed truck.</param>
/// <param name="StaggerSeconds">How long a rammed truck's tyres lose grip, at a full-strength hit.</param>
/// <param name="StaggerGrip">Grip left while staggered, 0..1.</param>
/// <param name="MinSpeed">Least closing speed that counts as an impact, m/s.</param>
/// <param name="FullStrengthSpeed">Closing speed of a full-strength impact (strength 1), m/s.</param>
public readonly record struct ImpactResponse(float Bounce, float Jolt, float Shove, float Lift, float StaggerSeconds,
    float StaggerGrip, float MinSpeed, float FullStrengthSpeed)
{
    public static ImpactResponse MonsterTruck => new(Bounce: 0.12f, Jolt: 0.035f, Shove: 0.35f, Lift: 0.12f,
        StaggerSeconds: 0.7f, StaggerGrip: 0.25f, MinSpeed: 1.5f, FullStrengthSpeed: 20f);

    /// <summary>Strength of an impact, 0..1, from its closing speed.</summary>
    public float StrengthOf(float closingSpeed) =>
        closingSpeed < MinSpeed ? 0f : Math.Clamp(closingSpeed / Math.Max(MinSpeed, FullStrengthSpeed), 0f, 1f);
}
