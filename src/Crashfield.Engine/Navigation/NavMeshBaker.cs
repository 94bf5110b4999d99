using System.Numerics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavGrid"/> from a <see cref="INavigationSource"/>: sample the ground at every cell
/// centre, keep cells that are flat enough and have head room, link neighbours whose heights continue
/// the ground (a step no taller than the step height on top of what the slopes predict), shrink the
/// walkable area by the agent radius away from blocked cells, ledges and the bounds, then label the
/// connected areas and drop the small ones.
/// </summary>
internal static class NavMeshBaker
{
    public static NavGrid Bake(INavigationSource source, NavMeshBakeSettings settings)
    {
        var min = settings.BoundsMin;
        var max = settings.BoundsMax;
        var cellSize = settings.CellSize;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize));
        var grid = new NavGrid(width, depth, cellSize, min.X, min.Z);

        var open = SampleCells(source, settings, grid);
        var rawLinks = LinkNeighbours(grid, open, settings.MaxStepHeight);
        var walkable = Erode(grid, open, rawLinks, settings.AgentRadius);
        LabelRegions(grid, walkable, rawLinks, settings.MinRegionArea);
        FinishLinks(grid, rawLinks, settings.MaxStepHeight);
        return grid;
    }

    /// <summary>Ground height and slope per cell; true where the ground is walkable and has head room.</summary>
    private static bool[] SampleCells(INavigationSource source, NavMeshBakeSettings settings, NavGrid grid)
    {
        var open = new bool[grid.Count];
        var minNormalY = MathF.Cos(settings.MaxSlopeDegrees * (MathF.PI / 180f));
        var maxGradient = MathF.Tan(settings.MaxSlopeDegrees * (MathF.PI / 180f));

        // The head-room box starts above the step height, and high enough that a walkable slope
        // under its corners does not count as an obstacle.
        var lift = MathF.Max(settings.MaxStepHeight, 0.5f * MathF.Sqrt(2f) * grid.CellSize * maxGradient + 0.01f);
        var roomHeight = MathF.Max(settings.AgentHeight - lift, 0.01f);
        var halfWidth = 0.5f * grid.CellSize;
        var top = settings.BoundsMax.Y;
        var drop = settings.BoundsMax.Y - settings.BoundsMin.Y;

        for (var z = 0; z < grid.Depth; z++)
        {
            var centreZ = grid.CentreZ(z);
            for (var x = 0; x < grid.Width; x++)
            {
                var centreX = grid.CentreX(x);
                var cell = grid.IndexOf(x, z);
                if (!source.SampleGround(centreX, centreZ, top, drop, out var ground)
                    || !float.IsFinite(ground.Height)
                    || ground.Height < settings.BoundsMin.Y || ground.Height > top)
                {
                    continue;
                }

                grid.Heights[cell] = ground.Height;
                var normal = ground.Normal.LengthSquared() > 0f ? Vector3.Normalize(ground.Normal) : Vector3.Zero;
                if (!(normal.Y >= minNormalY) || normal.Y <= 1e-4f)
                {
                    continue;
                }

                if (!source.IsClear(new Vector3(centreX, ground.Height + lift, centreZ), halfWidth, roomHeight))
                {
                    continue;
                }

                grid.GradientX[cell] = -normal.X / normal.Y;
                grid.GradientZ[cell] = -normal.Z / normal.Y;
                open[cell] = true;
            }
        }

        return open;
    }

    /// <summary>Orthogonal links (directions 0..3) between open cells whose heights continue the ground.</summary>
    private static byte[] LinkNeighbours(NavGrid grid, bool[] open, float maxStep)
    {
        var links = new byte[grid.Count];
        for (var z = 0; z < grid.Depth; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var cell = grid.IndexOf(x, z);
                if (!open[cell])
                {
                    continue;
                }

                // Link +X (0) and +Z (1) here and the opposite direction (2, 3) on the neighbour.
                for (var direction = 0; direction < 2; direction++)
                {
                    var nx = x + NavGrid.StepX(direction);
                    var nz = z + NavGrid.StepZ(direction);
                    if (nx >= grid.Width || nz >= grid.Depth)
                    {
                        continue;
                    }

                    var neighbour = grid.IndexOf(nx, nz);
                    if (open[neighbour] && Continues(grid, cell, neighbour, direction, maxStep))
                    {
                        links[cell] |= (byte)(1 << direction);
                        links[neighbour] |= (byte)(1 << (direction + 2));
                    }
                }
            }
        }

        return links;
    }

    /// <summary>
    /// True when the height change from <paramref name="from"/> to its neighbour in
    /// <paramref name="direction"/> differs from what the two ground slopes predict by no more than a step.
    /// </summary>
    private static bool Continues(NavGrid grid, int from, int to, int direction, float maxStep)
    {
        var runX = NavGrid.StepX(direction) * grid.CellSize;
        var runZ = NavGrid.StepZ(direction) * grid.CellSize;
        var predicted = 0.5f * ((grid.GradientX[from] + grid.GradientX[to]) * runX + (grid.GradientZ[from] + grid.GradientZ[to]) * runZ);
        return MathF.Abs(grid.Heights[to] - grid.Heights[from] - predicted) <= maxStep;
    }

    /// <summary>
    /// Open cells whose centre keeps <paramref name="radius"/> from every blocked cell (the whole cell
    /// square counts, since the obstacle may sit anywhere in it), every ledge (the face between two
    /// open but unlinked cells) and the edge of the grid.
    /// </summary>
    private static bool[] Erode(NavGrid grid, bool[] open, byte[] links, float radius)
    {
        var walkable = (bool[])open.Clone();
        if (radius <= 0f)
        {
            return walkable;
        }

        var cellSize = grid.CellSize;
        var limit = radius - 1e-3f * cellSize;
        var limitSquared = limit * limit;
        var reach = (int)MathF.Ceiling(radius / cellSize) + 1;

        for (var z = 0; z < grid.Depth; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var cell = grid.IndexOf(x, z);
                var x0 = grid.OriginX + x * cellSize;
                var z0 = grid.OriginZ + z * cellSize;
                if (!open[cell])
                {
                    if (HasOpenNeighbour(grid, open, x, z))
                    {
                        ClearAround(grid, walkable, x, z, reach, x0, x0 + cellSize, z0, z0 + cellSize, limitSquared);
                    }

                    continue;
                }

                if (x + 1 < grid.Width && open[cell + 1] && (links[cell] & 1) == 0)
                {
                    var face = x0 + cellSize;
                    ClearAround(grid, walkable, x, z, reach, face, face, z0, z0 + cellSize, limitSquared);
                }

                if (z + 1 < grid.Depth && open[cell + grid.Width] && (links[cell] & 2) == 0)
                {
                    var face = z0 + cellSize;
                    ClearAround(grid, walkable, x, z, reach, x0, x0 + cellSize, face, face, limitSquared);
                }

                var toEdgeX = MathF.Min(x + 0.5f, grid.Width - x - 0.5f) * cellSize;
                var toEdgeZ = MathF.Min(z + 0.5f, grid.Depth - z - 0.5f) * cellSize;
                if (MathF.Min(toEdgeX, toEdgeZ) < limit)
                {
                    walkable[cell] = false;
                }
            }
        }

        return walkable;
    }

    private static bool HasOpenNeighbour(NavGrid grid, bool[] open, int x, int z)
    {
        for (var nz = Math.Max(z - 1, 0); nz <= Math.Min(z + 1, grid.Depth - 1); nz++)
        {
            for (var nx = Math.Max(x - 1, 0); nx <= Math.Min(x + 1, grid.Width - 1); nx++)
            {
                if (open[grid.IndexOf(nx, nz)])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Marks not walkable every cell near (x, z) whose centre is closer than the limit to the box.</summary>
    private static void ClearAround(NavGrid grid, bool[] walkable, int x, int z, int reach, float minX, float maxX, float minZ, float maxZ, float limitSquared)
    {
        for (var nz = Math.Max(z - reach, 0); nz <= Math.Min(z + reach, grid.Depth - 1); nz++)
        {
            var centreZ = grid.CentreZ(nz);
            var gapZ = MathF.Max(MathF.Max(minZ - centreZ, centreZ - maxZ), 0f);
            for (var nx = Math.Max(x - reach, 0); nx <= Math.Min(x + reach, grid.Width - 1); nx++)
            {
                var centreX = grid.CentreX(nx);
                var gapX = MathF.Max(MathF.Max(minX - centreX, centreX - maxX), 0f);
                if (gapX * gapX + gapZ * gapZ < limitSquared)
                {
                    walkable[grid.IndexOf(nx, nz)] = false;
                }
            }
        }
    }

    /// <summary>Flood-fills linked walkable cells into regions 1..n, dropping regions below the minimum area.</summary>
    private static void LabelRegions(NavGrid grid, bool[] walkable, byte[] links, float minArea)
    {
        var labels = grid.Regions;
        var stack = new int[grid.Count];
        var sizes = new List<int> { 0 };
        for (var seed = 0; seed < grid.Count; seed++)
        {
            if (!walkable[seed] || labels[seed] != 0)
            {
                continue;
            }

            var label = sizes.Count;
            var size = 0;
            var top = 0;
            stack[top++] = seed;
            labels[seed] = label;
            while (top > 0)
            {
                var cell = stack[--top];
                size++;
                for (var direction = 0; direction < 4; direction++)
                {
                    if ((links[cell] & (1 << direction)) == 0)
                    {
                        continue;
                    }

                    var neighbour = cell + grid.NeighbourOffset(direction);
                    if (walkable[neighbour] && labels[neighbour] == 0)
                    {
                        labels[neighbour] = label;
                        stack[top++] = neighbour;
                    }
                }
            }

            sizes.Add(size);
        }

        var minCells = minArea / (grid.CellSize * grid.CellSize);
        var renumbered = new int[sizes.Count];
        var next = 0;
        for (var label = 1; label < sizes.Count; label++)
        {
            renumbered[label] = sizes[label] >= minCells ? ++next : 0;
        }

        for (var cell = 0; cell < grid.Count; cell++)
        {
            labels[cell] = renumbered[labels[cell]];
        }
    }

    /// <summary>
    /// Final link masks between walkable cells. A diagonal link needs both orthogonal routes around it,
    /// so nothing moves diagonally past a blocked corner.
    /// </summary>
    private static void FinishLinks(NavGrid grid, byte[] rawLinks, float maxStep)
    {
        var links = grid.Links;
        for (var cell = 0; cell < grid.Count; cell++)
        {
            if (!grid.IsWalkable(cell))
            {
                continue;
            }

            for (var direction = 0; direction < 4; direction++)
            {
                if ((rawLinks[cell] & (1 << direction)) != 0 && grid.IsWalkable(cell + grid.NeighbourOffset(direction)))
                {
                    links[cell] |= (byte)(1 << direction);
                }
            }
        }

        for (var cell = 0; cell < grid.Count; cell++)
        {
            if (!grid.IsWalkable(cell))
            {
                continue;
            }

            for (var direction = 4; direction < NavGrid.DirectionCount; direction++)
            {
                var alongX = NavGrid.StepX(direction) > 0 ? 0 : 2;
                var alongZ = NavGrid.StepZ(direction) > 0 ? 1 : 3;
                var sideX = cell + grid.NeighbourOffset(alongX);
                var sideZ = cell + grid.NeighbourOffset(alongZ);
                if (grid.HasLink(cell, alongX) && grid.HasLink(sideX, alongZ)
                    && grid.HasLink(cell, alongZ) && grid.HasLink(sideZ, alongX)
                    && Continues(grid, cell, cell + grid.NeighbourOffset(direction), direction, maxStep))
                {
                    links[cell] |= (byte)(1 << direction);
                }
            }
        }
    }
}
