using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Services;
using Crashfield.Weapons;

namespace Crashfield.Game.Combat;

/// <summary>
/// What the weapon layer's projectiles do: a hit (or each truck in a blast's damage radius) loses the shot's
/// damage through its <see cref="HealthScript"/>, unless the object's tag is ignored by the shot or is the
/// shot's own; a blast spares the shooter. A shield bubble is what it hits, so what is behind it is safe,
/// from a direct hit and from a blast alike.
/// </summary>
public sealed class ProjectileDamageRule : IProjectileDamageRule
{
    private readonly List<HealthScript> _blasted = new(16);

    public static ProjectileDamageRule Instance { get; } = new();

    /// <summary>
    /// Makes this the rule of the current runtime's projectiles, with the game's explosion and hit sounds, and fills
    /// the shot pools for the scene being built, so its fights build nothing.
    /// </summary>
    public static void Install()
    {
        var projectiles = ProjectileSystem.Current;
        projectiles.DamageRule = Instance;
        projectiles.ExplosionSound = GameSounds.Explosion;
        projectiles.ImpactSound = GameSounds.MachineGun;
        projectiles.Prewarm();
    }

    public void DirectHit(in ProjectileImpact impact)
    {
        if (impact.Collider is not { } collider || collider.GetComponent<ShieldController>() is not null)
        {
            return;
        }

        var target = impact.HitObject;
        if (target is not null && !Ignored(impact.Settings, target))
        {
            target.GetComponent<HealthScript>()?.Damage(impact.Settings.Damage);
        }
    }

    /// <summary>
    /// Each collider's own object takes the damage, once per truck however many of its colliders are in
    /// reach (a truck is a chassis and four wheels: counting each would make a blast's damage depend on
    /// how it lands).
    /// </summary>
    public void Blast(in ProjectileImpact impact, ReadOnlySpan<Collider> inDamageRadius)
    {
        _blasted.Clear();
        foreach (var collider in inDamageRadius)
        {
            var target = collider.GameObject;
            if (Ignored(impact.Settings, target) || (impact.Owner is { } owner && target.Transform.IsChildOf(owner.Transform)))
            {
                continue;
            }

            if (target.GetComponent<HealthScript>() is { } health && !_blasted.Contains(health) && !Shielded(target))
            {
                _blasted.Add(health);
                health.Damage(impact.Settings.Damage);
            }
        }

        _blasted.Clear();
    }

    /// <summary>A truck behind its raised shield: the bubble takes the blast as it takes a direct hit.</summary>
    private static bool Shielded(GameObject truck) =>
        truck.GetComponentInChildren<ShieldController>() is { } shield && shield.GameObject.ActiveInHierarchy;

    private static bool Ignored(ProjectileSettings settings, GameObject target) =>
        target.CompareTag(settings.Tag) || Array.IndexOf(settings.IgnoreTags, target.Tag) >= 0;
}
