using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Weapons;

/// <summary>
/// What one launcher's projectiles are: damage, flight and burst. Shared by every shot of the launcher
/// and read when a shot is fired, so edits apply to the next shot.
/// </summary>
public sealed class ProjectileSettings
{
    /// <summary>Damage handed to the game's damage rule for a hit (or for each collider in a blast).</summary>
    public int Damage { get; set; } = 10;

    /// <summary>Muzzle speed, m/s.</summary>
    public float Speed { get; set; } = 160f;

    /// <summary>Seconds of flight before the projectile expires (an explosive one bursts where it is).</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>Fraction of world gravity that bends the flight (0 = straight).</summary>
    public float GravityScale { get; set; }

    /// <summary>Tag of the projectile itself; a hit on an object with this tag does nothing to it.</summary>
    public string Tag { get; set; } = GameObject.Untagged;

    /// <summary>Tags of objects a hit does nothing to.</summary>
    public string[] IgnoreTags { get; set; } = Array.Empty<string>();

    /// <summary>Tag the projectile is meant for (informational; the damage rule does not consult it).</summary>
    public string TargetTag { get; set; } = "Enemy";

    /// <summary>Layers the flight sweep tests.</summary>
    public int HitLayers { get; set; } = LayerMask.Everything;

    /// <summary>Trigger colliders on these layers stop the shot too (hit volumes over a model); other triggers never do.</summary>
    public int TriggerLayers { get; set; } = LayerMask.Nothing;

    /// <summary>When set the projectile bursts where it stops: explosion force and blast damage.</summary>
    public bool Explosive { get; set; }

    /// <summary>Radius of the explosion force, metres.</summary>
    public float BlastRadius { get; set; } = 6f;

    /// <summary>Radius within which colliders take the blast damage, metres.</summary>
    public float DamageRadius { get; set; } = 4f;

    /// <summary>Peak explosion force (impulse at the centre, N s; fades to 0 at <see cref="BlastRadius"/>).</summary>
    public float ExplosionForce { get; set; } = 9000f;

    /// <summary>How the shot looks in flight.</summary>
    public ProjectileLook Look { get; set; } = ProjectileLook.Tracer;

    /// <summary>Colour of the tracer or of the missile's exhaust glow.</summary>
    public Color Glow { get; set; } = new(1f, 0.82f, 0.35f);
}
