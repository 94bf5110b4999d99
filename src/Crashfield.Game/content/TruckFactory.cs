using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content.Models;
using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content;

/// <summary>
/// Builds monster trucks that look the part: the physical rig of <see cref="TruckRig"/> dressed by
/// <see cref="TruckModel"/> with the body, wheels and suspension of its look, and a soft shadow.
/// </summary>
public static class TruckFactory
{
    /// <summary>Colours that read well against the arena, for trucks that need one.</summary>
    public static IReadOnlyList<Color> Paints { get; } = new[]
    {
        new Color(0.95f, 0.42f, 0.08f), // orange
        new Color(0.18f, 0.72f, 0.25f), // green
        new Color(0.16f, 0.42f, 0.92f), // blue
        new Color(0.62f, 0.22f, 0.85f), // purple
        new Color(0.9f, 0.15f, 0.2f), // red
        new Color(0.98f, 0.82f, 0.12f), // yellow
    };

    /// <summary>A monster truck with the plain <see cref="TruckController"/>.</summary>
    public static TruckController Build(string name, Vector3 position, Quaternion rotation, Color paint,
        TruckDesign? design = null, Transform? parent = null) => Build<TruckController>(name, position, rotation, paint, design, parent);

    /// <summary>A monster truck whose controller is <typeparamref name="TController"/>.</summary>
    /// <param name="position">Where the truck's centre of mass starts (see <see cref="TruckRig.RideHeight"/>).</param>
    public static TController Build<TController>(string name, Vector3 position, Quaternion rotation, Color paint,
        TruckDesign? design = null, Transform? parent = null)
        where TController : TruckController, new()
    {
        var look = new TruckLook { Paint = $"#{paint.RedByte:X2}{paint.GreenByte:X2}{paint.BlueByte:X2}" };
        return Build<TController>(name, position, rotation, design ?? TruckDesign.MonsterTruck, look, parent);
    }

    /// <summary>Truck <paramref name="entry"/> of the line-up: its design, its look.</summary>
    public static TController Build<TController>(string name, Vector3 position, Quaternion rotation, TruckEntry entry, Transform? parent = null)
        where TController : TruckController, new() => Build<TController>(name, position, rotation, entry.ToDesign(), entry.Look, parent);

    /// <inheritdoc cref="Build{TController}(string, Vector3, Quaternion, TruckEntry, Transform?)"/>
    public static TruckController Build(string name, Vector3 position, Quaternion rotation, TruckEntry entry, Transform? parent = null) =>
        Build<TruckController>(name, position, rotation, entry, parent);

    private static TController Build<TController>(string name, Vector3 position, Quaternion rotation, TruckDesign design, TruckLook look, Transform? parent)
        where TController : TruckController, new()
    {
        var truck = TruckRig.Create<TController>(name, position, rotation, design, parent);
        TruckModel.Dress(truck, design, look);

        // Grounds the truck visually: the patch covers the wheels' footprint.
        float halfTrack = MathF.Abs(design.Wheels[0].Mount.X);
        float halfBase = MathF.Abs(design.Wheels[0].Mount.Z);
        var shadow = truck.GameObject.AddComponent<BlobShadow>();
        shadow.Size = new Vector2((halfTrack + design.WheelRadius) * 2.3f, (halfBase + design.Hull.Overhang + 0.4f) * 2.1f);
        shadow.Opacity = 0.55f;
        truck.GameObject.AddComponent<TruckSounds>();
        return truck;
    }
}
