using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class SuspensionTests
{
    private static readonly SuspensionSpring Spring = new(Travel: 0.5f, Stiffness: 10000f, BumpDamping: 1000f,
        ReboundDamping: 2000f, Progression: 1f);

    [Theory]
    [InlineData(2.0f, 0f)] // beyond full extension: wheel hangs
    [InlineData(0.9f, 0f)] // exactly full extension (travel 0.5 + radius 0.4)
    [InlineData(0.7f, 0.2f)]
    [InlineData(0.1f, 0.5f)] // deeper than the travel: clamped to the bump stop
    public void Compression_FromHitDistance_ClampedToTravel(float hitDistance, float expected)
    {
        Assert.Equal(expected, Spring.Compression(hitDistance, 0.4f), 4);
    }

    [Theory]
    [InlineData(0.25f, 0f, 2500f * 1.25f)] // progressive: half travel -> +25 %
    [InlineData(0.5f, 0f, 5000f * 2f)] // full travel -> twice the rate
    [InlineData(0.25f, 1f, 3125f + 1000f)] // compressing uses bump damping
    [InlineData(0.25f, -1f, 3125f - 2000f)] // extending uses rebound damping
    [InlineData(0.05f, -2f, 0f)] // a fast rebound never pulls the body down
    public void Force_SpringAndDamper(float compression, float speed, float expected)
    {
        Assert.Equal(expected, Spring.Force(compression, speed), 1);
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 1000f)]
    [InlineData(0.1f, 0.3f, -1000f)]
    [InlineData(0.2f, 0.2f, 0f)]
    public void AntiRollBar_PushesMoreCompressedSideUp(float left, float right, float expected)
    {
        Assert.Equal(expected, new AntiRollBar(5000f).LeftForce(left, right), 2);
    }
}
