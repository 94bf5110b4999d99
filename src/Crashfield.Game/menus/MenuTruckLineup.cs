using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;

namespace Crashfield.Game.Menus;

/// <summary>
/// What the truck selection shows of each truck of the shipped line-up: name, price, the stat bars and a model on the
/// turntable. The one place the menus read the line-up from.
/// </summary>
public static class MenuTruckLineup
{
    private static Offer[]? _offers;

    /// <summary>Trucks in unlock order; truck 0 is free. At most 17, the size of the menu's unlock table.</summary>
    public static IReadOnlyList<Offer> Trucks => _offers ??= Load();

    public static int[] Prices()
    {
        var prices = new int[Trucks.Count];
        for (var i = 0; i < prices.Length; i++)
        {
            prices[i] = Trucks[i].Price;
        }

        return prices;
    }

    /// <summary>A still model of truck <paramref name="index"/> standing on its wheels under <paramref name="parent"/>.</summary>
    public static GameObject BuildModel(int index, Transform parent)
    {
        var entry = Entry(index);
        var design = entry.ToDesign();
        var ride = TruckRig.RideHeight(design);
        var truck = TruckFactory.Build(Trucks[index].Name, Vector3.Zero, Quaternion.Identity, entry, parent);
        truck.Transform.LocalPosition = new Vector3(0f, ride, 0f);

        // A showpiece, not a vehicle: no driving, no falling, wheels set where they rest on the podium.
        truck.Enabled = false;
        if (truck.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        for (var i = 0; i < truck.WheelVisuals.Length && i < design.Wheels.Length; i++)
        {
            if (truck.WheelVisuals[i] is { } wheel)
            {
                var mount = design.Wheels[i].Mount;
                wheel.LocalPosition = new Vector3(mount.X, design.WheelRadius - ride, mount.Z);
            }
        }

        return truck.GameObject;
    }

    /// <summary>The line-up entry of truck <paramref name="index"/> (the stock truck outside the line-up).</summary>
    public static TruckEntry Entry(int index) => TruckLineup.Shipped.Get(index);

    private static Offer[] Load()
    {
        var trucks = TruckLineup.Shipped.Trucks;
        var offers = new Offer[Math.Min(trucks.Length, vehicleSelection.unlockVehicleFlag.Length)];
        for (var i = 0; i < offers.Length; i++)
        {
            var stats = trucks[i].Stats;
            offers[i] = new Offer(trucks[i].Name.ToUpperInvariant(), i == 0 ? 0 : trucks[i].Price, stats.Speed, stats.Acceleration, stats.Handling,
                stats.Armour, stats.Firepower);
        }

        return offers;
    }

    /// <summary>One truck on offer: its name, price and the five bars (0..1).</summary>
    public sealed record Offer(string Name, int Price, float Speed, float Acceleration, float Handling, float Armour, float Firepower);
}
