using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// A walkable height grid baked from the static world, with nearest-point sampling, A* path queries and
/// straight-line walkability. Queries share scratch buffers and allocate nothing in steady state; call
/// them from one thread (the main thread).
/// </summary>
public sealed class NavMesh
{
    /// <summary>Default for <see cref="PathSnapDistance"/>: a truck's centre beside a wall is this close to walkable ground.</summary>
    public const float DefaultPathSnapDistance = 4f;

    private readonly NavGrid _grid;
    private readonly GridPathFinder _finder;
    private float _pathSnapDistance = DefaultPathSnapDistance;

    private NavMesh(NavGrid grid, NavMeshBakeSettings settings)
    {
        _grid = grid;
        _finder = new GridPathFinder(grid);
        Settings = settings;
        for (var cell = 0; cell < grid.Count; cell++)
        {
            if (grid.IsWalkable(cell))
            {
                WalkableCellCount++;
                RegionCount = Math.Max(RegionCount, grid.Regions[cell]);
            }
        }
    }

    /// <summary>The settings actually used (unusable values already replaced by defaults).</summary>
    public NavMeshBakeSettings Settings { get; }

    /// <summary>Cells along X.</summary>
    public int Width => _grid.Width;

    /// <summary>Cells along Z.</summary>
    public int Depth => _grid.Depth;

    public float CellSize => _grid.CellSize;

    public int WalkableCellCount { get; }

    /// <summary>Number of separate walkable areas; a path never leaves the area it starts in.</summary>
    public int RegionCount { get; }

    /// <summary>
    /// How far (metres, 3D) the start of a path may be from walkable ground, and the end from the
    /// reachable ground, for the path to count as starting there and reaching its target.
    /// </summary>
    public float PathSnapDistance
    {
        get => _pathSnapDistance;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _pathSnapDistance = value;
            }
            else
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Navigation: path snap distance {value} is not usable, keeping {_pathSnapDistance}"));
            }
        }
    }

    internal NavGrid Grid => _grid;

    /// <summary>Bakes the grid described by <paramref name="settings"/> (defaults when null) from <paramref name="source"/>.</summary>
    public static NavMesh Bake(INavigationSource source, NavMeshBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var usable = (settings ?? new NavMeshBakeSettings()).Sanitised();
        var mesh = new NavMesh(NavMeshBaker.Bake(source, usable), usable);
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Navigation: baked {mesh.Width} x {mesh.Depth} cells of {mesh.CellSize} m, {mesh.WalkableCellCount} walkable in {mesh.RegionCount} regions"));
        return mesh;
    }

    /// <summary>
    /// Finds the walkable point nearest to <paramref name="point"/> (3D distance) no farther than
    /// <paramref name="maxDistance"/> metres. False, with a default hit, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        if (!(maxDistance >= 0f) || !IsFinite(point) || !FindNearest(point, maxDistance, 0, out var cell, out var position, out var distance))
        {
            hit = default;
            return false;
        }

        hit = new NavMeshHit(position, _grid.SurfaceNormal(cell), distance, _grid.Regions[cell]);
        return true;
    }

    /// <summary>
    /// Computes a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>
    /// (its buffers are reused). The start snaps to walkable ground within <see cref="PathSnapDistance"/>,
    /// else the path is <see cref="NavMeshPathStatus.Invalid"/> and the call returns false. When the
    /// target's walkable ground is not reachable from the start, the path is
    /// <see cref="NavMeshPathStatus.Partial"/> and ends at the reachable point nearest to the target.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!IsFinite(from) || !IsFinite(to) || !FindNearest(from, _pathSnapDistance, 0, out var startCell, out var startPoint, out _))
        {
            return false;
        }

        var region = _grid.Regions[startCell];
        var status = NavMeshPathStatus.Complete;
        if (!FindNearest(to, _pathSnapDistance, 0, out var goalCell, out var goalPoint, out _) || _grid.Regions[goalCell] != region)
        {
            status = NavMeshPathStatus.Partial;
            FindNearest(to, float.PositiveInfinity, region, out goalCell, out goalPoint, out _);
        }

        if (!_finder.FindPath(startCell, startPoint, goalCell, goalPoint, path))
        {
            Log.Error("Navigation: no path between two cells of the same region");
            path.Clear();
            return false;
        }

        path.Status = status;
        return true;
    }

    /// <summary>
    /// Follows the straight line from <paramref name="from"/> to <paramref name="to"/> over walkable
    /// ground (horizontally; heights follow the ground). True when something blocks it, with
    /// <paramref name="hit"/> at the last walkable point; false when the whole line is walkable, with
    /// <paramref name="hit"/> at the end. A start off walkable ground counts as blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        if (!IsFinite(from) || !IsFinite(to) || !_grid.TryGetCell(from.X, from.Z, out var startCell) || !_grid.IsWalkable(startCell))
        {
            hit = new NavMeshHit(from, Vector3.Zero, 0f, 0);
            return true;
        }

        if (_grid.TraceLine(startCell, from.X, from.Z, to.X, to.Z, out var lastCell, out var t, out var direction))
        {
            var length = new Vector2(to.X - from.X, to.Z - from.Z).Length();
            hit = new NavMeshHit(to with { Y = _grid.SurfaceHeight(lastCell, to.X, to.Z) }, Vector3.Zero, length, _grid.Regions[lastCell]);
            return false;
        }

        // Stop a hair short of the edge, so that a line to the hit point is walkable again.
        var stop = _grid.BackOff(from.X, from.Z, to.X, to.Z, t);
        var position = new Vector3(stop.X, _grid.SurfaceHeight(lastCell, stop.X, stop.Y), stop.Y);
        var normal = Vector3.Normalize(new Vector3(-NavGrid.StepX(direction), 0f, -NavGrid.StepZ(direction)));
        var distance = new Vector2(stop.X - from.X, stop.Y - from.Z).Length();
        hit = new NavMeshHit(position, normal, distance, _grid.Regions[lastCell]);
        return true;
    }

    /// <summary>
    /// Nearest walkable point to <paramref name="point"/> within <paramref name="maxDistance"/>, searched
    /// ring by ring of cells outwards and stopped as soon as no farther ring can hold a nearer point.
    /// <paramref name="region"/> 0 accepts every region.
    /// </summary>
    private bool FindNearest(Vector3 point, float maxDistance, int region, out int bestCell, out Vector3 bestPoint, out float bestDistance)
    {
        var grid = _grid;
        var size = grid.CellSize;

        // Clamp into the grid: for the nearest point q of the grid's rectangle, every cell y satisfies
        // |p - y|^2 >= |p - q|^2 + |q - y|^2, which keeps the ring bound below valid.
        var clampedX = Math.Clamp(point.X, grid.OriginX, grid.OriginX + grid.Width * size);
        var clampedZ = Math.Clamp(point.Z, grid.OriginZ, grid.OriginZ + grid.Depth * size);
        var outsideSquared = (point.X - clampedX) * (point.X - clampedX) + (point.Z - clampedZ) * (point.Z - clampedZ);
        var limitSquared = maxDistance * maxDistance;
        var centreX = Math.Clamp((int)MathF.Floor((clampedX - grid.OriginX) / size), 0, grid.Width - 1);
        var centreZ = Math.Clamp((int)MathF.Floor((clampedZ - grid.OriginZ) / size), 0, grid.Depth - 1);
        var maxRing = Math.Max(Math.Max(centreX, grid.Width - 1 - centreX), Math.Max(centreZ, grid.Depth - 1 - centreZ));

        var foundCell = -1;
        var foundPoint = Vector3.Zero;
        var bestSquared = float.PositiveInfinity;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            var gap = (ring - 1) * size;
            var lowerBound = outsideSquared + (ring > 1 ? gap * gap : 0f);
            if (lowerBound > limitSquared || lowerBound > bestSquared)
            {
                break;
            }

            var minX = centreX - ring;
            var maxX = centreX + ring;
            var minZ = centreZ - ring;
            var maxZ = centreZ + ring;
            var fromX = Math.Max(minX, 0);
            var toX = Math.Min(maxX, grid.Width - 1);
            if (minZ >= 0)
            {
                ScanRow(minZ, fromX, toX);
            }

            if (ring > 0 && maxZ < grid.Depth)
            {
                ScanRow(maxZ, fromX, toX);
            }

            var fromZ = Math.Max(minZ + 1, 0);
            var toZ = Math.Min(maxZ - 1, grid.Depth - 1);
            if (ring > 0 && minX >= 0)
            {
                ScanColumn(minX, fromZ, toZ);
            }

            if (ring > 0 && maxX < grid.Width)
            {
                ScanColumn(maxX, fromZ, toZ);
            }
        }

        if (foundCell < 0 || bestSquared > limitSquared)
        {
            bestCell = -1;
            bestPoint = default;
            bestDistance = float.PositiveInfinity;
            return false;
        }

        bestCell = foundCell;
        bestPoint = foundPoint;
        bestDistance = MathF.Sqrt(bestSquared);
        return true;

        void ScanRow(int z, int x0, int x1)
        {
            for (var x = x0; x <= x1; x++)
            {
                Consider(grid.IndexOf(x, z));
            }
        }

        void ScanColumn(int x, int z0, int z1)
        {
            for (var z = z0; z <= z1; z++)
            {
                Consider(grid.IndexOf(x, z));
            }
        }

        void Consider(int cell)
        {
            var cellRegion = grid.Regions[cell];
            if (cellRegion == 0 || (region != 0 && cellRegion != region))
            {
                return;
            }

            var candidate = grid.ClosestPointInCell(cell, point);
            var squared = Vector3.DistanceSquared(candidate, point);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                foundCell = cell;
                foundPoint = candidate;
            }
        }
    }

    private static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);
}
