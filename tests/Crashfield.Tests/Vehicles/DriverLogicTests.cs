using System.Numerics;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class DriverLogicTests
{
    private const float None = float.PositiveInfinity;
    private static readonly ObstacleAvoidance Feelers = new(FrontRange: 10f, SideRange: 4f);

    [Theory]
    [InlineData(0f, -10f, 0f)] // straight ahead (forward is -Z)
    [InlineData(10f, -10f, 45f)] // ahead right
    [InlineData(-10f, 0f, -90f)] // left
    [InlineData(0f, 10f, 180f)] // behind
    public void HeadingError_ForwardIsMinusZ(float x, float z, float expected)
    {
        Assert.Equal(expected, DriverSteering.HeadingError(new Vector3(x, 0f, z)), 3);
    }

    [Theory]
    [InlineData(10f, -10f, 1f)]
    [InlineData(2f, -10f, 0.3770f)] // 11.3 degrees of 30
    [InlineData(-10f, 0f, -1f)]
    public void SteerTowards_ProportionalUpToFullLock(float x, float z, float expected)
    {
        Assert.Equal(expected, DriverSteering.SteerTowards(new Vector3(x, 0f, z), 30f), 3);
    }

    [Theory]
    // frontLeft, front, frontRight, left, right, expected
    [InlineData(None, None, None, None, None, 0f)] // open road
    [InlineData(5f, None, None, None, None, 0.4f)] // wall ahead left: steer right
    [InlineData(None, None, 5f, None, None, -0.4f)]
    [InlineData(None, None, None, 1f, None, 0.3f)] // close on the left side
    [InlineData(None, 5f, 2f, None, None, -1f)] // front blocked, right worse: turn left hard
    [InlineData(2f, 5f, None, None, None, 1f)] // front blocked, left worse: turn right hard
    [InlineData(None, 5f, None, None, None, 0.5f)] // dead ahead, both sides open: pick right
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)] // boxed in: full correction, clamped
    public void ObstacleAvoidance_SteersAwayFromCloserHits(float frontLeft, float front, float frontRight,
        float left, float right, float expected)
    {
        Assert.Equal(expected, Feelers.Evaluate(frontLeft, front, frontRight, left, right), 3);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, false, false, 0.8f)]
    [InlineData(0.9f, 0.5f, false, false, 1f)] // clamped
    [InlineData(0.5f, 0.3f, true, false, 0.3f)] // waypoints ignored: obstacle input only
    [InlineData(0.5f, 0.3f, false, true, -0.8f)] // backwards: mirrored
    public void Steering_MixesObstacleInput(float steer, float obstacle, bool ignoreWaypoints, bool backwards,
        float expected)
    {
        Assert.Equal(expected, AiInputRules.Steering(steer, obstacle, ignoreWaypoints, backwards), 4);
    }

    [Theory]
    [InlineData(30f, null, 0.8f, 0.2f)] // cornering fast: a touch of brake
    [InlineData(20f, null, 0.8f, 0f)] // slow corners need none
    [InlineData(60f, 40f, 0f, 0.5f)] // brake zone: halfway between the limit and twice it
    [InlineData(30f, 40f, 1f, 0f)] // under the zone limit: no brake
    [InlineData(100f, 40f, 0f, 1f)]
    public void Brake_ZoneLimitOrCornering(float speed, float? zone, float steering, float expected)
    {
        Assert.Equal(expected, AiInputRules.Brake(speed, zone, steering), 4);
    }

    [Theory]
    [InlineData(50f, true, null, 0f, 0f, 0f)] // shifting: off the throttle
    [InlineData(5f, false, null, 0f, 1f, 1f)] // slow: floored
    [InlineData(50f, false, null, 0f, 1f, 0.8f)] // full steer eases off
    [InlineData(50f, false, null, 1f, 0f, 1f)] // clamped at 1
    [InlineData(50f, false, null, 0f, 5f, 0.5f)] // never below half
    [InlineData(20f, false, 40f, 0f, 0f, 0.5f)] // zone: fading out towards its limit
    [InlineData(50f, false, 40f, 0f, 0f, 0f)]
    public void Gas_ShiftingZoneOrCruise(float speed, bool shifting, float? zone, float obstacle, float steer,
        float expected)
    {
        Assert.Equal(expected, AiInputRules.Gas(speed, shifting, zone, obstacle, steer), 4);
    }
}
