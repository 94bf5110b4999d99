namespace Crashfield.Game.Core;

/// <summary>
/// What level play needs of a truck's health: the fail test reads it and a revive restores it.
/// The trucks' health component implements it.
/// </summary>
public interface IVehicleHealth
{
    /// <summary>Present health; may be below 0.</summary>
    float CurrentHealth { get; }

    /// <summary>Full health of this truck.</summary>
    float StartingHealth { get; }

    /// <summary>Back to full health when lower.</summary>
    void RecoverHealth();
}
