namespace Crashfield.Game.Content.Trucks;

/// <summary>What a truck of the line-up carries into a fight.</summary>
public sealed record TruckWeaponSet
{
    /// <summary>Machine guns on the roof (1 or 2); two fire alternately at twice the rate.</summary>
    public int MachineGuns { get; init; } = 1;

    /// <summary>Missile pods (1 or 2); two fire a pair per shot.</summary>
    public int MissilePods { get; init; } = 1;

    /// <summary>Multiplies the damage of every round and missile the truck fires.</summary>
    public float Damage { get; init; } = 1f;
}
