using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class SteeringAndPedalTests
{
    private static readonly SpeedSensitiveSteering Steering = new(LowSpeedLock: 40f, HighSpeedLock: 10f,
        HighSpeedKmh: 100f, TurnRate: 100f, ReturnRate: 200f);

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(50f, 25f)]
    [InlineData(100f, 10f)]
    [InlineData(180f, 10f)]
    [InlineData(-50f, 25f)] // reversing counts by magnitude
    public void MaxAngle_ShrinksWithSpeed(float speedKmh, float expected)
    {
        Assert.Equal(expected, Steering.MaxAngle(speedKmh), 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 2f)] // turns in at 100 deg/s: 2 degrees per 0.02 s step
    [InlineData(39f, 1f, 0f, 40f)] // stops at the lock
    [InlineData(20f, 0f, 0f, 16f)] // returns at 200 deg/s
    [InlineData(20f, -1f, 0f, 16f)] // crossing over starts as a return
    [InlineData(30f, 1f, 100f, 26f)] // at speed the lock is 10: wheels come back
    public void Step_RateLimitedTowardsInputTimesLock(float current, float input, float speedKmh, float expected)
    {
        Assert.Equal(expected, Steering.Step(current, input, speedKmh, 0.02f), 3);
    }

    [Theory]
    // inReverse, throttle, brake, forwardSpeed, expected
    [InlineData(false, 0f, 1f, 0f, true)] // brake at standstill selects reverse
    [InlineData(false, 0f, 1f, 8f, false)] // braking while rolling forwards only brakes
    [InlineData(false, 1f, 1f, 0f, false)] // both pedals: stay forward
    [InlineData(true, 0f, 1f, -5f, true)] // holding reverse
    [InlineData(true, 1f, 0f, -0.5f, false)] // throttle near standstill selects forward
    [InlineData(true, 1f, 0f, -6f, true)] // throttle while rolling backwards brakes first
    [InlineData(true, 0f, 0f, 0f, true)] // no pedals: keep the selection
    public void PedalLogic_WantsReverse(bool inReverse, float throttle, float brake, float speed, bool expected)
    {
        Assert.Equal(expected, PedalLogic.WantsReverse(inReverse, throttle, brake, speed));
    }

    [Fact]
    public void PedalLogic_Map_SwapsPedalsInReverse()
    {
        Assert.Equal((0.7f, 0.2f), PedalLogic.Map(false, 0.7f, 0.2f));
        Assert.Equal((0.2f, 0.7f), PedalLogic.Map(true, 0.7f, 0.2f));
    }

    [Fact]
    public void TruckInput_Clamped_BringsValuesIntoRange()
    {
        var input = new TruckInput(2f, -1f, -3f, Handbrake: true).Clamped();

        Assert.Equal(new TruckInput(1f, 0f, -1f, Handbrake: true), input);
    }

    [Fact]
    public void UpsideDownMonitor_ResetsAfterDelayOfLyingStillTipped()
    {
        var monitor = new UpsideDownMonitor(delay: 1f, tippedUpDot: 0.3f, stillSpeed: 1f);
        int steps = 0;

        while (!monitor.Update(0.02f, -1f, 0.1f))
        {
            steps++;
            Assert.True(steps < 100, "the reset never came");
        }

        Assert.Equal(49, steps);
        Assert.Equal(0f, monitor.TippedTime);
    }

    [Theory]
    [InlineData(0.5f, 0.1f)] // leaning but not tipped
    [InlineData(-1f, 3f)] // still tumbling
    public void UpsideDownMonitor_UprightOrMoving_RestartsTheCount(float upDot, float speed)
    {
        var monitor = new UpsideDownMonitor(delay: 1f, tippedUpDot: 0.3f, stillSpeed: 1f);
        for (int i = 0; i < 40; i++)
        {
            monitor.Update(0.02f, -1f, 0f);
        }

        Assert.False(monitor.Update(0.02f, upDot, speed));
        Assert.Equal(0f, monitor.TippedTime);
    }
}
