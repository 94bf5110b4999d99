using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Models;

/// <summary>
/// The solid shape of each body style: how tall the tub is and where the cab (or cage, or box) sits.
/// The truck collides with these boxes and <see cref="TruckModel"/> draws inside them, so a van
/// rolls onto its tall roof and a buggy's cage takes the knocks.
/// </summary>
public static class BodyHulls
{
    /// <summary>Room left on the roof for light bars and pods, metres.</summary>
    public const float RoofRoom = 0.1f;

    public static TruckHull For(TruckBodyStyle style, float halfWheelbase)
    {
        var stock = TruckHull.MonsterTruck;
        float length = (halfWheelbase * 2f) + (stock.Overhang * 2f);
        return style switch
        {
            TruckBodyStyle.Muscle => stock with { DeckHeight = 0.95f, CabLength = 1.9f, CabHeight = 0.72f, CabOffset = 0.35f, CabInset = 0.12f },
            TruckBodyStyle.Buggy => stock with { DeckHeight = 0.65f, CabLength = 2.4f, CabHeight = 1.25f, CabOffset = 0.2f, CabInset = 0.175f },
            TruckBodyStyle.Armored => stock with { DeckHeight = 1.13f, CabLength = length * 0.62f, CabHeight = 0.85f, CabOffset = 0.2f, CabInset = 0.05f },
            TruckBodyStyle.Van => stock with { DeckHeight = 1f, CabLength = length * 0.74f, CabHeight = 1.12f, CabOffset = (length * 0.13f) - 0.05f, CabInset = 0.03f },
            TruckBodyStyle.Hauler => stock with { DeckHeight = 0.95f, CabLength = length - 0.1f, CabHeight = 1.3f, CabOffset = 0f, CabInset = 0.025f },
            _ => stock with { DeckHeight = 1.07f, CabLength = 1.5f, CabHeight = 0.95f, CabOffset = -0.15f, CabInset = 0.07f },
        };
    }
}
