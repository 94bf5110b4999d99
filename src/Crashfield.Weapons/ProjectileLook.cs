namespace Crashfield.Weapons;

/// <summary>How a projectile is drawn while it flies.</summary>
public enum ProjectileLook
{
    /// <summary>A thin glowing streak along the flight, a few metres long.</summary>
    Tracer,

    /// <summary>A missile body with a glowing exhaust and a trail of smoke.</summary>
    Missile,
}
