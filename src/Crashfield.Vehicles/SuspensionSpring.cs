namespace Crashfield.Vehicles;

/// <summary>
/// One wheel's spring and damper. Compression is measured from full extension, in metres, and runs from 0
/// to <see cref="Travel"/>. The spring is progressive (it stiffens towards full compression, like a
/// monster truck's coil-over with a bump stop) and the damper is stiffer on rebound than on bump.
/// </summary>
/// <param name="Travel">Suspension travel, metres.</param>
/// <param name="Stiffness">Spring rate at full extension, N/m.</param>
/// <param name="BumpDamping">Damping while compressing, N·s/m.</param>
/// <param name="ReboundDamping">Damping while extending, N·s/m.</param>
/// <param name="Progression">Extra stiffness at full compression as a multiple of <see cref="Stiffness"/>.</param>
public readonly record struct SuspensionSpring(
    float Travel, float Stiffness, float BumpDamping, float ReboundDamping, float Progression)
{
    /// <summary>
    /// Compression for a ray from the mount that hit the ground at <paramref name="hitDistance"/> metres,
    /// with a wheel of <paramref name="wheelRadius"/>: 0 at or beyond full extension, at most <see cref="Travel"/>.
    /// </summary>
    public float Compression(float hitDistance, float wheelRadius) =>
        Math.Clamp(Travel + wheelRadius - hitDistance, 0f, Travel);

    /// <summary>Spring force alone at <paramref name="compression"/>, N.</summary>
    public float SpringForce(float compression)
    {
        float fraction = compression / Travel;
        return Stiffness * compression * (1f + (Progression * fraction * fraction));
    }

    /// <summary>
    /// Force the suspension pushes the body up with, N; never negative (a spring cannot pull the wheel
    /// onto the ground).
    /// </summary>
    /// <param name="compression">Metres, 0..<see cref="Travel"/>.</param>
    /// <param name="compressionSpeed">Metres per second, positive while compressing.</param>
    public float Force(float compression, float compressionSpeed)
    {
        float damping = compressionSpeed > 0f ? BumpDamping : ReboundDamping;
        return Math.Max(0f, SpringForce(compression) + (damping * compressionSpeed));
    }
}
