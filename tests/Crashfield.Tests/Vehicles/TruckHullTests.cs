using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>What is drawn is what collides: walls, other trucks and the ground meet the drawn body, not air or paint.</summary>
public sealed class TruckHullTests : IDisposable
{
    private const float Tolerance = 0.1f;
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public TruckHullTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void DrawnBody_EveryPart_LiesInsideTheHullItCollidesWith()
    {
        var design = TruckDesign.MonsterTruck;
        var truck = TruckFactory.Build("truck", Vector3.Zero, Quaternion.Identity, TruckFactory.Paints[0], design);
        var hull = design.HullBoxes();
        var boxes = new[] { hull.Chassis, hull.Cab, hull.FrontBumper, hull.RearBumper };

        foreach (var renderer in Parts(truck))
        {
            var (min, max) = LocalBounds(renderer, truck.Transform);
            bool inside = boxes.Any(b => Vector3.Min(min, b.Min - new Vector3(Tolerance)) == b.Min - new Vector3(Tolerance) &&
                                         Vector3.Max(max, b.Max + new Vector3(Tolerance)) == b.Max + new Vector3(Tolerance));
            Assert.True(inside, $"{renderer.GameObject.Name} spans {min} to {max}, outside every hull box");
        }
    }

    [Fact]
    public void UpsideDown_TruckComesToRestOnItsRoof()
    {
        _scene.Ground();
        var design = TruckDesign.MonsterTruck with { AutoResetDelay = 60f };
        var roofDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var truck = TruckFactory.Build("truck", new Vector3(0f, 3f, 0f), roofDown, TruckFactory.Paints[0], design);
        _scene.RunSeconds(4f);

        var hull = design.HullBoxes();
        var roof = truck.Transform.TransformPoint(new Vector3(hull.Cab.Center.X, hull.Roof, hull.Cab.Center.Z));
        float lowestDrawn = LowestDrawnPoint(truck);
        _output.WriteLine($"roof at {roof.Y:0.000} m, lowest drawn point {lowestDrawn:0.000} m, up {TruckScene.UpDot(truck):0.00}");
        Assert.True(TruckScene.UpDot(truck) < -0.95f, "lies on its roof");
        Assert.InRange(roof.Y, -Tolerance, Tolerance);
        Assert.True(lowestDrawn > -Tolerance, $"drawn body {-lowestDrawn:0.00} m under the ground");
    }

    [Fact]
    public void HeadOnWallHit_At60Kmh_DrawnBodyNeverSinksIntoTheWall()
    {
        _scene.Ground();
        const float WallFace = -40f;
        _scene.Block("wall", new Vector3(0f, 2f, WallFace - 1f), new Vector3(30f, 4f, 2f));
        var truck = TruckFactory.Build("truck", new Vector3(0f, TruckRig.RideHeight(TruckDesign.MonsterTruck), 30f), Quaternion.Identity,
            TruckFactory.Paints[0]);
        _scene.Run(5);

        float deepest = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            Drive.HoldSpeed(_scene, truck, truck.Transform.Position.Z > WallFace + 8f ? 60f : 0f, 0f, TruckScene.Step);
            deepest = MathF.Max(deepest, WallFace - FrontMostDrawnZ(truck));
        }

        _output.WriteLine($"drawn body reached {deepest:0.000} m into the wall");
        Assert.True(deepest < Tolerance, $"drawn body {deepest:0.00} m inside the wall");
    }

    private static List<MeshRenderer> Parts(TruckController truck)
    {
        var parts = new List<MeshRenderer>();
        truck.BodyModel!.GameObject.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        return parts;
    }

    private static float FrontMostDrawnZ(TruckController truck)
    {
        float front = float.MaxValue;
        foreach (var corner in DrawnCorners(truck))
        {
            front = MathF.Min(front, corner.Z);
        }

        return front;
    }

    private static float LowestDrawnPoint(TruckController truck)
    {
        float lowest = float.MaxValue;
        foreach (var corner in DrawnCorners(truck))
        {
            lowest = MathF.Min(lowest, corner.Y);
        }

        return lowest;
    }

    /// <summary>World corners of the bounds of every drawn part of the body (wheels excluded: they ride on their suspension).</summary>
    private static IEnumerable<Vector3> DrawnCorners(TruckController truck)
    {
        foreach (var renderer in Parts(truck))
        {
            var bounds = renderer.Mesh!.Bounds;
            var matrix = renderer.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                    (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                yield return Vector3.Transform(corner, matrix);
            }
        }
    }

    private static (Vector3 Min, Vector3 Max) LocalBounds(MeshRenderer renderer, Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var bounds = renderer.Mesh!.Bounds;
        var toRoot = renderer.Transform.LocalToWorldMatrix * root.WorldToLocalMatrix;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var local = Vector3.Transform(corner, toRoot);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }

        return (min, max);
    }
}
