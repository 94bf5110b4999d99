using System.Numerics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// A navigation source described by simple solids instead of a physics world: an endless floor plus
/// axis-aligned boxes and ramps. Ground casts hit the highest solid top, as a physics ray would, and
/// every solid counts as an obstacle for head-room checks. Used by tools, tests and benchmarks.
/// </summary>
public sealed class ShapeNavigationSource : INavigationSource
{
    private readonly List<(Vector3 Min, Vector3 Max)> _boxes = new();
    private readonly List<Ramp> _ramps = new();

    /// <param name="floorHeight">Height of the endless floor; null for no floor (only the solids).</param>
    public ShapeNavigationSource(float? floorHeight = 0f)
    {
        FloorHeight = floorHeight;
    }

    public float? FloorHeight { get; }

    /// <summary>Adds a solid box (walls, crates, platforms).</summary>
    public ShapeNavigationSource AddBox(Vector3 min, Vector3 max)
    {
        _boxes.Add((Vector3.Min(min, max), Vector3.Max(min, max)));
        return this;
    }

    /// <summary>
    /// Adds a solid wedge over the footprint <paramref name="footprintMin"/>..<paramref name="footprintMax"/>
    /// (X, Z as the vector's X, Y) whose top rises linearly along X (or along Z when
    /// <paramref name="alongX"/> is false) from <paramref name="heightAtMin"/> at the footprint's low
    /// edge to <paramref name="heightAtMax"/> at its high edge. It stands on the lower of the two heights.
    /// </summary>
    public ShapeNavigationSource AddRamp(Vector2 footprintMin, Vector2 footprintMax, float heightAtMin, float heightAtMax, bool alongX)
    {
        _ramps.Add(new Ramp(Vector2.Min(footprintMin, footprintMax), Vector2.Max(footprintMin, footprintMax), heightAtMin, heightAtMax, alongX));
        return this;
    }

    public bool SampleGround(float x, float z, float fromHeight, float maxDrop, out GroundSample ground)
    {
        var bestHeight = float.NegativeInfinity;
        var bestNormal = Vector3.UnitY;
        var lowest = fromHeight - maxDrop;

        void Offer(float height, Vector3 normal)
        {
            if (height <= fromHeight && height >= lowest && height > bestHeight)
            {
                bestHeight = height;
                bestNormal = normal;
            }
        }

        if (FloorHeight is { } floor)
        {
            Offer(floor, Vector3.UnitY);
        }

        foreach (var (min, max) in _boxes)
        {
            if (x >= min.X && x < max.X && z >= min.Z && z < max.Z)
            {
                Offer(max.Y, Vector3.UnitY);
            }
        }

        foreach (var ramp in _ramps)
        {
            if (ramp.Covers(x, z))
            {
                Offer(ramp.HeightAt(x, z), ramp.Normal);
            }
        }

        ground = new GroundSample(bestHeight, bestNormal);
        return bestHeight > float.NegativeInfinity;
    }

    public bool IsClear(Vector3 bottomCentre, float halfWidth, float height)
    {
        var minX = bottomCentre.X - halfWidth;
        var maxX = bottomCentre.X + halfWidth;
        var minZ = bottomCentre.Z - halfWidth;
        var maxZ = bottomCentre.Z + halfWidth;
        var bottom = bottomCentre.Y;
        var top = bottom + height;

        foreach (var (min, max) in _boxes)
        {
            if (minX < max.X && maxX > min.X && minZ < max.Z && maxZ > min.Z && bottom < max.Y && top > min.Y)
            {
                return false;
            }
        }

        foreach (var ramp in _ramps)
        {
            if (ramp.Overlaps(minX, maxX, minZ, maxZ, bottom, top))
            {
                return false;
            }
        }

        return true;
    }

    private readonly record struct Ramp(Vector2 Min, Vector2 Max, float HeightAtMin, float HeightAtMax, bool AlongX)
    {
        private float Gradient => (HeightAtMax - HeightAtMin) / (AlongX ? Max.X - Min.X : Max.Y - Min.Y);

        public Vector3 Normal => Vector3.Normalize(AlongX ? new Vector3(-Gradient, 1f, 0f) : new Vector3(0f, 1f, -Gradient));

        public bool Covers(float x, float z) => x >= Min.X && x < Max.X && z >= Min.Y && z < Max.Y;

        public float HeightAt(float x, float z) => HeightAtMin + Gradient * (AlongX ? x - Min.X : z - Min.Y);

        public bool Overlaps(float minX, float maxX, float minZ, float maxZ, float bottom, float top)
        {
            var x0 = MathF.Max(minX, Min.X);
            var x1 = MathF.Min(maxX, Max.X);
            var z0 = MathF.Max(minZ, Min.Y);
            var z1 = MathF.Min(maxZ, Max.Y);
            if (x0 >= x1 || z0 >= z1)
            {
                return false;
            }

            // The top is linear, so its highest point over the overlap is at one of its corners.
            var highest = MathF.Max(MathF.Max(HeightAt(x0, z0), HeightAt(x1, z0)), MathF.Max(HeightAt(x0, z1), HeightAt(x1, z1)));
            var foot = MathF.Min(HeightAtMin, HeightAtMax);
            return highest > bottom && foot < top;
        }
    }
}
