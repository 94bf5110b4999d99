using System.Numerics;
using Crashfield.Engine.Navigation;

namespace Crashfield.Tests.Navigation;

/// <summary>Small analytic arenas (120 x 120 m unless said otherwise) baked with the truck defaults.</summary>
internal static class NavigationWorlds
{
    public static readonly NavMeshBakeSettings Truck = new();

    /// <summary>Bare floor at height 0.</summary>
    public static NavMesh Flat() => NavMesh.Bake(new ShapeNavigationSource(), Truck);

    /// <summary>A 4 m high, 2 m thick wall across the middle: x in [-30, 30], z in [-1, 1].</summary>
    public static ShapeNavigationSource WallSource() =>
        new ShapeNavigationSource().AddBox(new Vector3(-30f, 0f, -1f), new Vector3(30f, 4f, 1f));

    public static NavMesh Wall() => NavMesh.Bake(WallSource(), Truck);

    /// <summary>A 4 x 4 m pillar, 6 m tall, at the origin; its top is too small to keep.</summary>
    public static NavMesh Pillar() =>
        NavMesh.Bake(new ShapeNavigationSource().AddBox(new Vector3(-2f, 0f, -2f), new Vector3(2f, 6f, 2f)), Truck);

    /// <summary>
    /// A closed 20 x 20 m pen (1 m thick, 4 m high walls) around (30, 0, 30), and a 20 x 20 m platform
    /// 6 m up around (-30, 0, 30) with no way up.
    /// </summary>
    public static NavMesh PenAndPlatform() =>
        NavMesh.Bake(
            new ShapeNavigationSource()
                .AddBox(new Vector3(20f, 0f, 20f), new Vector3(40f, 4f, 21f))
                .AddBox(new Vector3(20f, 0f, 39f), new Vector3(40f, 4f, 40f))
                .AddBox(new Vector3(20f, 0f, 21f), new Vector3(21f, 4f, 39f))
                .AddBox(new Vector3(39f, 0f, 21f), new Vector3(40f, 4f, 39f))
                .AddBox(new Vector3(-40f, 0f, 20f), new Vector3(-20f, 6f, 40f)),
            Truck);

    /// <summary>
    /// A 12 m wide ramp climbing along +X from the floor at x = 0 to <paramref name="height"/> at the
    /// given slope, onto a 20 x 20 m platform of that height.
    /// </summary>
    public static (NavMesh Mesh, float RampLength) RampToPlatform(float slopeDegrees, float height = 5f, float cellSize = 0.5f)
    {
        var length = height / MathF.Tan(slopeDegrees * MathF.PI / 180f);
        var source = new ShapeNavigationSource()
            .AddRamp(new Vector2(0f, -6f), new Vector2(length, 6f), 0f, height, alongX: true)
            .AddBox(new Vector3(length, 0f, -10f), new Vector3(length + 20f, height, 10f));
        return (NavMesh.Bake(source, Truck with { CellSize = cellSize, BoundsMax = new Vector3(80f, 30f, 60f) }), length);
    }

    public static int RegionAt(NavMesh mesh, Vector3 point) =>
        mesh.SamplePosition(point, 0.5f, out var hit) ? hit.Region : 0;
}
