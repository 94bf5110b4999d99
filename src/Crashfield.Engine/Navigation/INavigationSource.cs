using System.Numerics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// The static world as the navigation baker sees it. The physics layer answers with ray casts and
/// overlap queries against static colliders; tools and tests can use <see cref="ShapeNavigationSource"/>.
/// Called from the baking thread only, once or twice per cell.
/// </summary>
public interface INavigationSource
{
    /// <summary>
    /// Casts straight down at (<paramref name="x"/>, <paramref name="z"/>) starting at world height
    /// <paramref name="fromHeight"/> and travelling at most <paramref name="maxDrop"/> metres.
    /// Returns false when nothing is hit; otherwise the first (highest) surface hit and its normal.
    /// </summary>
    bool SampleGround(float x, float z, float fromHeight, float maxDrop, out GroundSample ground);

    /// <summary>
    /// True when an upright box whose footprint is the square of half-width <paramref name="halfWidth"/>
    /// around <paramref name="bottomCentre"/>, reaching from <paramref name="bottomCentre"/>.Y up by
    /// <paramref name="height"/> metres, overlaps no static obstacle. The baker lifts the bottom above
    /// the sampled ground, so the ground under the box does not count. A cylinder of that radius is
    /// an equally good answer.
    /// </summary>
    bool IsClear(Vector3 bottomCentre, float halfWidth, float height);
}
