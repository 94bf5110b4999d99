/*
 * Builds each arena in a headless host and checks that it is closed at its edges, can be driven
 * from the start to its open spots, and has its own look. Load registers and loads a scene, steps
 * one frame and hands back the ArenaLayout. Raycasts, navigation bakes and RenderSettings then
 * work on what that scene put into the world, so Load has to come first in each test. Bake adds a
 * navigation mesh made from the loaded colliders.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Arenas;
using Xunit.Abstractions;

namespace Crashfield.Tests.Game.Content;

public sealed class ArenaSceneryTests : IDisposable
{
    /// <summary>
    /// Steps of 0.02 s make 50 frames to a second of game time.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);
    private readonly ITestOutputHelper _output;

    public ArenaSceneryTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _host.Dispose();

    private ArenaLayout Load(int environment)
    {
        ArenaLayout layout = null!;
        // The builder runs only when the scene is loaded, and that is when layout gets its value.
        // Registering on each call lets the builder capture the environment asked for this time.
        SceneManager.Register("arena", () => layout = ArenaScenery.Build(environment).GetComponent<ArenaLayout>()!);
        _host.LoadScene("arena");
        _host.RunFrames(1);
        return layout;
    }

    private NavMesh Bake(ArenaLayout layout)
    {
        // The source is the physics world, so the arena's colliders must already be loaded. The
        // counts go to the test output, where they help to explain a failed check.
        var mesh = NavMesh.Bake(new PhysicsNavigationSource(), layout.Navigation);
        _output.WriteLine($"{layout.DisplayName}: {mesh.WalkableCellCount} walkable cells in {mesh.RegionCount} regions");
        return mesh;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Arena_RaysFromTheMiddleOutwards_AllHitAWallBeforeTheEdgeOfTheWorld(int environment)
    {
        var layout = Load(environment);

        for (int i = 0; i < 72; i++)
        {
            // 72 rays lie 5 degrees apart: i = 18 gives 90 degrees, which points along +Z.
            float angle = MathF.Tau * i / 72f;
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            foreach (float height in new[] { 0.6f, 3f })
            {
                // The corner of a square lies about 1.41 half-sizes from its middle, so the limit
                // of 1.5 leaves room for corners. The ray reaches on to 1.6, so a wall slightly
                // too far out is still hit and then fails on its distance.
                bool hit = Crashfield.Engine.Physics.Physics.Raycast(new Vector3(0f, height, 0f), direction, out var info, layout.HalfSize * 1.6f);
                Assert.True(hit, $"{layout.DisplayName}: nothing stops a truck heading {angle * 180f / MathF.PI:0} degrees at {height} m");
                Assert.True(info.Distance <= layout.HalfSize * 1.5f);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Arena_NavigationBake_CoversTheStartAndEverySpotAndLinksThem(int environment)
    {
        var layout = Load(environment);
        var mesh = Bake(layout);

        Assert.True(mesh.WalkableCellCount > 10000);
        var path = new NavMeshPath();
        // Paths run between points snapped to the mesh: the start may be up to 2 m off it, a spot
        // up to 3 m.
        Assert.True(mesh.SamplePosition(layout.PlayerStart, 2f, out var start), $"{layout.DisplayName}: the start is off the mesh");
        foreach (var spot in layout.OpenSpots)
        {
            Assert.True(mesh.SamplePosition(spot, 3f, out var hit), $"{layout.DisplayName}: {spot} is off the mesh");
            // The call must succeed and the path must also be Complete, so a spot that can only be
            // approached part of the way fails.
            Assert.True(mesh.CalculatePath(start.Position, hit.Position, path) && path.Status == NavMeshPathStatus.Complete,
                $"{layout.DisplayName}: no way from the start to {spot}");
        }
    }

    /// <summary>What an arena draws from afar keeps the near mesh's box and texture mapping, with fewer triangles, and takes over only where small edges no longer show.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Arena_FarStandIns_KeepTheShapeWithFewerTriangles(int environment)
    {
        var layout = Load(environment);
        var renderers = new List<MeshRenderer>();
        layout.GameObject.GetComponentsInChildren(renderers);
        var far = renderers.Where(r => r.FarMesh is not null).ToList();

        // Without this, an arena with no far meshes would pass, since the loop below would check
        // nothing.
        Assert.NotEmpty(far);
        foreach (var renderer in far)
        {
            var (near, plain) = (renderer.Mesh!, renderer.FarMesh!);
            Assert.True(plain.TriangleCount < near.TriangleCount, $"{layout.DisplayName}: {near.Name} from afar has {plain.TriangleCount} triangles, near {near.TriangleCount}");
            Assert.True(Vector3.Distance(near.Bounds.Min, plain.Bounds.Min) < 0.01f && Vector3.Distance(near.Bounds.Max, plain.Bounds.Max) < 0.01f, $"{layout.DisplayName}: {near.Name} changes size from afar");
            Assert.InRange(renderer.FarDistance, 20f, 1000f);
        }

        // A block's faces map the texture in metres near and far, so a tiled wall does not shift as it switches.
        var block = far.Where(r => r.FarMesh!.Name == "Block far").MinBy(r => r.FarDistance)!;
        // The block compared is the one that switches nearest to the viewer, where a shift would
        // show most. Both meshes are read at the top corner with the greatest x and z.
        var nearUv = UvAt(block.Mesh!, block.Mesh!.Bounds.Max);
        var farUv = UvAt(block.FarMesh!, block.FarMesh!.Bounds.Max);
        Assert.True(Vector2.Distance(nearUv, farUv) < 0.3f, $"texture at the block's corner: {nearUv} near, {farUv} far");
    }

    /// <summary>The texture coordinates of the +Y face's vertex nearest <paramref name="point"/>.</summary>
    private static Vector2 UvAt(Mesh mesh, Vector3 point)
    {
        // The mesh needs at least one vertex whose normal points up, since best stays -1 until one
        // is found and cannot be used as an index. Among equally near vertices the first one wins.
        int best = -1;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Normals[i].Y > 0.99f && (best < 0 || Vector3.Distance(mesh.Vertices[i], point) < Vector3.Distance(mesh.Vertices[best], point)))
            {
                best = i;
            }
        }

        return mesh.Uvs[best];
    }

    [Fact]
    public void Junkyard_KillPit_IsOpenDownToItsFloor()
    {
        var layout = Load(2);

        Assert.NotNull(layout.KillPitCentre);
        var centre = layout.KillPitCentre!.Value;
        // The ray starts 5 m up and goes straight down, so anything covering the pit would stop it
        // above the -5 m asked for below.
        Assert.True(Crashfield.Engine.Physics.Physics.Raycast(new Vector3(centre.X, 5f, centre.Z), -Vector3.UnitY, out var hit, 30f));
        Assert.True(hit.Point.Y < -5f, $"the pit floor is at {hit.Point.Y:0.0} m");
    }

    [Fact]
    public void Arenas_SwitchedOnInTurn_EachSetsItsOwnSkyAndFog()
    {
        var looks = new List<(Color Horizon, float FogEnd, float Clouds)>();
        for (int e = 0; e < ArenaScenery.Count; e++)
        {
            Load(e);
            var settings = RenderSettings.Current;
            Assert.True(settings.FogEnabled);
            Assert.NotNull(settings.CloudTexture);
            Assert.NotNull(RenderRegistry.Current.Sun);
            // Read straight after each load, as the next arena replaces the settings. Two arenas
            // count as alike only if horizon colour, fog end and cloud cover all match.
            looks.Add((settings.HorizonColor, settings.FogEnd, settings.CloudCover));
        }

        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Stadium_Stands_PublishTheCrowdMaterialAndItsFrames()
    {
        var layout = Load(0);

        Assert.NotNull(layout.AudienceMaterial);
        Assert.True(layout.AudienceTextures.Length >= 2);
        // Taken before time runs on, to compare with the frame shown later. A change needs at
        // least two frames, hence the length check.
        var first = layout.AudienceMaterial!.MainTexture;
        Assert.Contains(first, layout.AudienceTextures);

        // The crowd cheers: two seconds later the stands show another frame.
        _host.RunSeconds(2.2f);
        Assert.NotSame(first, layout.AudienceMaterial.MainTexture);
    }

    /// <summary>A truck flung high over an arena's edge meets a wall: none can land beyond the walls and cliffs.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryWayOutAboveTheWalls_IsClosed(int arena)
    {
        float half = Load(arena).HalfSize;
        foreach (var way in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(-1f, 0f, -1f)) })
        {
            foreach (float height in new[] { 12f, 30f })
            {
                // Each ray starts 10 m short of the half-size. With a half-size of 100, it begins
                // 90 m out along an axis, and on the diagonal at about 63.6 m in both x and z,
                // from where 60 m more reach about 106 m.
                var from = (way * (half - 10f)) + (Vector3.UnitY * height);
                Assert.True(Crashfield.Engine.Physics.Physics.Raycast(from, way, out var hit, 60f), $"arena {arena}: open towards {way} at {height} m");
                // The larger of |x| and |z| measures distance from the middle in a square arena,
                // so one limit serves the sides and the corner alike.
                Assert.True(MathF.Max(MathF.Abs(hit.Point.X), MathF.Abs(hit.Point.Z)) <= half + 0.5f, $"arena {arena}: towards {way} at {height} m the way is closed only at {hit.Point}");
            }
        }
    }
}
