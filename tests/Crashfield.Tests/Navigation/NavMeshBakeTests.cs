/*
 * Bakes small worlds into a NavMesh and checks which ground becomes walkable and which patches
 * join into one region. Worlds come from NavigationWorlds or from a ShapeNavigationSource filled
 * with boxes, and RegionAt tells which region a point belongs to. Region 0 stands for no walkable
 * ground, so tests that compare regions first rule out 0; otherwise two unwalkable points would
 * look connected. The last tests feed in unusable settings and check the values used instead,
 * along with the warnings logged.
 */
using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Navigation;

namespace Crashfield.Tests.Navigation;

public class NavMeshBakeTests
{
    [Fact]
    public void Bake_WallArena_EveryWalkableCellKeepsAgentRadiusFromWallAndBounds()
    {
        var mesh = NavigationWorlds.Wall();
        var grid = mesh.Grid;
        var radius = mesh.Settings.AgentRadius;

        for (var cell = 0; cell < grid.Count; cell++)
        {
            if (!grid.IsWalkable(cell))
            {
                continue;
            }

            var centre = grid.Centre(cell);
            // Distance from the cell centre to the wall's rectangle, 0 on an axis where the centre
            // lies within its span. A centre at (30.75, -1.75) has gaps of 0.75 and 0.75, about
            // 1.06 m in all, so it must not be walkable for a radius of 1.5.
            var gapX = MathF.Max(MathF.Max(-30f - centre.X, centre.X - 30f), 0f);
            var gapZ = MathF.Max(MathF.Max(-1f - centre.Z, centre.Z - 1f), 0f);
            Assert.True(MathF.Sqrt(gapX * gapX + gapZ * gapZ) >= radius - 1e-3f, $"cell at {centre} is too close to the wall");
            Assert.True(60f - MathF.Abs(centre.X) >= radius && 60f - MathF.Abs(centre.Z) >= radius, $"cell at {centre} is too close to the bounds");
        }
    }

    [Theory]
    [InlineData(0f, 2.75f)] // 1.75 m from the wall face: room enough
    [InlineData(35f, 0f)] // 5 m beyond the wall's end
    [InlineData(-40f, -50f)] // open floor
    public void Bake_WallArena_LeavesFreeGroundWalkable(float x, float z)
    {
        var mesh = NavigationWorlds.Wall();

        Assert.NotEqual(0, NavigationWorlds.RegionAt(mesh, new Vector3(x, 0f, z)));
    }

    [Fact]
    public void Bake_WallArena_IsOneRegionAndTheWallTopIsDropped()
    {
        var mesh = NavigationWorlds.Wall();

        Assert.Equal(1, mesh.RegionCount);
        // The floor is 4 m below this point and the reach is 1 m, so a hit could come only from
        // the top of the wall.
        Assert.False(mesh.SamplePosition(new Vector3(0f, 4f, 0f), 1f, out _));
    }

    // With 1 m cells a 34 degree ramp rises 0.67 m from cell to cell, more than the 0.5 m step:
    // only the slope-aware link rule keeps it connected.
    [Theory]
    [InlineData(10f, 0.5f, true)]
    [InlineData(25f, 0.5f, true)]
    [InlineData(34f, 0.5f, true)]
    [InlineData(34f, 1f, true)]
    [InlineData(40f, 0.5f, false)]
    [InlineData(40f, 1f, false)]
    [InlineData(60f, 0.5f, false)]
    public void Bake_Ramp_IsWalkableAndClimbsToThePlatformOnlyWithinTheSlopeLimit(float slopeDegrees, float cellSize, bool climbable)
    {
        var (mesh, length) = NavigationWorlds.RampToPlatform(slopeDegrees, cellSize: cellSize);
        var floor = NavigationWorlds.RegionAt(mesh, new Vector3(-20f, 0f, 0f));
        // The ramp climbs 5 m over a horizontal run of length, so its middle is 2.5 m up. This
        // region isn't checked against 0, because a ramp that is too steep may have no walkable
        // cells.
        var rampMiddle = NavigationWorlds.RegionAt(mesh, new Vector3(length / 2f, 2.5f, 0f));
        var platform = NavigationWorlds.RegionAt(mesh, new Vector3(length + 10f, 5f, 0f));

        Assert.NotEqual(0, floor);
        Assert.NotEqual(0, platform);
        Assert.Equal(climbable, rampMiddle == floor);
        Assert.Equal(climbable, platform == floor);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.8f, false)]
    [InlineData(2f, false)]
    public void Bake_Kerb_ConnectsOnlyUpToTheStepHeight(float kerbHeight, bool connected)
    {
        var source = new ShapeNavigationSource().AddBox(new Vector3(0f, 0f, -30f), new Vector3(30f, kerbHeight, 30f));
        var mesh = NavMesh.Bake(source, NavigationWorlds.Truck);

        var below = NavigationWorlds.RegionAt(mesh, new Vector3(-20f, 0f, 0f));
        var above = NavigationWorlds.RegionAt(mesh, new Vector3(15f, kerbHeight, 0f));

        Assert.NotEqual(0, below);
        Assert.NotEqual(0, above);
        // The step limit is inclusive: a kerb of exactly 0.5 m still joins the floor, while 0.8 m
        // makes the top a region of its own.
        Assert.Equal(connected, below == above);
    }

    [Fact]
    public void Bake_ThinPoleBetweenCellCentres_IsCaughtByTheHeadRoomCheck()
    {
        // 5 cm square pole that no downward cast at a cell centre (x = ... 0.25, 0.75 ...) hits.
        var source = new ShapeNavigationSource().AddBox(new Vector3(0.4f, 0f, 0.4f), new Vector3(0.45f, 5f, 0.45f));
        var mesh = NavMesh.Bake(source, NavigationWorlds.Truck);

        Assert.True(mesh.SamplePosition(new Vector3(0.425f, 0f, 0.425f), 10f, out var hit));
        // If the bake missed the pole, the ground at its foot would be walkable and the distance
        // close to 0. The bound sits a little under the 1.5 m truck radius to leave room for the
        // size of the cells.
        Assert.True(hit.Distance >= 1.2f, $"nearest walkable point is only {hit.Distance} m from the pole");
    }

    [Fact]
    public void Bake_PlatformWithoutAccess_IsItsOwnRegion()
    {
        var mesh = NavigationWorlds.PenAndPlatform();

        var floor = NavigationWorlds.RegionAt(mesh, Vector3.Zero);
        var pen = NavigationWorlds.RegionAt(mesh, new Vector3(30f, 0f, 30f));
        var platform = NavigationWorlds.RegionAt(mesh, new Vector3(-30f, 6f, 30f));

        Assert.Equal(3, mesh.RegionCount);
        // The total alone could be met by other patches, so the three sampled places must also
        // differ from each other and from 0.
        Assert.Equal(3, new[] { floor, pen, platform }.Distinct().Count());
        Assert.DoesNotContain(0, new[] { floor, pen, platform });
    }

    [Fact]
    public void Bake_UnusableSettings_FallBackToDefaultsWithWarnings()
    {
        using var log = Log.Capture();
        // Four faults, four warnings: a negative cell size, a NaN radius, a slope beyond 90
        // degrees, and bounds whose minimum x of 10 exceeds the maximum of -10. The bounds count
        // as one fault, although z is in order.
        var settings = new NavMeshBakeSettings
        {
            CellSize = -1f,
            AgentRadius = float.NaN,
            MaxSlopeDegrees = 120f,
            BoundsMin = new Vector3(10f, 0f, 10f),
            BoundsMax = new Vector3(-10f, 5f, 20f),
        };

        var mesh = NavMesh.Bake(new ShapeNavigationSource(), settings);

        var defaults = new NavMeshBakeSettings();
        Assert.Equal(defaults.CellSize, mesh.Settings.CellSize);
        Assert.Equal(defaults.AgentRadius, mesh.Settings.AgentRadius);
        Assert.Equal(defaults.MaxSlopeDegrees, mesh.Settings.MaxSlopeDegrees);
        Assert.Equal(defaults.BoundsMin, mesh.Settings.BoundsMin);
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Navigation bake:", StringComparison.Ordinal)));
        // No shape was added, yet the bake finds ground, and it forms a single region.
        Assert.Equal(1, mesh.RegionCount);
    }

    [Fact]
    public void Settings_HugeBoundsForTheCellSize_UseCoarserCellsWithinTheCellBudget()
    {
        using var log = Log.Capture();
        // At 0.05 m a square of 1000 m would need 20000 x 20000, or 400 million, cells.
        var settings = new NavMeshBakeSettings { CellSize = 0.05f, BoundsMin = new Vector3(-500f, -1f, -500f), BoundsMax = new Vector3(500f, 5f, 500f) };

        var usable = settings.Sanitised();

        // Rounds up per side, since a partly covered cell still counts.
        var cells = Math.Ceiling(1000.0 / usable.CellSize) * Math.Ceiling(1000.0 / usable.CellSize);
        // The lower bound matters as well: cells must grow no more than the budget demands, or
        // detail is lost for nothing.
        Assert.InRange(cells, NavMeshBakeSettings.MaxCells * 0.9, NavMeshBakeSettings.MaxCells);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
