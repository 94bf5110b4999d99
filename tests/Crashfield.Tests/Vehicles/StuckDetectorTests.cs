/*
 * Feeds a stuck detector fixed steps of 0.02 s and checks when it asks to reverse, when to reset
 * and when to stay quiet. The tests share one helper that plays a truck with throttle but no
 * speed. The detector carries its timers and attempt count from call to call, so the order of the
 * calls in a test is part of what it checks.
 */
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class StuckDetectorTests
{
    private const float Dt = 0.02f;

    private static StuckAction RunBlocked(StuckDetector detector, float seconds)
    {
        // Returns at the first action, so later calls go on from the step at which the detector
        // spoke up.
        for (float t = 0f; t < seconds; t += Dt)
        {
            var action = detector.Update(Dt, 0f, wantsToMove: true);
            if (action != StuckAction.None)
            {
                return action;
            }
        }

        return StuckAction.None;
    }

    [Fact]
    public void Blocked_FirstAsksToReverseThenToReset()
    {
        var detector = new StuckDetector(stuckTime: 1f, reverseDuration: 0.5f, reverseAttempts: 2);

        Assert.Equal(StuckAction.Reverse, RunBlocked(detector, 1.1f));
        Assert.True(detector.IsReversing);
        Assert.Equal(StuckAction.None, RunBlocked(detector, 0.5f)); // reversing: no judgement
        Assert.False(detector.IsReversing);
        Assert.Equal(StuckAction.Reverse, RunBlocked(detector, 1.1f));
        RunBlocked(detector, 0.5f);
        // With two reverse attempts used up, the third blockage asks for a reset and the count
        // returns to zero.
        Assert.Equal(StuckAction.Reset, RunBlocked(detector, 1.1f));
        Assert.Equal(0, detector.Attempts);
    }

    [Theory]
    [InlineData(0f, false)] // standing without throttle is parking, not being stuck
    [InlineData(20f, true)] // moving
    public void NotStuck_WhenParkedOrMoving(float speedKmh, bool wantsToMove)
    {
        var detector = new StuckDetector(stuckTime: 1f);

        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(StuckAction.None, detector.Update(Dt, speedKmh, wantsToMove));
        }
    }

    [Fact]
    public void DrivingFreely_ForgetsEarlierAttempts()
    {
        var detector = new StuckDetector(stuckTime: 1f, reverseDuration: 0.2f, reverseAttempts: 1, recoveryTime: 2f);
        Assert.Equal(StuckAction.Reverse, RunBlocked(detector, 1.1f));
        RunBlocked(detector, 0.2f);

        // 110 steps are 2.2 s of free driving, just past the recovery time of 2 s.
        for (int i = 0; i < 110; i++)
        {
            detector.Update(Dt, 30f, wantsToMove: true);
        }

        Assert.Equal(0, detector.Attempts);
        // Only one attempt is allowed, so a remembered one would give Reset here instead of
        // Reverse.
        Assert.Equal(StuckAction.Reverse, RunBlocked(detector, 1.1f));
    }

    [Fact]
    public void ShortStops_DoNotAddUp()
    {
        var detector = new StuckDetector(stuckTime: 1f);

        // Five stops of 0.8 s make 4 s in all, well over the limit of 1 s; the single moving step
        // between them has to clear the timer.
        for (int round = 0; round < 5; round++)
        {
            Assert.Equal(StuckAction.None, RunBlocked(detector, 0.8f));
            detector.Update(Dt, 20f, wantsToMove: true);
        }
    }
}
