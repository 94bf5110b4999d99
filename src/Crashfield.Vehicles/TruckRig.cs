using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Vehicles;

/// <summary>
/// Builds the physical part of a truck from its <see cref="TruckDesign"/>: a rigid body whose origin is the
/// centre of mass, a chassis box above the suspension mounts, a ball at each wheel that keeps the tyres
/// out of walls (and acts as a bump stop if the suspension bottoms out), the <see cref="TruckController"/>
/// and an empty pivot object per wheel for the visible wheel to hang under.
/// </summary>
public static class TruckRig
{
    /// <summary>Height of the chassis box, metres.</summary>
    public const float ChassisHeight = 0.8f;

    /// <summary>How far the chassis box reaches beyond the axles, metres.</summary>
    public const float Overhang = 0.7f;

    /// <summary>Creates a truck in the active scene (or under <paramref name="parent"/>).</summary>
    /// <typeparam name="TController">The truck controller type (the game may derive its own).</typeparam>
    public static TController Create<TController>(string name, Vector3 position, Quaternion rotation, TruckDesign? design = null,
        Transform? parent = null)
        where TController : TruckController, new()
    {
        design ??= TruckDesign.MonsterTruck;
        var root = new GameObject(name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;

        var (min, max) = MountBounds(design);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Size = new Vector3((max.X - min.X) - 0.2f, ChassisHeight, (max.Z - min.Z) + (2f * Overhang));
        chassis.Center = new Vector3((min.X + max.X) / 2f, max.Y + (ChassisHeight / 2f) - 0.25f, (min.Z + max.Z) / 2f);

        var pivots = new Transform?[design.Wheels.Length];
        for (int i = 0; i < design.Wheels.Length; i++)
        {
            var mount = design.Wheels[i].Mount;
            var wheelBall = root.AddComponent<SphereCollider>();
            wheelBall.Center = mount;
            wheelBall.Radius = design.WheelRadius * 0.8f;

            var pivot = new GameObject(WheelName(design.Wheels[i], i), root.Transform);
            pivot.Transform.LocalPosition = mount - (Vector3.UnitY * design.Suspension.Travel);
            pivots[i] = pivot.Transform;
        }

        var body = root.AddComponent<Rigidbody>();
        body.Mass = design.Mass;
        body.CenterOfMass = Vector3.Zero;

        var truck = root.AddComponent<TController>();
        truck.Design = design;
        truck.WheelVisuals = pivots;
        return truck;
    }

    /// <summary>Creates a truck with the plain <see cref="TruckController"/>.</summary>
    public static TruckController Create(string name, Vector3 position, Quaternion rotation, TruckDesign? design = null,
        Transform? parent = null) => Create<TruckController>(name, position, rotation, design, parent);

    /// <summary>Height of the centre of mass above flat ground when the truck stands at rest, metres.</summary>
    public static float RideHeight(TruckDesign design)
    {
        float load = design.Mass * 9.81f / design.Wheels.Length;
        float sag = load / design.Suspension.Stiffness;
        return design.RayLength - sag - design.Wheels[0].Mount.Y;
    }

    private static (Vector3 Min, Vector3 Max) MountBounds(TruckDesign design)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var wheel in design.Wheels)
        {
            min = Vector3.Min(min, wheel.Mount);
            max = Vector3.Max(max, wheel.Mount);
        }

        return (min, max);
    }

    private static string WheelName(WheelDesign wheel, int index) =>
        $"Wheel {index} {(wheel.Mount.Z < 0f ? "front" : "rear")} {(wheel.IsLeft ? "left" : "right")}";
}
