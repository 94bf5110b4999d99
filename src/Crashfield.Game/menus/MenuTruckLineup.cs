using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content;
using Crashfield.Vehicles;

namespace Crashfield.Game.Menus;

/// <summary>
/// What the truck selection shows of each truck: name, price, the stat bars and a model on the turntable. The one
/// place the menus read the line-up from.
/// </summary>
public static class MenuTruckLineup
{
    private static readonly Offer[] Offers =
    {
        new("BRUISER", 0, 0.55f, 0.5f, 0.6f, 0.55f, 0.4f),
        new("MUD DEVIL", 15000, 0.62f, 0.58f, 0.55f, 0.6f, 0.5f),
        new("IRON HOG", 30000, 0.5f, 0.45f, 0.45f, 0.85f, 0.6f),
        new("NIGHT HAWK", 45000, 0.8f, 0.72f, 0.7f, 0.45f, 0.55f),
        new("SCORPION", 60000, 0.7f, 0.8f, 0.75f, 0.55f, 0.7f),
        new("BIG BERTHA", 80000, 0.55f, 0.5f, 0.4f, 1f, 0.8f),
        new("THUNDERBOLT", 100000, 0.95f, 0.9f, 0.8f, 0.6f, 0.75f),
        new("WARLORD", 150000, 0.85f, 0.8f, 0.85f, 0.9f, 1f),
    };

    /// <summary>Trucks in unlock order; truck 0 is free.</summary>
    public static IReadOnlyList<Offer> Trucks => Offers;

    public static int[] Prices()
    {
        var prices = new int[Offers.Length];
        for (var i = 0; i < prices.Length; i++)
        {
            prices[i] = Offers[i].Price;
        }

        return prices;
    }

    /// <summary>The body colour of truck <paramref name="index"/>.</summary>
    public static Color Paint(int index) => TruckFactory.Paints[index % TruckFactory.Paints.Count];

    /// <summary>A still model of truck <paramref name="index"/> standing on its wheels under <paramref name="parent"/>.</summary>
    public static GameObject BuildModel(int index, Transform parent)
    {
        var design = TruckDesign.MonsterTruck;
        var ride = TruckRig.RideHeight(design);
        var truck = TruckFactory.Build(Offers[index].Name, Vector3.Zero, Quaternion.Identity, Paint(index), design, parent);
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

    /// <summary>One truck on offer: its name, price and the five bars (0..1).</summary>
    public sealed record Offer(string Name, int Price, float Speed, float Acceleration, float Handling, float Armour, float Firepower);
}
