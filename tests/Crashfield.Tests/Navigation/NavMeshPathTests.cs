/*
 * Checks the paths that NavMesh.CalculatePath writes into a NavMeshPath owned by the caller: their
 * status, corners and length. Complete means the target was reached, Partial that the path ends at
 * the nearest reachable point, and Invalid that no path could start. CalculatePath returns true
 * for Partial as well, so callers must read Status to tell the two apart. Several tests
 * cross-check the corners with SamplePosition and Raycast on the same mesh, and the last one
 * requires repeated queries to allocate nothing.
 */
using System.Numerics;
using Crashfield.Engine.Navigation;

namespace Crashfield.Tests.Navigation;

public class NavMeshPathTests
{
    private static readonly Vector3 BeforeWall = new(0f, 0f, -40f);
    private static readonly Vector3 BehindWall = new(0f, 0f, 40f);

    [Fact]
    public void CalculatePath_OpenFloor_IsOneStraightLeg()
    {
        var mesh = NavigationWorlds.Flat();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(-40f, 1f, -30f), new Vector3(45f, 0f, 35f), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The start was given 1 m above the floor, but the first corner lies on the ground.
        Assert.Equal(new[] { new Vector3(-40f, 0f, -30f), new Vector3(45f, 0f, 35f) }, path.Corners.ToArray());
    }

    [Fact]
    public void CalculatePath_WallBetween_GoesAroundItAndReachesThePoint80mAway()
    {
        var mesh = NavigationWorlds.Wall();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(BeforeWall, BehindWall, path));

        var corners = path.Corners.ToArray();
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(BeforeWall, corners[0]);
        Assert.Equal(BehindWall, corners[^1]);
        Assert.InRange(corners.Length, 3, 6);

        // Around the wall's end (x = +-30) with room for the truck, and close to the shortest way.
        var detour = corners.Max(c => MathF.Abs(c.X));
        // The wall ends at x = 30 and the truck needs 1.5 m beside it, so a path must swing out to
        // about 31.5.
        Assert.InRange(detour, 31.4f, 34f);
        // Two slanted legs from (0, -40) to (31.5, -2.5) and their mirror image, plus 5 m past the
        // wall's end: 2 x 48.97 + 5 = 102.95. Half a metre below is allowed because the walkable
        // edge may round the corner more tightly; 3 % above allows for the grid.
        var shortest = 2f * MathF.Sqrt(31.5f * 31.5f + 37.5f * 37.5f) + 5f;
        Assert.InRange(path.Length, shortest - 0.5f, shortest * 1.03f);
    }

    [Fact]
    public void CalculatePath_WallBetween_EveryCornerIsWalkableAndEveryLegIsClear()
    {
        var mesh = NavigationWorlds.Wall();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(BeforeWall, BehindWall, path));

        var corners = path.Corners.ToArray();
        foreach (var corner in corners)
        {
            // The tiny reach means the corner itself must be on the mesh, not merely near it.
            Assert.True(mesh.SamplePosition(corner, 1e-3f, out _), $"corner {corner} is not on walkable ground");
        }

        for (var i = 1; i < corners.Length; i++)
        {
            Assert.False(mesh.Raycast(corners[i - 1], corners[i], out var hit), $"leg {i} is blocked at {hit.Position}");
        }
    }

    [Fact]
    public void CalculatePath_DiagonalGapBetweenTwoBlocks_DoesNotCutTheCorner()
    {
        // Two blocks that touch only at the point (1, 1): a diagonal step through it would be 1.4 m.
        var source = new ShapeNavigationSource()
            .AddBox(new Vector3(0f, 0f, 0f), new Vector3(1f, 3f, 1f))
            .AddBox(new Vector3(1f, 0f, 1f), new Vector3(2f, 3f, 2f));
        // Cells of 1 m line up with the block edges, and a zero radius keeps erosion from closing
        // the gap, so just the corner rule can forbid the diagonal step.
        var settings = new NavMeshBakeSettings
        {
            CellSize = 1f,
            AgentRadius = 0f,
            BoundsMin = new Vector3(-4f, -1f, -4f),
            BoundsMax = new Vector3(6f, 5f, 6f),
        };
        var mesh = NavMesh.Bake(source, settings);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(1.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 1.5f), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The shortest way round one block hugs three of its corners: 0.71 + 1 + 1 + 0.71, about
        // 3.4 m.
        Assert.True(path.Length > 3f, $"path of {path.Length} m squeezed between the blocks");
        Assert.True(mesh.Raycast(new Vector3(1.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 1.5f), out _));
    }

    [Theory]
    [InlineData(30f, 0f, 30f, 9f)] // the middle of the closed pen
    [InlineData(-30f, 6f, 30f, 9f)] // on the platform nobody can drive up to
    public void CalculatePath_UnreachableTarget_IsPartialAndEndsAtTheNearestReachablePoint(float x, float y, float z, float minGap)
    {
        var mesh = NavigationWorlds.PenAndPlatform();
        var path = new NavMeshPath();
        var target = new Vector3(x, y, z);

        Assert.True(mesh.CalculatePath(Vector3.Zero, target, path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // The end must be in the region the path started from, or it would claim a point the truck
        // can't get to.
        Assert.Equal(NavigationWorlds.RegionAt(mesh, Vector3.Zero), NavigationWorlds.RegionAt(mesh, end));
        // Measured on the ground plane, so the platform's 6 m of height doesn't add to the gap.
        var gap = new Vector2(end.X - x, end.Z - z).Length();
        Assert.InRange(gap, minGap, 13f);
    }

    [Fact]
    public void CalculatePath_StartFarFromWalkableGround_IsInvalid()
    {
        var mesh = NavigationWorlds.Wall();
        var path = new NavMeshPath();
        // Fills the path first, so that the failed query below has to clear old corners and not
        // just leave an empty path empty.
        Assert.True(mesh.CalculatePath(BeforeWall, BehindWall, path));

        Assert.False(mesh.CalculatePath(new Vector3(0f, 20f, -40f), BehindWall, path));

        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void CalculatePath_StartBesideTheWall_SnapsOntoWalkableGround()
    {
        var mesh = NavigationWorlds.Wall();
        var path = new NavMeshPath();

        // A truck pressed against the wall stands in the eroded band.
        Assert.True(mesh.CalculatePath(new Vector3(0f, 1f, -1.5f), BehindWall, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The start at z = -1.5 is half a metre from the wall face; walkable ground begins near
        // -2.5, and the path starts there.
        Assert.InRange(path.Corners[0].Z, -2.8f, -2.2f);
    }

    [Fact]
    public void CalculatePath_AfterWarmUp_AllocatesNothing()
    {
        var mesh = NavigationWorlds.PenAndPlatform();
        var path = new NavMeshPath();
        var targets = new[]
        {
            new Vector3(50f, 0f, 50f), new Vector3(-50f, 0f, -45f), new Vector3(30f, 0f, 30f),
            new Vector3(-30f, 6f, 30f), new Vector3(0f, 0f, 55f), new Vector3(10f, 0f, 30f),
        };
        var from = new Vector3(-5f, 0f, -50f);
        // Runs each kind of query on each target once, so that buffers and compiled code are in
        // place before counting. The targets include the pen and the platform, so partial paths
        // are covered too.
        foreach (var target in targets)
        {
            mesh.CalculatePath(from, target, path);
            mesh.Raycast(from, target, out _);
            mesh.SamplePosition(target, 10f, out _);
        }

        // The fewest bytes of three tries: a query that allocates does so every time, while the runtime's own
        // one-off work on the thread (it showed once in a few hundred full runs) lands in one try at most.
        long fewest = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Each attempt makes 20 x 6 x 3 = 360 queries, so even one small allocation per query
            // would show.
            for (var round = 0; round < 20; round++)
            {
                foreach (var target in targets)
                {
                    mesh.CalculatePath(from, target, path);
                    mesh.Raycast(from, target, out _);
                    mesh.SamplePosition(target, 10f, out _);
                }
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        // Guards against a hollow pass: the last query must have produced a real path.
        Assert.True(path.CornerCount >= 2);
    }
}
