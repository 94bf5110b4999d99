/*
 * Compares the drawn meshes of a truck's body with its hull boxes and with the surfaces it runs
 * into. Two tests measure part vertices in the truck's own frame and ask whether a hull box holds
 * them; two others take world corners of the drawn parts and check them against the ground or a
 * wall face. Parts gathers the renderers for both routes. Trucks come from TruckFactory, which
 * gives them a drawn body to measure, and the moving tests read the meshes after each step or once
 * the truck has settled.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Trucks;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>What is drawn is what collides: walls, other trucks and the ground meet the drawn body, not air or paint.</summary>
public sealed class TruckHullTests : IDisposable
{
    /// <summary>
    /// Slack in metres, shared by the hull, roof and wall checks so that they agree on what counts
    /// as touching.
    /// </summary>
    private const float Tolerance = 0.1f;
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public TruckHullTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Yields indices into the shipped line-up, so each truck becomes a test case of its own and a
    /// truck added there is covered without a change here.
    /// </summary>
    public static TheoryData<int> LineUp()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < TruckLineup.Shipped.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LineUp))]
    public void DrawnBody_OfEveryTruckInTheLineUp_LiesInsideTheHullItCollidesWith(int index)
    {
        var entry = TruckLineup.Shipped.Trucks[index];
        // Built at the origin and measured without stepping the scene, so this checks the pose as
        // built, before any lean.
        var truck = TruckFactory.Build(entry.Name, Vector3.Zero, Quaternion.Identity, entry);
        Assert.Null(PartOutsideTheHull(truck));
    }

    [Fact]
    public void DrawnBody_LeaningHardestInTurnsAndUnderBrakes_StaysInsideTheHull()
    {
        _scene.Ground();
        var truck = TruckFactory.Build("truck", new Vector3(0f, TruckRig.RideHeight(TruckDesign.MonsterTruck), 0f), Quaternion.Identity,
            TruckFactory.Paints[0]);
        float roll = 0f;
        for (int i = 0; i < 450; i++)
        {
            float gas = truck.SpeedKmh < 45f ? 1f : 0f;
            truck.Input = i < 200 ? new TruckInput(gas, 0f, 0f) : i < 350 ? new TruckInput(gas, 0f, 1f) : new TruckInput(0f, 1f, 0f);
            _scene.Run(1);
            roll = MathF.Max(roll, MathF.Abs(truck.BodyRoll));
            // Checked after each of the 450 steps, because the worst pose may fall anywhere
            // between driving off, the turn and the braking.
            Assert.Null(PartOutsideTheHull(truck, sidewaysOnly: true));
        }

        // Without this a body that stayed upright would pass the hull check and prove nothing
        // about leaning.
        Assert.True(roll > 3f, "the body leaned");
    }

    /// <summary>
    /// The first drawn part of the body (as it leans now) that pokes out of every hull box, or null. Sideways
    /// only: out through the sides, nose or tail, where walls and other trucks are; a leaning body may dip.
    /// </summary>
    private static string? PartOutsideTheHull(TruckController truck, bool sidewaysOnly = false)
    {
        var hull = truck.Design.HullBoxes();
        var boxes = new[] { hull.Chassis, hull.Cab, hull.FrontBumper, hull.RearBumper };
        // The slack of 10 on Y takes height out of the comparison in practice, while X and Z keep
        // the normal tolerance.
        var grow = new Vector3(Tolerance, sidewaysOnly ? 10f : Tolerance, Tolerance);
        foreach (var renderer in Parts(truck))
        {
            var (min, max) = LocalBounds(renderer, truck.Transform);
            // Each comparison holds on all three axes at once: the grown box must start at or
            // below min and end at or above max. One box has to hold the whole part, so a part
            // that straddles chassis and cab is reported even if the two together cover it. With a
            // side at 1.0 m, a part reaching 1.05 m passes and one reaching 1.15 m fails.
            bool inside = boxes.Any(b => Vector3.Min(min, b.Min - grow) == b.Min - grow && Vector3.Max(max, b.Max + grow) == b.Max + grow);
            if (!inside)
            {
                return $"{truck.GameObject.Name}: {renderer.GameObject.Name} spans {min} to {max}, outside every hull box";
            }
        }

        return null;
    }

    [Fact]
    public void UpsideDown_TruckComesToRestOnItsRoof()
    {
        _scene.Ground();
        // The reset delay of 60 far outlasts the 4 s run, so the truck is still lying as it fell
        // when it is measured.
        var design = TruckDesign.MonsterTruck with { AutoResetDelay = 60f };
        var roofDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var truck = TruckFactory.Build("truck", new Vector3(0f, 3f, 0f), roofDown, TruckFactory.Paints[0], design);
        _scene.RunSeconds(4f);

        var hull = design.HullBoxes();
        // A point at roof height over the middle of the cab, taken from the truck's frame to the
        // world. The ground's top face is at 0 (centre -0.5, height 1), so a truck resting on its
        // roof puts this point near 0.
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
        // The block is 2 m deep and centred 1 m behind WallFace, which puts its near face exactly
        // at -40.
        _scene.Block("wall", new Vector3(0f, 2f, WallFace - 1f), new Vector3(30f, 4f, 2f));
        var truck = TruckFactory.Build("truck", new Vector3(0f, TruckRig.RideHeight(TruckDesign.MonsterTruck), 30f), Quaternion.Identity,
            TruckFactory.Paints[0]);
        _scene.Run(5);

        float deepest = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            // Each call advances one step. The target stays 60 km/h until the truck's origin is 8
            // m from the wall, then drops to 0.
            Drive.HoldSpeed(_scene, truck, truck.Transform.Position.Z > WallFace + 8f ? 60f : 0f, 0f, TruckScene.Step);
            // Trucks drive towards -Z, so a foremost point at -40.05 reads as 0.05 m deep; in
            // front of the wall the value is negative.
            deepest = MathF.Max(deepest, WallFace - FrontMostDrawnZ(truck));
        }

        _output.WriteLine($"drawn body reached {deepest:0.000} m into the wall");
        Assert.True(deepest < Tolerance, $"drawn body {deepest:0.00} m inside the wall");
    }

    private static List<MeshRenderer> Parts(TruckController truck)
    {
        var parts = new List<MeshRenderer>();
        truck.BodyModel!.GameObject.GetComponentsInChildren(parts);
        // An empty list would let the callers' loops pass without checking anything, so it fails
        // here.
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
                // The three low bits of i pick min or max for X, Y and Z: i = 5 (binary 101) takes
                // max X, min Y, max Z.
                var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                    (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                yield return Vector3.Transform(corner, matrix);
            }
        }
    }

    /// <summary>Bounds of a part's vertices in the truck's own frame (exact: the vertices, not a box round them).</summary>
    private static (Vector3 Min, Vector3 Max) LocalBounds(MeshRenderer renderer, Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // System.Numerics multiplies row vectors, so the left matrix applies first: part to world,
        // then world to truck. Swapping them would give wrong bounds.
        var toRoot = renderer.Transform.LocalToWorldMatrix * root.WorldToLocalMatrix;
        foreach (var vertex in renderer.Mesh!.Vertices)
        {
            var local = Vector3.Transform(vertex, toRoot);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }

        return (min, max);
    }
}
