using Crashfield.Engine.Physics;

namespace Crashfield.Weapons;

/// <summary>
/// The game's rule for what projectiles do to what they hit. The weapon layer flies the shots, finds
/// the hits, pushes bodies away from bursts and shows the effects; who loses health is the game's call.
/// </summary>
public interface IProjectileDamageRule
{
    /// <summary>A non-explosive projectile hit <see cref="ProjectileImpact.Collider"/>.</summary>
    void DirectHit(in ProjectileImpact impact);

    /// <summary>
    /// An explosive projectile burst at <see cref="ProjectileImpact.Point"/>; the explosion force has been
    /// applied. <paramref name="inDamageRadius"/> lists every collider within the damage radius, each once.
    /// </summary>
    void Blast(in ProjectileImpact impact, ReadOnlySpan<Collider> inDamageRadius);
}
