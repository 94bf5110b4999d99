/*
 * Keeps what the projectile system reports in two lists, in call order, so that a test can inspect
 * them after the simulation has run.
 */
using Crashfield.Engine.Physics;
using Crashfield.Weapons;

namespace Crashfield.Tests.Weapons;

/// <summary>Notes every hit and blast the projectile system reports.</summary>
internal sealed class RecordingDamageRule : IProjectileDamageRule
{
    public List<ProjectileImpact> Hits { get; } = new();

    public List<(ProjectileImpact Impact, Collider[] Colliders)> Blasts { get; } = new();

    public void DirectHit(in ProjectileImpact impact) => Hits.Add(impact);

    /// <summary>
    /// A span cannot be stored in a list, so its colliders are copied to an array that outlives the
    /// call.
    /// </summary>
    public void Blast(in ProjectileImpact impact, ReadOnlySpan<Collider> inDamageRadius) => Blasts.Add((impact, inDamageRadius.ToArray()));
}
