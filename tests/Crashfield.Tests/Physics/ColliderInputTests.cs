/*
 * Checks that colliders given unusable input are dropped with a logged warning while the rest of
 * the physics world keeps working, and that an object's scale reaches its collider. Tests build
 * objects against a PhysicsScene made afresh for each test, then judge the outcome by captured log
 * messages, resting positions and raycasts.
 */
using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

using Physics = Crashfield.Engine.Physics.Physics;

public sealed class ColliderInputTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each row holds a label for the failure message, an action that adds the bad collider, and
    /// the start of the expected warning. The rows cover four points in one plane, too few points
    /// for a solid, an index of 7 with three vertices, and three points on one line, which enclose
    /// no area.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> BadShapes => new()
    {
        { "flat hull", go => go.AddComponent<ConvexMeshCollider>().Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0 } }, "ConvexMeshCollider on 'prop' cannot be built" },
        { "three points", go => go.AddComponent<ConvexMeshCollider>().Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, "ConvexMeshCollider on 'prop' has 3 points" },
        { "index out of range", go => go.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 }), "MeshCollider on 'prop' has no usable triangles" },
        { "only a line", go => go.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX }, new[] { 0, 1, 2 }), "MeshCollider on 'prop' has only degenerate triangles" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void BadShape_IsLeftOutWithAWarning_AndTheWorldGoesOn(string name, Action<GameObject> build, string warning)
    {
        using var log = Log.Capture();
        _scene.Ground();
        var prop = new GameObject("prop");
        prop.Transform.Position = new Vector3(0, 3, 0);
        build(prop);
        // Kinematic matters for the mesh rows: on a dynamic body a MeshCollider is refused with a
        // different warning, so the expected one might not appear.
        prop.AddComponent<Rigidbody>().IsKinematic = true;
        var box = _scene.Box("box", new Vector3(3, 2, 0));
        _scene.Run(60);

        Assert.True(log.Messages.Any(m => m.StartsWith(warning, StringComparison.Ordinal)), $"{name}: no warning");
        // The neighbouring box fell from height 2 and rests with its centre half its 1 m height
        // above the ground, which shows that the simulation kept running.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void MeshCollider_OnDynamicBody_LeftOutWithAWarning()
    {
        using var log = Log.Capture();
        var prop = new GameObject("ramp");
        // The order 0, 2, 1 makes the triangle face up, towards the ray cast below. That ray
        // passes through (0.2, 0.2), inside the triangle, so a miss means the mesh is absent, not
        // that the ray met its back or went past it.
        prop.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1 });
        prop.AddComponent<Rigidbody>();

        Assert.Contains(log.Messages, m => m.StartsWith("MeshCollider on 'ramp' belongs to a dynamic Rigidbody", StringComparison.Ordinal));
        Assert.False(Physics.Raycast(new Vector3(0.2f, 1, 0.2f), -Vector3.UnitY, 2f));
    }

    [Fact]
    public void ScaledObject_ScalesItsColliders()
    {
        var crate = _scene.Box("crate", new Vector3(0, 0, -10), mass: null);
        crate.Transform.LocalScale = new Vector3(1, 1, 4);
        _scene.Run(1);

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 20f));
        // The crate is 1 m deep and centred 10 m away; scaled by 4 its near face is at 10 - 2 = 8,
        // where an unscaled one would give 9.5.
        Assert.Equal(8f, hit.Distance, 3);
    }
}
