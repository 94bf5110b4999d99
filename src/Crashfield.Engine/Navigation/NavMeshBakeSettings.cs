using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// How a <see cref="NavMesh"/> is baked. Lengths in metres, angles in degrees. Values that make no
/// sense (negative, not finite, empty bounds) are replaced by the defaults at bake time with a warning.
/// </summary>
public sealed record NavMeshBakeSettings
{
    /// <summary>The most cells a bake may produce (about 2000 x 2000); coarser cells are used beyond.</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>Edge of one square grid cell.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Cell centres keep at least this much room from obstacles, ledges and the bounds.</summary>
    public float AgentRadius { get; init; } = 1.5f;

    /// <summary>Free height the agent needs above the ground.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable ground.</summary>
    public float MaxSlopeDegrees { get; init; } = 35f;

    /// <summary>Tallest vertical step between neighbouring cells that still connects them.</summary>
    public float MaxStepHeight { get; init; } = 0.5f;

    /// <summary>Lowest corner of the baked box; ground is cast down from <see cref="BoundsMax"/>.Y to this Y.</summary>
    public Vector3 BoundsMin { get; init; } = new(-60f, -10f, -60f);

    /// <summary>Highest corner of the baked box.</summary>
    public Vector3 BoundsMax { get; init; } = new(60f, 30f, 60f);

    /// <summary>Connected walkable areas smaller than this (square metres) are dropped as noise.</summary>
    public float MinRegionArea { get; init; } = 4f;

    /// <summary>A copy in which every unusable value is replaced by its default, each with one warning.</summary>
    internal NavMeshBakeSettings Sanitised()
    {
        var defaults = new NavMeshBakeSettings();
        var result = this;

        if (!IsFinite(CellSize) || CellSize < 0.05f || CellSize > 10f)
        {
            Warn("cell size", CellSize, defaults.CellSize);
            result = result with { CellSize = defaults.CellSize };
        }

        if (!IsFinite(AgentRadius) || AgentRadius < 0f)
        {
            Warn("agent radius", AgentRadius, defaults.AgentRadius);
            result = result with { AgentRadius = defaults.AgentRadius };
        }

        if (!IsFinite(MaxStepHeight) || MaxStepHeight < 0f)
        {
            Warn("max step height", MaxStepHeight, defaults.MaxStepHeight);
            result = result with { MaxStepHeight = defaults.MaxStepHeight };
        }

        if (!IsFinite(AgentHeight) || AgentHeight <= result.MaxStepHeight)
        {
            var fallback = Math.Max(defaults.AgentHeight, result.MaxStepHeight + 0.5f);
            Warn("agent height", AgentHeight, fallback);
            result = result with { AgentHeight = fallback };
        }

        if (!IsFinite(MaxSlopeDegrees) || MaxSlopeDegrees < 0f || MaxSlopeDegrees > 89f)
        {
            Warn("max slope", MaxSlopeDegrees, defaults.MaxSlopeDegrees);
            result = result with { MaxSlopeDegrees = defaults.MaxSlopeDegrees };
        }

        if (!IsFinite(MinRegionArea) || MinRegionArea < 0f)
        {
            Warn("min region area", MinRegionArea, defaults.MinRegionArea);
            result = result with { MinRegionArea = defaults.MinRegionArea };
        }

        if (!IsFinite(BoundsMin) || !IsFinite(BoundsMax)
            || BoundsMax.X <= BoundsMin.X || BoundsMax.Y <= BoundsMin.Y || BoundsMax.Z <= BoundsMin.Z)
        {
            Log.Warning($"Navigation bake: bounds {BoundsMin} .. {BoundsMax} are empty, using {defaults.BoundsMin} .. {defaults.BoundsMax}");
            result = result with { BoundsMin = defaults.BoundsMin, BoundsMax = defaults.BoundsMax };
        }

        var extent = result.BoundsMax - result.BoundsMin;
        var cells = Math.Ceiling(extent.X / result.CellSize) * Math.Ceiling(extent.Z / result.CellSize);
        if (cells > MaxCells)
        {
            var coarser = (float)Math.Sqrt(extent.X * (double)extent.Z / MaxCells) * 1.01f;
            Warn("cell size (too many cells for the bounds)", result.CellSize, coarser);
            result = result with { CellSize = coarser };
        }

        return result;
    }

    private static bool IsFinite(float value) => float.IsFinite(value);

    private static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);

    private static void Warn(string what, float value, float fallback) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Navigation bake: {what} {value} is not usable, using {fallback}"));
}
