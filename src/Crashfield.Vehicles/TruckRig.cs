using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Vehicles;

/// <summary>
/// Builds the physical part of a truck from its <see cref="TruckDesign"/>: a rigid body whose origin is the
/// centre of mass, box colliders for the chassis, the cab and roof and the two bumpers
/// (<see cref="TruckDesign.HullBoxes"/>), a ball at each suspension mount that keeps the tyres out of walls
/// (and acts as a bump stop if the suspension bottoms out), the <see cref="TruckController"/>, an empty
/// pivot object per wheel for the visible wheel to hang under, and a "Body" object for the drawn body
/// (it leans and squats with the driving; build the body inside the hull boxes).
/// </summary>
public static class TruckRig
{
    /// <summary>Name of the child object the drawn body hangs under.</summary>
    public const string BodyName = "Body";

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

        var hull = design.HullBoxes();
        AddBox(root, hull.Chassis);
        AddBox(root, hull.Cab);
        AddBox(root, hull.FrontBumper);
        AddBox(root, hull.RearBumper);

        var pivots = new Transform?[design.Wheels.Length];
        for (int i = 0; i < design.Wheels.Length; i++)
        {
            var mount = design.Wheels[i].Mount;
            var wheelBall = root.AddComponent<SphereCollider>();
            wheelBall.Center = mount;
            wheelBall.Radius = hull.WheelBallRadius;

            var pivot = new GameObject(WheelName(design.Wheels[i], i), root.Transform);
            pivot.Transform.LocalPosition = mount - (Vector3.UnitY * design.Suspension.Travel);
            pivots[i] = pivot.Transform;
        }

        var body = root.AddComponent<Rigidbody>();
        body.Mass = design.Mass;
        body.CenterOfMass = Vector3.Zero;
        body.CollisionDetection = CollisionDetectionMode.Continuous;

        var truck = root.AddComponent<TController>();
        truck.Design = design;
        truck.WheelVisuals = pivots;
        truck.BodyModel = new GameObject(BodyName, root.Transform).Transform;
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

    private static void AddBox(GameObject root, HullBox box)
    {
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = box.Size;
        collider.Center = box.Center;
    }

    private static string WheelName(WheelDesign wheel, int index) =>
        $"Wheel {index} {(wheel.Mount.Z < 0f ? "front" : "rear")} {(wheel.IsLeft ? "left" : "right")}";
}
