/*
 * Checks the truck models that TruckFactory builds from line-up entries, and the rotation helper
 * their links use. Most tests build a truck on the headless host, collect its mesh renderers and
 * compare them with the entry's design: part counts, vertex cost, fit inside the hull boxes and
 * the simpler far meshes. The last two check that trucks with the same look share mesh instances,
 * also when several threads prepare the meshes at once. Parts are found by object name, so
 * renaming one in the model breaks these tests.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Models;
using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Game.Content;

public sealed class TruckModelTests : IDisposable
{
    /// <summary>Most vertices one truck may put on screen up close (software GL pays per vertex).</summary>
    private const int VertexBudget = 14000;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The link rotation turns +Y onto the direction asked for, as the angle-and-axis rotation does, also near straight up and down.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, 0.9f, -0.2f)]
    [InlineData(-0.5f, -0.8f, 0.1f)]
    [InlineData(0.001f, 1f, 0f)]
    [InlineData(0.02f, -1f, 0.01f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    public void FromUp_TurnsUpOntoTheDirection(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        var rotation = ModelKit.FromUp(direction);
        // Only a unit quaternion is a pure rotation, so the length is checked before the
        // quaternion is used to turn anything.
        Assert.Equal(1f, rotation.Length(), 5);
        var turned = Vector3.Transform(Vector3.UnitY, rotation);
        Assert.True(Vector3.Distance(turned, direction) < 0.02f, $"up turned to {turned}, not {direction}");
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        // Near the vertical the cross product shrinks towards zero and gives no reliable axis, so
        // only the turned vector is checked there. (0.001, 1, 0) has a dot of about 0.9999995 and
        // is skipped, while (0.02, -1, 0.01) has about -0.99975 and is still compared.
        if (MathF.Abs(dot) < 0.9999f)
        {
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
            var expected = Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
            // A quaternion and its negative are the same rotation, so the dot product may come out
            // near 1 or near -1; the absolute value accepts both.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation)) > 0.99999f, $"{rotation} is not {expected}");
        }
    }

    /// <summary>
    /// Yields indexes rather than entries, giving one test case per shipped truck; a truck added to
    /// the file is covered without a change here.
    /// </summary>
    public static TheoryData<int> Trucks()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < TruckLineup.Shipped.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void LineupTruck_Built_HasBodyWheelsAndSuspensionWithinTheVertexBudget(int index)
    {
        var entry = TruckLineup.Shipped.Get(index);
        var truck = TruckFactory.Build(entry.Name, Vector3.Zero, Quaternion.Identity, entry);
        var renderers = new List<MeshRenderer>();
        truck.GameObject.GetComponentsInChildren(renderers);

        Assert.Equal(entry.ToDesign().Wheels.Length, renderers.Count(r => r.GameObject.Name == "Tyre"));
        Assert.Contains(renderers, r => r.GameObject.Name == "Body");
        Assert.Equal(8, renderers.Count(r => r.GameObject.Name is "Arm" or "Shock"));
        Assert.NotNull(truck.GetComponent<SuspensionLinks>());
        // Summed per renderer, not per mesh, so a mesh shared by several tyres counts once for
        // each tyre drawn, as the budget is about what is put on screen. The lower limit catches a
        // model that came out nearly empty.
        int vertices = renderers.Sum(r => r.Mesh!.VertexCount);
        Assert.InRange(vertices, 3000, VertexBudget);
        // Shared meshes are checked once. Normals must have unit length, give or take one percent.
        foreach (var mesh in renderers.Select(r => r.Mesh!).Distinct())
        {
            foreach (var n in mesh.Normals)
            {
                Assert.InRange(n.Length(), 0.99f, 1.01f);
            }
        }
    }

    [Fact]
    public void Body_BuiltFromTheDesign_SitsOverTheWheelsAndMatchesTheChassisLength()
    {
        var entry = TruckLineup.Shipped.Get(0);
        var design = entry.ToDesign();
        var truck = TruckFactory.Build(entry.Name, Vector3.Zero, Quaternion.Identity, entry);
        var body = truck.BodyModel!.Find("Model")!.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;

        var hull = design.HullBoxes();
        var cab = truck.BodyModel!.Find("Model")!.Find("Cab")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // A chassis box 4 m long allows a body from 3.95 to 4.1 m.
        Assert.InRange(body.Size.Z, hull.Chassis.Size.Z - 0.05f, hull.Chassis.Size.Z + 0.1f);
        Assert.InRange(cab.Max.Y, hull.Roof - 0.2f, hull.Roof + 0.05f);
        // The mount's X is its distance from the centre line, so twice that is the width between
        // left and right mounts, and the body must be narrower.
        Assert.True(body.Size.X < MathF.Abs(design.Wheels[0].Mount.X) * 2f, "the tyres stand out from the body");
        Assert.True(body.Min.Y > design.Wheels[0].Mount.Y, "the body rides above the suspension mounts");
    }

    /// <summary>What a player sees is what collides: every part of every body style keeps to one of its hull boxes.</summary>
    [Theory]
    [MemberData(nameof(Trucks))]
    public void LineupTruck_EveryDrawnPart_LiesInsideOneHullBox(int index)
    {
        const float Tolerance = 0.1f;
        var entry = TruckLineup.Shipped.Get(index);
        var design = entry.ToDesign();
        var truck = TruckFactory.Build(entry.Name, Vector3.Zero, Quaternion.Identity, entry);
        var hull = design.HullBoxes();
        var boxes = new[] { hull.Chassis, hull.Cab, hull.FrontBumper, hull.RearBumper };
        var parts = new List<MeshRenderer>();
        truck.BodyModel!.GameObject.GetComponentsInChildren(parts);

        Assert.NotEmpty(parts);
        // Each part is checked twice, with its near bounds and its far bounds. A part without a
        // far mesh repeats the near ones; that far meshes exist is checked in the far-model test.
        foreach (var (part, bounds) in parts.SelectMany(p => new[] { (p, p.Mesh!.Bounds), (p, p.FarMesh?.Bounds ?? p.Mesh!.Bounds) }))
        {
            // System.Numerics applies the left matrix first: from the part's space to the world,
            // then from the world into the truck's space, where the hull boxes are defined.
            var local = part.Transform.LocalToWorldMatrix * truck.Transform.WorldToLocalMatrix;
            var min = Vector3.Transform(bounds.Min, local);
            var max = Vector3.Transform(bounds.Max, local);
            // The component-wise minimum equals the box's lowered corner only if the part's corner
            // is not below it on any axis, and the maximum works the same way. With a box minimum
            // of -1 the limit is -1.1, so -1.05 passes and -1.2 fails. A single box must hold the
            // whole part; two boxes together do not count.
            bool inside = boxes.Any(b => Vector3.Min(min, b.Min - new Vector3(Tolerance)) == b.Min - new Vector3(Tolerance)
                && Vector3.Max(max, b.Max + new Vector3(Tolerance)) == b.Max + new Vector3(Tolerance));
            Assert.True(inside, $"{entry.Name} ({entry.Look.Body}): {part.GameObject.Name} spans {min} to {max}, outside every hull box");
        }
    }

    /// <summary>From afar every body part and tyre draws a plainer mesh of the same shape: the same box round it, far fewer triangles.</summary>
    [Theory]
    [MemberData(nameof(Trucks))]
    public void LineupTruck_FarModel_KeepsEveryPartsShapeWithAFractionOfTheTriangles(int index)
    {
        var entry = TruckLineup.Shipped.Get(index);
        var truck = TruckFactory.Build(entry.Name, Vector3.Zero, Quaternion.Identity, entry);
        var parts = new List<MeshRenderer>();
        truck.BodyModel!.GameObject.GetComponentsInChildren(parts);
        var tyres = new List<MeshRenderer>();
        truck.GameObject.GetComponentsInChildren(tyres);
        // The search from the truck's root also finds other renderers, so only the tyres are kept
        // and added to the body model's parts.
        parts.AddRange(tyres.Where(r => r.GameObject.Name == "Tyre"));

        int near = 0, far = 0;
        foreach (var part in parts)
        {
            var farMesh = part.FarMesh;
            Assert.True(farMesh is not null, $"{entry.Name}: {part.GameObject.Name} has no far mesh");
            var nearBounds = part.Mesh!.Bounds;
            Assert.True(Vector3.Distance(nearBounds.Min, farMesh!.Bounds.Min) < 0.08f && Vector3.Distance(nearBounds.Max, farMesh.Bounds.Max) < 0.08f,
                $"{entry.Name}: far {part.GameObject.Name} spans {farMesh.Bounds.Min} to {farMesh.Bounds.Max}, near {nearBounds.Min} to {nearBounds.Max}");
            foreach (var n in farMesh.Normals)
            {
                Assert.InRange(n.Length(), 0.99f, 1.01f);
            }

            near += part.Mesh.TriangleCount;
            far += farMesh.TriangleCount;
        }

        // The saving is judged over the whole truck, so a simple part may save little if others
        // make up for it: with 5000 near triangles at most 2499 are allowed from afar.
        Assert.True(far * 2 < near, $"{entry.Name}: {far} triangles from afar, {near} near");
    }

    [Fact]
    public void TwoTrucksOfOneKind_Built_ShareTheirMeshesSoTheyDrawInstanced()
    {
        var entry = TruckLineup.Shipped.Get(3);
        var a = TruckFactory.Build("a", Vector3.Zero, Quaternion.Identity, entry);
        var b = TruckFactory.Build("b", new Vector3(10f, 0f, 0f), Quaternion.Identity, entry);

        Mesh Body(TruckController t) => t.BodyModel!.Find("Model")!.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(Body(a), Body(b));
    }

    [Fact]
    public void Prepare_OnSeveralThreadsAtOnce_BuildsOneSetOfMeshesThatTrucksShare()
    {
        // A look no other test builds, so the first build happens here, on the pool threads.
        var entry = TruckLineup.Shipped.Get(TruckLineup.Shipped.Count - 1) with { Look = TruckLineup.Shipped.Get(0).Look with { Paint = "#123456" } };
        var design = entry.ToDesign();
        // Parallel.For returns only when all four calls have finished, so the trucks below are
        // built after the meshes are ready.
        Parallel.For(0, 4, _ => TruckModel.Prepare(design, entry.Look));

        var first = TruckFactory.Build("first", Vector3.Zero, Quaternion.Identity, entry);
        var second = TruckFactory.Build("second", Vector3.Zero, Quaternion.Identity, entry);
        var firstMeshes = new List<MeshRenderer>();
        var secondMeshes = new List<MeshRenderer>();
        first.BodyModel!.GameObject.GetComponentsInChildren(firstMeshes);
        second.BodyModel!.GameObject.GetComponentsInChildren(secondMeshes);
        Assert.NotEmpty(firstMeshes);
        // Compares the two lists position by position and by reference, so equal copies of a mesh
        // would fail, as would a different order of parts.
        Assert.Equal(firstMeshes.Select(r => r.Mesh), secondMeshes.Select(r => r.Mesh), ReferenceEqualityComparer.Instance);
    }
}
