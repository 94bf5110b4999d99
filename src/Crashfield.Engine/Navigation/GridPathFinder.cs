using System.Numerics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// A* over the grid's links (8 neighbours, octile heuristic, costs are 3D step lengths) followed by
/// line-of-sight string pulling. Every buffer is sized for the whole grid once; a query only bumps a
/// stamp, so steady-state queries allocate nothing. One finder per grid: not thread-safe.
/// </summary>
internal sealed class GridPathFinder
{
    /// <summary>Slightly favours cells nearer the goal among equal-cost ones, which saves expansions.</summary>
    private const float HeuristicTieBreak = 1.001f;

    private static readonly float Sqrt2Minus1 = MathF.Sqrt(2f) - 1f;

    private readonly NavGrid _grid;
    private readonly CellHeap _open;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _visit;
    private readonly int[] _chain;
    private readonly float[] _stepLength = new float[NavGrid.DirectionCount];
    private readonly int[] _neighbourOffsets = new int[NavGrid.DirectionCount];
    private readonly float _heuristicScale;

    /// <summary>A cell is queued when its visit mark equals the stamp and closed at stamp + 1.</summary>
    private int _stamp;

    public GridPathFinder(NavGrid grid)
    {
        _grid = grid;
        _open = new CellHeap(grid.Count);
        _cost = new float[grid.Count];
        _parent = new int[grid.Count];
        _visit = new int[grid.Count];
        _chain = new int[grid.Count];
        _heuristicScale = grid.CellSize * HeuristicTieBreak;
        for (var direction = 0; direction < NavGrid.DirectionCount; direction++)
        {
            _neighbourOffsets[direction] = grid.NeighbourOffset(direction);
            _stepLength[direction] = grid.CellSize * (NavGrid.IsDiagonal(direction) ? MathF.Sqrt(2f) : 1f);
        }
    }

    /// <summary>
    /// Finds the cheapest chain of linked cells from <paramref name="start"/> to <paramref name="goal"/>,
    /// then writes its pulled corners into <paramref name="path"/>: <paramref name="startPoint"/>, the
    /// turning cells' centres, <paramref name="goalPoint"/>. False when the goal cannot be reached.
    /// </summary>
    public bool FindPath(int start, Vector3 startPoint, int goal, Vector3 goalPoint, NavMeshPath path)
    {
        var count = Search(start, goal);
        if (count == 0)
        {
            return false;
        }

        PullCorners(count, startPoint, goalPoint, path);
        return true;
    }

    /// <summary>Runs A*; leaves the chain start..goal in <see cref="_chain"/> and returns its length (0 = none).</summary>
    private int Search(int start, int goal)
    {
        NextStamp();
        var grid = _grid;
        var goalX = grid.CellX(goal);
        var goalZ = grid.CellZ(goal);
        var queued = _stamp;
        var closed = _stamp + 1;

        _open.Clear();
        _cost[start] = 0f;
        _parent[start] = -1;
        _visit[start] = queued;
        _open.Push(start, Heuristic(grid.CellX(start) - goalX, grid.CellZ(start) - goalZ));

        var width = grid.Width;
        var heights = grid.Heights;
        var links = grid.Links;
        var visit = _visit;
        var costs = _cost;
        var parents = _parent;
        var found = false;
        while (_open.Count > 0)
        {
            var cell = _open.Pop();
            visit[cell] = closed;
            if (cell == goal)
            {
                found = true;
                break;
            }

            var cellZ = cell / width;
            var cellX = cell - cellZ * width;
            var height = heights[cell];
            var cost = costs[cell];
            for (var mask = (uint)links[cell]; mask != 0; mask &= mask - 1)
            {
                var direction = BitOperations.TrailingZeroCount(mask);
                var neighbour = cell + _neighbourOffsets[direction];
                var mark = visit[neighbour];
                if (mark == closed)
                {
                    continue;
                }

                var rise = heights[neighbour] - height;
                var run = _stepLength[direction];
                var newCost = cost + (rise == 0f ? run : MathF.Sqrt(run * run + rise * rise));
                if (mark != queued)
                {
                    visit[neighbour] = queued;
                    costs[neighbour] = newCost;
                    parents[neighbour] = cell;
                    _open.Push(neighbour, newCost + Heuristic(cellX + NavGrid.StepX(direction) - goalX, cellZ + NavGrid.StepZ(direction) - goalZ));
                }
                else if (newCost < costs[neighbour])
                {
                    costs[neighbour] = newCost;
                    parents[neighbour] = cell;
                    _open.DecreaseKey(neighbour, newCost + Heuristic(cellX + NavGrid.StepX(direction) - goalX, cellZ + NavGrid.StepZ(direction) - goalZ));
                }
            }
        }

        if (!found)
        {
            return 0;
        }

        var length = 0;
        for (var cell = goal; cell != -1; cell = _parent[cell])
        {
            _chain[length++] = cell;
        }

        Array.Reverse(_chain, 0, length);
        return length;
    }

    /// <summary>
    /// Greedy string pulling: from each corner, walk along the chain as long as the straight line to the
    /// next cell stays on linked cells, and turn at the last one that could be seen.
    /// </summary>
    private void PullCorners(int count, Vector3 startPoint, Vector3 goalPoint, NavMeshPath path)
    {
        path.ClearCorners();
        path.AddCorner(startPoint);
        var last = count - 1;
        var anchor = 0;
        var anchorPoint = startPoint;
        while (anchor < last)
        {
            var reach = anchor + 1;
            while (reach < last && CanSee(_chain[anchor], anchorPoint, ChainPoint(reach + 1, last, goalPoint)))
            {
                reach++;
            }

            anchorPoint = ChainPoint(reach, last, goalPoint);
            path.AddCorner(anchorPoint);
            anchor = reach;
        }

        if (count == 1)
        {
            path.AddCorner(goalPoint);
        }
    }

    private Vector3 ChainPoint(int index, int last, Vector3 goalPoint) => index == last ? goalPoint : _grid.Centre(_chain[index]);

    private bool CanSee(int fromCell, Vector3 from, Vector3 to) => _grid.TraceLine(fromCell, from.X, from.Z, to.X, to.Z, out _, out _, out _);

    /// <summary>Octile distance in metres for a cell offset (dx, dz) from the goal.</summary>
    private float Heuristic(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return _heuristicScale * (Math.Max(dx, dz) + Sqrt2Minus1 * Math.Min(dx, dz));
    }

    private void NextStamp()
    {
        if (_stamp >= int.MaxValue - 2)
        {
            Array.Clear(_visit);
            _stamp = 0;
        }

        _stamp += 2;
    }
}
