namespace Crashfield.Weapons;

/// <summary>What a launcher fires; the game feeds each kind from its own ammunition count.</summary>
public enum WeaponLauncherType
{
    /// <summary>Machine gun: fast ray-cast bullets with tracers.</summary>
    MiniGun = 0,

    /// <summary>Missile pod: slower visible missiles with a smoke trail that burst on impact.</summary>
    Missile = 1,
}
