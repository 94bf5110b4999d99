using Crashfield.Engine.Objects;

namespace Crashfield.Weapons;

/// <summary>The game's rules for an <see cref="AutoTurret"/>: what it may aim at, when it turns and when it fires.</summary>
public interface ITurretRules
{
    /// <summary>A new target for a turret without one, or none.</summary>
    Transform? PickTarget(AutoTurret turret);

    /// <summary>False drops the target at once (checked every frame).</summary>
    bool KeepTarget(AutoTurret turret, Transform target);

    /// <summary>True: turn towards the target this frame; false: turn back to rest.</summary>
    bool TrackTarget(AutoTurret turret, Transform target);

    /// <summary>True: the turret may fire at the target this frame (its firing mode decides the rest).</summary>
    bool MayFire(AutoTurret turret, Transform target);

    /// <summary>Seconds after a pick at which the turret forgets its target and picks again.</summary>
    float TargetHoldSeconds(AutoTurret turret);
}
