namespace Crashfield.Weapons;

/// <summary>When an <see cref="AutoTurret"/> pulls the trigger.</summary>
public enum TurretFiringMode
{
    /// <summary>Whenever the target lies inside the cone in front of the turret.</summary>
    FacingCone,

    /// <summary>Whenever it has a target, as long as <see cref="AutoTurret.AutomaticFiring"/> is on.</summary>
    Automatic,
}
