using System.Numerics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// The baked walkable height grid: one ground height and slope per cell, a region id (0 = not walkable)
/// and a link mask saying which of the eight neighbours can be driven to directly. Cell (x, z) covers
/// [OriginX + x * CellSize, OriginX + (x + 1) * CellSize) and likewise along Z.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Directions 0..3 are +X, +Z, -X, -Z; 4..7 the diagonals +X+Z, -X+Z, -X-Z, +X-Z.</summary>
    public const int DirectionCount = 8;

    private static readonly int[] StepXs = { 1, 0, -1, 0, 1, -1, -1, 1 };
    private static readonly int[] StepZs = { 0, 1, 0, -1, 1, 1, -1, -1 };

    /// <summary>Keeps points strictly inside their cell so that floor() finds the same cell again.</summary>
    private readonly float _inset;

    private readonly int[] _neighbourOffsets = new int[DirectionCount];

    public NavGrid(int width, int depth, float cellSize, float originX, float originZ)
    {
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        _inset = cellSize * 1e-3f;
        var count = width * depth;
        Heights = new float[count];
        GradientX = new float[count];
        GradientZ = new float[count];
        Regions = new int[count];
        Links = new byte[count];
        for (var d = 0; d < DirectionCount; d++)
        {
            _neighbourOffsets[d] = StepXs[d] + StepZs[d] * width;
        }
    }

    public int Width { get; }

    public int Depth { get; }

    public int Count => Width * Depth;

    public float CellSize { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float[] Heights { get; }

    /// <summary>dHeight/dX of the ground in each cell (0 where not walkable).</summary>
    public float[] GradientX { get; }

    /// <summary>dHeight/dZ of the ground in each cell.</summary>
    public float[] GradientZ { get; }

    public int[] Regions { get; }

    public byte[] Links { get; }

    public static int StepX(int direction) => StepXs[direction];

    public static int StepZ(int direction) => StepZs[direction];

    public static bool IsDiagonal(int direction) => direction >= 4;

    public int NeighbourOffset(int direction) => _neighbourOffsets[direction];

    public int IndexOf(int x, int z) => x + z * Width;

    public int CellX(int cell) => cell % Width;

    public int CellZ(int cell) => cell / Width;

    public bool IsWalkable(int cell) => Regions[cell] != 0;

    public bool HasLink(int cell, int direction) => (Links[cell] & (1 << direction)) != 0;

    public float CentreX(int x) => OriginX + (x + 0.5f) * CellSize;

    public float CentreZ(int z) => OriginZ + (z + 0.5f) * CellSize;

    public Vector3 Centre(int cell) => new(CentreX(CellX(cell)), Heights[cell], CentreZ(CellZ(cell)));

    /// <summary>The cell under (x, z), or false when outside the grid.</summary>
    public bool TryGetCell(float x, float z, out int cell)
    {
        var fx = MathF.Floor((x - OriginX) / CellSize);
        var fz = MathF.Floor((z - OriginZ) / CellSize);
        if (fx >= 0f && fz >= 0f && fx < Width && fz < Depth)
        {
            cell = IndexOf((int)fx, (int)fz);
            return true;
        }

        cell = -1;
        return false;
    }

    /// <summary>
    /// The point of <paramref name="cell"/>'s ground nearest to <paramref name="point"/> horizontally.
    /// A point outside the cell lands a hair inside its edge, so that it maps back to this cell.
    /// </summary>
    public Vector3 ClosestPointInCell(int cell, Vector3 point)
    {
        var x = ClampInto(point.X, OriginX + CellX(cell) * CellSize);
        var z = ClampInto(point.Z, OriginZ + CellZ(cell) * CellSize);
        return new Vector3(x, SurfaceHeight(cell, x, z), z);
    }

    /// <summary>A hair along the line from (toX, toZ) back towards (fromX, fromZ): stays in the cell it was left in.</summary>
    public Vector2 BackOff(float fromX, float fromZ, float toX, float toZ, float t)
    {
        var length = new Vector2(toX - fromX, toZ - fromZ).Length();
        var backed = length > 0f ? MathF.Max(t - _inset / length, 0f) : 0f;
        return new Vector2(fromX + (toX - fromX) * backed, fromZ + (toZ - fromZ) * backed);
    }

    public float SurfaceHeight(int cell, float x, float z) =>
        Heights[cell]
        + GradientX[cell] * (x - CentreX(CellX(cell)))
        + GradientZ[cell] * (z - CentreZ(CellZ(cell)));

    public Vector3 SurfaceNormal(int cell) => Vector3.Normalize(new Vector3(-GradientX[cell], 1f, -GradientZ[cell]));

    /// <summary>
    /// Follows the straight line from (fromX, fromZ), which lies in <paramref name="startCell"/>, to
    /// (toX, toZ) cell by cell; every step must use a link, and a line through a cell corner needs the
    /// diagonal link (so it never cuts past a blocked cell). True when the end is reached; otherwise
    /// <paramref name="blockedT"/> (0..1 along the line) is where it leaves <paramref name="lastCell"/>
    /// and <paramref name="blockedDirection"/> is the direction it could not take.
    /// </summary>
    private float ClampInto(float value, float low)
    {
        if (value < low)
        {
            return low + _inset;
        }

        var high = low + CellSize;
        return value > high ? high - _inset : value;
    }

    public bool TraceLine(int startCell, float fromX, float fromZ, float toX, float toZ, out int lastCell, out float blockedT, out int blockedDirection)
    {
        var dx = toX - fromX;
        var dz = toZ - fromZ;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var cellX = CellX(startCell);
        var cellZ = CellZ(startCell);

        var tMaxX = float.PositiveInfinity;
        var tDeltaX = float.PositiveInfinity;
        if (stepX != 0)
        {
            var boundary = OriginX + (cellX + (stepX > 0 ? 1 : 0)) * CellSize;
            tMaxX = (boundary - fromX) / dx;
            tDeltaX = CellSize / MathF.Abs(dx);
        }

        var tMaxZ = float.PositiveInfinity;
        var tDeltaZ = float.PositiveInfinity;
        if (stepZ != 0)
        {
            var boundary = OriginZ + (cellZ + (stepZ > 0 ? 1 : 0)) * CellSize;
            tMaxZ = (boundary - fromZ) / dz;
            tDeltaZ = CellSize / MathF.Abs(dz);
        }

        var directionX = stepX > 0 ? 0 : 2;
        var directionZ = stepZ > 0 ? 1 : 3;
        var directionDiagonal = stepX > 0 ? (stepZ > 0 ? 4 : 7) : (stepZ > 0 ? 5 : 6);
        var cell = startCell;

        while (true)
        {
            var tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext >= 1f)
            {
                lastCell = cell;
                blockedT = 1f;
                blockedDirection = -1;
                return true;
            }

            int direction;
            if (MathF.Abs(tMaxX - tMaxZ) <= 1e-5f)
            {
                direction = directionDiagonal;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                direction = directionX;
                tMaxX += tDeltaX;
            }
            else
            {
                direction = directionZ;
                tMaxZ += tDeltaZ;
            }

            if (!HasLink(cell, direction))
            {
                lastCell = cell;
                blockedT = MathF.Max(tNext, 0f);
                blockedDirection = direction;
                return false;
            }

            cell += _neighbourOffsets[direction];
        }
    }
}
