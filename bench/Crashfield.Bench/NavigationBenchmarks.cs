/*
 * Times baking a navigation mesh, finding a path and looking up the nearest point, all on one
 * generated arena. Setup builds the arena and a mesh for each CellSize and throws unless the path
 * is complete, so the path benchmark does not time a failed search. The queries then reuse that
 * mesh and one path object, while Bake makes a new mesh on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Navigation;

namespace Crashfield.Bench;

/// <summary>
/// Navigation on a 120 x 120 m arena: fenced, a 30 m wall across the middle and 40 crates and
/// blocks scattered around (fixed seed). Bake time, one 80 m path query around the wall, and the
/// 10 m nearest-point lookup that opponent spawning uses.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBenchmarks
{
    /// <summary>
    /// The middle wall spans z -15 to 15 at x = 0, so the straight line between these points is
    /// blocked and the path must bend round an end of it.
    /// </summary>
    private static readonly Vector3 PathStart = new(-40f, 0f, 0f);
    private static readonly Vector3 PathEnd = new(40f, 0f, 0f);

    private readonly NavMeshPath _path = new();
    private ShapeNavigationSource _arena = null!;
    private NavMeshBakeSettings _settings = null!;
    private NavMesh _mesh = null!;
    private Vector3 _insideCrate;

    [Params(0.5f, 1f)]
    public float CellSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _arena = BuildArena(out _insideCrate);
        _settings = new NavMeshBakeSettings { CellSize = CellSize };
        _mesh = NavMesh.Bake(_arena, _settings);
        if (!_mesh.CalculatePath(PathStart, PathEnd, _path) || _path.Status != NavMeshPathStatus.Complete)
        {
            throw new InvalidOperationException("the benchmark arena has no complete path");
        }
    }

    [Benchmark]
    public NavMesh Bake() => NavMesh.Bake(_arena, _settings);

    [Benchmark]
    public int PathQuery80m()
    {
        _mesh.CalculatePath(PathStart, PathEnd, _path);
        // Returning a value that depends on the query keeps the work from being optimised away.
        return _path.CornerCount;
    }

    [Benchmark]
    public bool SamplePosition10m() => _mesh.SamplePosition(_insideCrate, 10f, out _);

    private static ShapeNavigationSource BuildArena(out Vector3 insideCrate)
    {
        const float half = 60f;
        var arena = new ShapeNavigationSource()
            .AddBox(new Vector3(-half, 0f, -half), new Vector3(half, 5f, -half + 1f))
            .AddBox(new Vector3(-half, 0f, half - 1f), new Vector3(half, 5f, half))
            .AddBox(new Vector3(-half, 0f, -half), new Vector3(-half + 1f, 5f, half))
            .AddBox(new Vector3(half - 1f, 0f, -half), new Vector3(half, 5f, half))
            .AddBox(new Vector3(-1f, 0f, -15f), new Vector3(1f, 4f, 15f));

        // Crates keep clear of the path's two ends so that both stay on open ground.
        var random = new Random(20240611);
        insideCrate = Vector3.Zero;
        var placed = 0;
        while (placed < 40)
        {
            var size = new Vector3(1f + random.NextSingle() * 5f, 1f + random.NextSingle() * 3f, 1f + random.NextSingle() * 5f);
            // The corner lies between -52 and 52 and a crate is under 6 m wide, so it ends before
            // 58, inside the fence's inner face at 59.
            var min = new Vector3(random.NextSingle() * 104f - 52f, 0f, random.NextSingle() * 104f - 52f);
            var centre = min + size / 2f;
            if (Vector2.Distance(new(centre.X, centre.Z), new(PathStart.X, PathStart.Z)) < 8f
                || Vector2.Distance(new(centre.X, centre.Z), new(PathEnd.X, PathEnd.Z)) < 8f)
            {
                // A rejected crate is not counted but has used up random numbers, so changing the
                // 8 m limit moves the crates that follow.
                continue;
            }

            arena.AddBox(min, min + size);
            // Overwritten for each crate, so the last one placed is the lookup's starting point.
            insideCrate = centre with { Y = 0f };
            placed++;
        }

        return arena;
    }
}
