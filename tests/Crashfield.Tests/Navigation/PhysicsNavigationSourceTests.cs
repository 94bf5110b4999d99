/*
 * Bakes a NavMesh from live physics colliders instead of analytic shapes and checks what ends up
 * walkable. The test places box colliders in a headless host, steps it once, bakes through
 * PhysicsNavigationSource, then samples points and plans a path on the result.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Navigation;

/// <summary>Baking from real colliders: the floor is walkable, a wall blocks, a dynamic box on the floor does not.</summary>
public sealed class PhysicsNavigationSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Bake_FromStaticColliders_WalksAroundTheWallAndIgnoresDynamicBodies()
    {
        // The box is 1 m thick and centred at -0.5, which puts the walkable top at height 0.
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        Box("wall", new Vector3(0, 2, 0), new Vector3(2, 4, 40));
        var crate = Box("crate", new Vector3(-20, 0.5f, 0), new Vector3(1, 1, 1));
        // The Rigidbody is what sets the crate apart from the floor and wall, which have a
        // collider alone and count as static.
        crate.GameObject.AddComponent<Rigidbody>();
        _host.Step();

        var mesh = NavMesh.Bake(new PhysicsNavigationSource(), new NavMeshBakeSettings
        {
            CellSize = 1f,
            BoundsMin = new Vector3(-38, -2, -38),
            BoundsMax = new Vector3(38, 10, 38),
        });

        Assert.True(mesh.SamplePosition(new Vector3(-20, 0, 0), 1f, out var onCrateSpot));
        // Height 0 is the floor under the crate; a baked crate would have its top at 1.
        Assert.Equal(0f, onCrateSpot.Position.Y, 1);
        Assert.False(mesh.SamplePosition(new Vector3(0, 0, 0), 1f, out _)); // inside the wall
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-25, 0, 0), new Vector3(25, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The straight line is 50 m. Rounding a wall end at z = 20 takes at least 2 x 31.2 + 2,
        // about 64 m, so 60 separates the two.
        Assert.True(path.Length > 60f, $"path of {path.Length} m must go round the 40 m wall");
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
