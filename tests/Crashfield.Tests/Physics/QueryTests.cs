/*
 * Checks the scene queries: rays, rays that ignore a body or a hierarchy, sphere overlaps and
 * sphere casts. The tests place a few objects so that distance, point and normal can be worked out
 * by hand, then query them. Hits come back through out parameters, or through arrays the caller
 * supplies together with a returned count. The Physics alias is needed because inside this
 * namespace the bare name would mean the namespace and not the class.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

using Physics = Crashfield.Engine.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static MeshCollider Ramp(string name, Vector3 position)
    {
        // A 10 x 10 slab tilted by 45 degrees around Z: rises one metre per metre along +X.
        var go = new GameObject(name);
        go.Transform.Position = position;
        var mesh = go.AddComponent<MeshCollider>();
        // The winding decides which way the slope faces. For corners 0, 2, 1 the edges (10, 10,
        // 10) and (10, 10, 0) have the cross product (-100, 100, 0), which points up and towards
        // -X; swapping two indices would turn it over.
        mesh.SetMesh(
            new[] { new Vector3(-5, -5, -5), new Vector3(5, 5, -5), new Vector3(5, 5, 5), new Vector3(-5, -5, 5) },
            new[] { 0, 2, 1, 0, 3, 2 });
        return mesh;
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, 9.5f)]
    [InlineData(10f, 0f, 0f, 1f, 0f, 0f, 9.5f)]
    [InlineData(0f, 0f, -6f, 0f, 0f, -1f, 5.5f)]
    [InlineData(3f, 4f, 0f, 0f, 1f, 0f, 4.375f)]
    public void Raycast_AtBox_DistanceNormalAndCollider(float ox, float oy, float oz, float nx, float ny, float nz, float distance)
    {
        // No step is run before the ray: a collider has to be visible to queries as soon as it is
        // added.
        var box = _scene.Box("crate", Vector3.Zero, mass: null);
        var origin = new Vector3(ox, oy, oz);
        // The direction is -origin at its full length, yet distances come back in metres. From (3,
        // 4, 0) the ray falls 0.8 m per metre and meets the top at y = 0.5 after 3.5 / 0.8 = 4.375
        // m.
        Assert.True(Physics.Raycast(origin, -origin, out var hit, 100f));

        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.Same(box.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        Assert.Equal(nz, hit.Normal.Z, 3);
        Assert.True(Vector3.Distance(origin + (Vector3.Normalize(-origin) * distance), hit.Point) < 1e-3f);
    }

    [Fact]
    public void Raycast_DownOntoTriangleMesh_HitsSlopeWithItsNormal()
    {
        var ramp = Ramp("ramp", new Vector3(0, 0, 0));

        // 3-unit probe down from 2 above the slope at x = 1 (surface at y = 1).
        Assert.True(Physics.Raycast(new Vector3(1, 3, 0), -Vector3.UnitY, out var hit, 3f));
        Assert.Same(ramp, hit.Collider);
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Normal.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.Y, 3);

        // Too short to reach.
        Assert.False(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out _, 3f));
    }

    [Fact]
    public void Raycast_LayerMaskTriggersAndStartInside_AreHonoured()
    {
        var wall = _scene.Box("wall", new Vector3(0, 0, -5), mass: null);
        wall.Layer = 8;
        // The zone lies in front of the wall, so which of the two is hit shows whether triggers
        // took part.
        var trigger = _scene.Box("zone", new Vector3(0, 0, -2), mass: null);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        var origin = new Vector3(0, 0, 0);
        var forward = -Vector3.UnitZ;
        _scene.Run(1);

        Assert.True(Physics.Raycast(origin, forward, out var hit));
        Assert.Equal("wall", hit.Collider.GameObject.Name);
        Assert.True(Physics.Raycast(origin, forward, out hit, 100f, LayerMask.Everything, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.Collider.GameObject.Name);
        // Without layer 8 only the zone is left, and as a trigger it is skipped by default.
        Assert.False(Physics.Raycast(origin, forward, 100f, ~LayerMask.GetMask(8)));

        // From inside the wall, the wall itself is not reported.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), forward, 100f));
    }

    /// <summary>
    /// A ray that ignores a body passes through its colliders (its ball and its boxes, from inside or outside) and
    /// finds what lies beyond, as the plain ray finds it; other bodies still stop it.
    /// </summary>
    [Fact]
    public void Raycast_IgnoringABody_PassesItsCollidersAndFindsWhatTheFullRayFinds()
    {
        var truck = _scene.Box("truck", new Vector3(0, 2, 0), size: new Vector3(2, 1, 4), mass: 1500f);
        var ball = new GameObject("wheel");
        ball.Transform.SetParent(truck.Transform);
        // Set after the parent, so that it is an offset from the truck. The ball's centre ends up
        // at (0, 1.2, 1.5), the first origin used below.
        ball.Transform.LocalPosition = new Vector3(0, -0.8f, 1.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var other = _scene.Box("other", new Vector3(0, 2, -8), mass: 1500f);
        _scene.Box("ground", new Vector3(0, -0.5f, 0), size: new Vector3(40, 1, 40), mass: null);
        var body = truck.GetComponent<Rigidbody>()!;
        var down = -Vector3.UnitY;

        // From inside the wheel ball and from above the truck: both pass through it and meet the ground.
        foreach (var origin in new[] { new Vector3(0, 1.2f, 1.5f), new Vector3(0, 6f, 1.5f) })
        {
            Assert.True(Physics.Raycast(origin, down, out var hit, 20f, LayerMask.Everything, body));
            Assert.Equal("ground", hit.Collider.GameObject.Name);
            Assert.Equal(origin.Y, hit.Distance, 3);
        }

        // Where the ray cannot meet the ignored body, it finds exactly what the plain ray finds.
        var from = new Vector3(0.3f, 2.1f, -2.5f);
        Assert.True(Physics.Raycast(from, -Vector3.UnitZ, out var plain, 20f));
        Assert.True(Physics.Raycast(from, -Vector3.UnitZ, out var ignoring, 20f, LayerMask.Everything, body));
        Assert.Same(other.GetComponent<BoxCollider>(), ignoring.Collider);
        Assert.Same(plain.Collider, ignoring.Collider);
        // Exact equality, with no tolerance: ignoring a body must not change the result of a hit
        // elsewhere.
        Assert.Equal(plain.Distance, ignoring.Distance);
        Assert.Equal(plain.Normal, ignoring.Normal);
    }

    [Theory]
    [InlineData("box", 0f, 10f, 0f)]
    [InlineData("box", 10f, 0.3f, 0.2f)]
    [InlineData("box", 3f, 4f, -1f)]
    [InlineData("box", 0.2f, 0.1f, 0.3f)] // starts inside: no hit
    [InlineData("ball", 0.3f, 8f, 0.1f)]
    [InlineData("ball", -6f, 0.2f, 0f)]
    [InlineData("ball", 2.5f, 0.2f, 9f)] // passes beside it
    [InlineData("ramp", 1f, 3f, 0f)]
    public void RaycastExcluding_AgreesWithRaycast_OnBoxesBallsAndMeshes(string shape, float ox, float oy, float oz)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, -0.2f);
        if (shape == "box")
        {
            _scene.Box("crate", Vector3.Zero, new Vector3(2f, 1f, 3f), mass: null, rotation: rotation);
        }
        else if (shape == "ball")
        {
            var ball = new GameObject("ball");
            ball.Transform.Position = new Vector3(0f, 0f, 0.5f);
            ball.AddComponent<SphereCollider>().Radius = 1.5f;
        }
        else
        {
            Ramp("ramp", Vector3.Zero);
        }

        var origin = new Vector3(ox, oy, oz);
        // The ramp is probed straight down. Box and ball rays aim at (-0.1, 0, 0.5), slightly off
        // the ball's centre, so the ball's normal does not simply run back along the ray.
        var direction = shape == "ramp" ? -Vector3.UnitY : Vector3.Normalize(new Vector3(0f, 0f, 0.5f) - origin - new Vector3(0.1f, 0f, 0f));
        bool expected = Physics.Raycast(origin, direction, out var reference, 50f);
        // Nothing is excluded here and no trigger layers are given, so the plain ray serves as the
        // reference, for misses as well as hits.
        bool found = Physics.RaycastExcluding(origin, direction, out var hit, 50f, LayerMask.Everything, LayerMask.Nothing, null);

        Assert.Equal(expected, found);
        if (found)
        {
            Assert.Same(reference.Collider, hit.Collider);
            Assert.Equal(reference.Distance, hit.Distance, 2);
            Assert.True(Vector3.Distance(reference.Normal, hit.Normal) < 0.05f, $"{reference.Normal} {hit.Normal}");
        }
    }

    [Fact]
    public void RaycastExcluding_SkipsTheShootersOwnParts_AndTriggersOffItsLayers()
    {
        // Along -Z from the origin come the shooter's own box around the start, the gun from z =
        // -2.5, the zone from -7.5 and the wall from -11.5.
        var shooter = _scene.Box("shooter", Vector3.Zero, new Vector3(2f, 1f, 4f));
        var gun = new GameObject("gun", shooter.Transform);
        gun.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        gun.AddComponent<BoxCollider>().Size = Vector3.One;
        var zone = _scene.Box("zone", new Vector3(0f, 0f, -8f), mass: null);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.Layer = 9;
        _scene.Box("wall", new Vector3(0f, 0f, -12f), mass: null);
        _scene.Run(1);
        var forward = -Vector3.UnitZ;

        // The last argument drops the colliders of that transform and its children, and triggers
        // count only on the layers of the second mask.
        Assert.True(Physics.RaycastExcluding(Vector3.Zero, forward, out var hit, 50f, LayerMask.Everything, LayerMask.Nothing, shooter.Transform));
        Assert.Equal("wall", hit.Collider.GameObject.Name);
        Assert.True(Physics.RaycastExcluding(Vector3.Zero, forward, out hit, 50f, LayerMask.Everything, LayerMask.GetMask(9), shooter.Transform));
        Assert.Equal("zone", hit.Collider.GameObject.Name);
        // With no root to skip, the gun is met first; the shooter's box is not, since the ray
        // starts inside it.
        Assert.True(Physics.RaycastExcluding(Vector3.Zero, forward, out hit, 50f, LayerMask.Everything, LayerMask.Nothing, null));
        Assert.Equal("gun", hit.Collider.GameObject.Name);
        // Ten metres fall short of the wall's face at 11.5.
        Assert.False(Physics.RaycastExcluding(Vector3.Zero, forward, out _, 10f, LayerMask.Everything, LayerMask.Nothing, shooter.Transform));
    }

    [Fact]
    public void Raycast_FromInsideABody_SkipsItAndHitsTheGroundBelow()
    {
        _scene.Ground();
        // The chassis spans y = 0.5 to 1.5, so the probe at y = 0.7 starts inside it and has to
        // leave through its underside before it meets the ground.
        var truck = _scene.Box("truck", new Vector3(0, 1, 0), new Vector3(2, 1, 4));
        truck.GetComponent<Rigidbody>()!.IsKinematic = true;

        // A suspension probe from a mount inside the chassis.
        Assert.True(Physics.Raycast(new Vector3(0.9f, 0.7f, 1.4f), -Vector3.UnitY, out var hit, 1.5f));
        Assert.Equal("ground", hit.Collider.GameObject.Name);
        Assert.Equal(0.7f, hit.Distance, 3);
    }

    [Fact]
    public void RaycastNonAlloc_ThroughThreeBoxes_NearestFirstOncePerCollider()
    {
        // The ramp begins at z = -25, beyond the 20 m ray, so it must not appear among the hits.
        var ramp = Ramp("ramp", new Vector3(0, 0, -30));
        _scene.Box("a", new Vector3(0, 0, -4), mass: null);
        _scene.Box("b", new Vector3(0, 0, -8), mass: null);
        _scene.Box("c", new Vector3(0, 0, -12), mass: null);
        var results = new RaycastHit[8];
        int count = Physics.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, results, 20f);

        Assert.Equal(3, count);
        Assert.Equal(new[] { "a", "b", "c" }, results.Take(count).Select(h => h.Collider.GameObject.Name));
        // Each near face is 0.5 m before the box's centre. Rounding allows the exact comparison of
        // arrays.
        Assert.Equal(new[] { 3.5f, 7.5f, 11.5f }, results.Take(count).Select(h => MathF.Round(h.Distance, 3)));
        // The array's length limits the count: three boxes are in reach, but one slot gives 1.
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, new RaycastHit[1], 20f));
        Assert.NotNull(ramp);
    }

    [Theory]
    [InlineData(1.60f, false)]
    [InlineData(1.05f, false)]
    [InlineData(0.95f, true)]
    public void OverlapSphere_AtCornerOfRotatedBox_IsExact(float distanceAlongDiagonal, bool expected)
    {
        // A 2 m box turned 45 degrees about Y: along the (1, 0, 1) diagonal its face is 1 m from the
        // centre, while its bounding box reaches 2 m out that way. A ball of radius 0.3 moves out along
        // that diagonal into the empty corner of the bounding box.
        _scene.Box("crate", Vector3.Zero, new Vector3(2, 2, 2), mass: null, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        // The parameter is where the ball's nearest point lies on the diagonal. At 0.95 it is 0.05
        // m inside the face at 1 m; at 1.05 it stays 0.05 m outside, although the ball overlaps
        // the bounding box.
        var center = Vector3.Normalize(new Vector3(1, 0, 1)) * (distanceAlongDiagonal + 0.3f);
        var results = new Collider[4];
        int count = Physics.OverlapSphereNonAlloc(center, 0.3f, results);

        Assert.Equal(expected ? 1 : 0, count);
    }

    [Fact]
    public void OverlapSphere_MeshAndBodies_OncePerColliderWithinRadius()
    {
        Ramp("ramp", new Vector3(0, 0, 0));
        _scene.Box("near", new Vector3(0, 3, 0));
        _scene.Box("far", new Vector3(20, 3, 0));
        var results = new Collider[8];
        // The slope passes 0.71 m from the centre and the near box's underside is 1.5 m above it,
        // both within 2.5 m. The ramp's two triangles are both in reach but must give one entry.
        int count = Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 2.5f, results);

        Assert.Equal(new[] { "near", "ramp" }, results.Take(count).Select(c => c.GameObject.Name).OrderBy(n => n));
        // These objects were given no layer and so are on layer 0; a mask without it finds none of
        // them.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 2.5f, results, ~LayerMask.GetMask(0)));
    }

    [Fact]
    public void SphereCast_TowardsWall_StopsAtRadius()
    {
        _scene.Box("wall", new Vector3(0, 0, -10), new Vector3(10, 10, 1), mass: null);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, out var hit, 50f));

        Assert.Equal("wall", hit.Collider.GameObject.Name);
        // The wall's face is at z = -9.5 and the ball's centre stops one radius before it, after 9
        // m. The hit point lies on the face itself.
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal(1f, hit.Normal.Z, 3);
        Assert.Equal(-9.5f, hit.Point.Z, 2);
    }

    [Fact]
    public void Queries_Repeated_AllocateNothing()
    {
        _scene.Ground();
        for (int i = 0; i < 20; i++)
        {
            _scene.Box("b" + i, new Vector3(i, 0.5f, 3), mass: null);
        }

        var hits = new RaycastHit[4];
        var colliders = new Collider[32];

        void Queries()
        {
            for (int i = 0; i < 200; i++)
            {
                Physics.Raycast(new Vector3(i * 0.1f, 3, 0), -Vector3.UnitY, out _, 3f);
                // The ray runs through all twenty boxes with room for four hits, so an overfull
                // array is part of what must not allocate.
                Physics.RaycastNonAlloc(new Vector3(-1, 0.5f, 3), Vector3.UnitX, hits, 30f);
                Physics.OverlapSphereNonAlloc(new Vector3(5, 0, 3), 4f, colliders);
                Physics.SphereCast(new Vector3(0, 3, 0), 0.2f, -Vector3.UnitY, out _, 5f);
            }
        }

        // The first round may pay one-off runtime costs (tiering, lazy statics); the second must be free.
        Queries();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Queries();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
