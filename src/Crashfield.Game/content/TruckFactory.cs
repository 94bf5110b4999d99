using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content;

/// <summary>
/// Builds monster trucks that look the part: the physical rig of <see cref="TruckRig"/> dressed with a
/// chunky painted body lifted high over a dark frame, a cab with tinted windows, a light bar, exhaust
/// stacks, bumpers and four huge wheels that hang on the suspension pivots.
/// </summary>
public static class TruckFactory
{
    private static readonly Color Frame = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Glass = new(0.1f, 0.14f, 0.2f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.88f);
    private static readonly Color LightBar = new(1f, 0.85f, 0.2f);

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
        design ??= TruckDesign.MonsterTruck;
        var truck = TruckRig.Create<TController>(name, position, rotation, design, parent);
        DressBody(truck.BodyModel ?? truck.Transform, design, paint);
        DressWheels(truck, design);

        // Grounds the truck visually: the patch covers the wheels' footprint.
        var shadow = truck.GameObject.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(4.2f, 5.4f);
        shadow.Opacity = 0.5f;
        return truck;
    }

    // Every part is placed inside the hull boxes the truck collides with (frame and tub in the chassis box,
    // cab, windows, light bar and stacks in the cab box, bumpers on their boxes).
    private static void DressBody(Transform root, TruckDesign design, Color paint)
    {
        var model = new GameObject("Model", root).Transform;
        var hull = design.HullBoxes();
        var tub = hull.Tub;
        float mountY = design.Wheels[0].Mount.Y;
        float width = tub.Size.X;
        float length = tub.Size.Z;
        float bottom = tub.Bottom;
        float deck = hull.Deck;
        var painted = new Material(paint, "Paint");
        var black = new Material(Frame, "Frame");

        SceneFactory.CreateMesh(model, "Frame", MeshFactory.BeveledBox(new Vector3(1.5f, 0.32f, length - 0.6f), 0.06f), black, new Vector3(0f, mountY + 0.12f, 0f));
        SceneFactory.CreateMesh(model, "Tub", MeshFactory.BeveledBox(new Vector3(width, deck - bottom, length), 0.14f), painted, new Vector3(0f, (bottom + deck) / 2f, 0f));

        // Pickup shape: a hood in front, the cab, a bed with rails behind.
        float hoodLength = length * 0.3f;
        SceneFactory.CreateMesh(model, "Hood", MeshFactory.BeveledBox(new Vector3(width - 0.1f, 0.22f, hoodLength), 0.08f), painted,
            new Vector3(0f, deck + 0.11f, -(length / 2f) + (hoodLength / 2f) + 0.05f));
        var cab = hull.Cab;
        const float LightBarHeight = 0.12f;
        float cabHeight = cab.Size.Y - LightBarHeight;
        SceneFactory.CreateMesh(model, "Cab", MeshFactory.BeveledBox(new Vector3(cab.Size.X, cabHeight, cab.Size.Z), 0.14f), painted,
            new Vector3(0f, deck + (cabHeight / 2f), cab.Center.Z));
        SceneFactory.CreateMesh(model, "Windows", MeshFactory.BeveledBox(new Vector3(cab.Size.X + 0.04f, cabHeight * 0.5f, cab.Size.Z + 0.04f), 0.06f), new Material(Glass, "Glass"),
            new Vector3(0f, deck + (cabHeight * 0.61f), cab.Center.Z));
        SceneFactory.CreateMesh(model, "Light bar", MeshFactory.BeveledBox(new Vector3(1.3f, LightBarHeight, 0.22f), 0.04f),
            new Material(LightBar, "Light bar") { Emission = LightBar * 0.6f }, new Vector3(0f, hull.Roof - (LightBarHeight / 2f), cab.Min.Z + 0.15f));
        float bedLength = (length / 2f) - 0.7f;
        for (int side = -1; side <= 1; side += 2)
        {
            SceneFactory.CreateMesh(model, "Bed rail", MeshFactory.BeveledBox(new Vector3(0.14f, 0.32f, bedLength), 0.04f), painted,
                new Vector3(side * ((width / 2f) - 0.07f), deck + 0.16f, 0.6f + (bedLength / 2f)));
        }

        SceneFactory.CreateMesh(model, "Tailgate", MeshFactory.BeveledBox(new Vector3(width, 0.32f, 0.14f), 0.04f), painted, new Vector3(0f, deck + 0.16f, (length / 2f) - 0.07f));

        // Flares over the huge wheels, high enough to clear them at full bump.
        foreach (var wheel in design.Wheels)
        {
            float reach = hull.Chassis.Max.X - MathF.Abs(wheel.Mount.X);
            float span = MathF.Min(design.WheelRadius * 2.3f, 2f * (hull.Chassis.Max.Z - MathF.Abs(wheel.Mount.Z)));
            SceneFactory.CreateMesh(model, "Fender", MeshFactory.BeveledBox(new Vector3(reach * 2f, 0.14f, span), 0.05f), black,
                new Vector3(wheel.Mount.X, bottom + 0.38f, wheel.Mount.Z));
        }

        SceneFactory.CreateMesh(model, "Front bumper", MeshFactory.BeveledBox(hull.FrontBumper.Size, 0.08f), black, hull.FrontBumper.Center);
        SceneFactory.CreateMesh(model, "Rear bumper", MeshFactory.BeveledBox(hull.RearBumper.Size, 0.08f), black, hull.RearBumper.Center);

        // The stacks rise at the cab's back corners and end at the roof line, so a truck on its roof lies on its roof.
        var chrome = new Material(Chrome, "Chrome");
        float stack = hull.Roof - deck;
        for (int side = -1; side <= 1; side += 2)
        {
            SceneFactory.CreateMesh(model, "Exhaust stack", MeshFactory.Cylinder(0.09f, stack, 12), chrome,
                new Vector3(side * ((cab.Size.X / 2f) - 0.09f), deck + (stack / 2f), cab.Max.Z - 0.1f));
        }
    }

    private static void DressWheels(TruckController truck, TruckDesign design)
    {
        var wheelMesh = MeshFactory.Wheel(design.WheelRadius, design.WheelRadius * 0.95f, 28, 16);
        var wheelMaterial = new Material(Color.White, "Wheel");
        foreach (var pivot in truck.WheelVisuals)
        {
            if (pivot is not null)
            {
                SceneFactory.CreateMesh(pivot, "Tyre", wheelMesh, wheelMaterial, Vector3.Zero);
            }
        }
    }
}
