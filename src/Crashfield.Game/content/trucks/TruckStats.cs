namespace Crashfield.Game.Content.Trucks;

/// <summary>
/// The four bars the truck-selection panel shows, each 0..1, worked out from a truck's values so the
/// bars can never disagree with how the truck drives.
/// </summary>
public readonly record struct TruckStats(float Speed, float Acceleration, float Handling, float Armour, float Firepower)
{
    public static TruckStats Of(TruckEntry truck)
    {
        var drive = truck.Drive;
        var weapons = truck.Weapons;
        float powerToWeight = drive.EnginePower * 2600f / drive.Mass;
        return new TruckStats(
            Speed: Bar(drive.TopSpeedKmh, 70f, 160f),
            Acceleration: Bar(powerToWeight, 0.6f, 1.9f),
            Handling: Bar((drive.Grip * 0.7f) + (drive.HalfTrack * 0.3f) - (drive.Mass / 20000f), 0.8f, 1.55f),
            Armour: Bar(truck.Health, 60f, 300f),
            Firepower: Bar((weapons.MachineGuns + weapons.MissilePods) * weapons.Damage, 2f, 8f));
    }

    // A bar is never empty: even the weakest truck shows a sliver.
    private static float Bar(float value, float low, float high) => 0.1f + (0.9f * Math.Clamp((value - low) / (high - low), 0f, 1f));
}
