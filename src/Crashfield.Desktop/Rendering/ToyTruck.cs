using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// A chunky stand-in truck built from primitives (body in one mesh, four spinning lugged wheels, an
/// exhaust stack): the look the renderer is tuned for, used by the showroom and the benchmarks.
/// </summary>
internal static class ToyTruck
{
    public static readonly Color Red = new(0.86f, 0.16f, 0.12f);

    private static readonly Color Cream = new(0.96f, 0.9f, 0.76f);

    /// <summary>The body, cab, glass, bumpers, axles and lights merged into one vertex-coloured mesh (about 300 triangles).</summary>
    public static Mesh BodyMesh(Color paint)
    {
        var body = new MeshBuilder { Color = paint };
        body.Append(MeshFactory.BeveledBox(new Vector3(2.1f, 0.7f, 3.9f), 0.18f), Matrix4x4.CreateTranslation(0f, 1.55f, 0f));
        body.Append(MeshFactory.BeveledBox(new Vector3(1.9f, 0.85f, 1.7f), 0.2f), Matrix4x4.CreateTranslation(0f, 2.3f, 0.15f));
        body.Color = new Color(0.18f, 0.24f, 0.32f);
        body.Append(MeshFactory.BeveledBox(new Vector3(1.95f, 0.5f, 1.5f), 0.12f), Matrix4x4.CreateTranslation(0f, 2.38f, 0.15f));
        body.Color = Cream;
        body.Append(MeshFactory.BeveledBox(new Vector3(2.3f, 0.22f, 0.5f), 0.08f), Matrix4x4.CreateTranslation(0f, 1.25f, -2.05f));
        body.Append(MeshFactory.BeveledBox(new Vector3(2.3f, 0.22f, 0.5f), 0.08f), Matrix4x4.CreateTranslation(0f, 1.25f, 2.05f));
        body.Color = new Color(0.25f, 0.25f, 0.28f);
        var axle = MeshFactory.Cylinder(0.09f, 1.7f, 12);
        body.Append(axle, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.05f, -1.45f));
        body.Append(axle, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.05f, 1.45f));
        body.Color = new Color(1f, 0.85f, 0.2f);
        var lamp = MeshFactory.BeveledBox(new Vector3(0.34f, 0.18f, 0.08f), 0.04f);
        body.Append(lamp, Matrix4x4.CreateTranslation(-0.65f, 1.6f, -1.98f));
        body.Append(lamp, Matrix4x4.CreateTranslation(0.65f, 1.6f, -1.98f));
        return body.ToMesh("Toy Truck Body");
    }

    /// <summary>
    /// A truck under <paramref name="parent"/>: the body and a blob shadow on the root, four "Wheel"
    /// children turning as if driving forward, and an "Exhaust" stack. Pass shared meshes and materials to draw many
    /// trucks cheaply (the paint material tints the vertex-coloured body).
    /// </summary>
    public static GameObject Build(Transform? parent, int wheelSegments = 20, Mesh? body = null, Mesh? wheel = null, Material? paint = null, Material? hubs = null)
    {
        var truck = new GameObject("Toy Truck", parent);
        truck.AddMesh(body ?? BodyMesh(Red), paint ?? new Material(Color.White, "Paint") { Smoothness = 0.45f });
        truck.AddComponent<BlobShadow>().Size = new Vector2(3.1f, 4.8f);
        wheel ??= MeshFactory.Wheel(0.78f, 0.7f, wheelSegments);
        hubs ??= new Material(new Color(1f, 0.86f, 0.3f), "Hubs") { Smoothness = 0.3f };
        for (var i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel", truck.Transform);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0.78f, i < 2 ? -1.45f : 1.45f);
            w.AddMesh(wheel, hubs);
            var spin = w.AddComponent<Spinner>();
            spin.Axis = Vector3.UnitX;
            spin.DegreesPerSecond = -90f;
        }

        var exhaust = new GameObject("Exhaust", truck.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.75f, 2.35f, 1.4f);
        exhaust.AddMesh(MeshFactory.Cylinder(0.1f, 0.9f, 12), new Material(new Color(0.75f, 0.76f, 0.8f), "Chrome") { Smoothness = 0.9f });
        return truck;
    }
}
