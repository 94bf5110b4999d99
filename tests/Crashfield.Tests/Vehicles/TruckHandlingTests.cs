/*
 * Drives a truck over flat ground in a headless physics scene and compares what it measures with
 * fixed limits. A test lays the ground, creates the truck, brings it up to speed, then sets
 * steering and pedals while stepping the scene. Input must be set before the step it should act
 * on, and readings are taken after that step. xUnit builds a new instance per test case, so cases
 * share no scene, and Dispose closes the host.
 */
using System.Numerics;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>How the truck drives, in a driver's terms: turning circles, slalom, handbrake turns.</summary>
public sealed class TruckHandlingTests : IDisposable
{
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public TruckHandlingTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(20f, 4.5f)]
    [InlineData(40f, 7.5f)]
    [InlineData(60f, 11.5f)]
    public void FullLock_AtSpeed_TurnsOnTheArcadeCircle(float kmh, float radius)
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        Drive.HoldSpeed(_scene, truck, kmh, 0f, 6f);
        // Three seconds at full lock come before the measurement, so the circle is read from a
        // settled turn and not from its entry. The band is 15 percent either way: 4.5 m allows
        // 3.825 to 5.175 m.
        Drive.HoldSpeed(_scene, truck, kmh, 1f, 3f);

        var (measured, speed) = Drive.MeasureCircle(_scene, truck, kmh, 1f, 2f);
        _output.WriteLine($"{kmh} km/h: radius {measured:0.00} m at {speed:0.0} km/h, tilt {Drive.TiltDegrees(truck):0.0} deg");
        Assert.InRange(measured, radius * 0.85f, radius * 1.15f);
        Assert.True(Drive.TiltDegrees(truck) < 10f);
    }

    [Fact]
    public void ThrottleAndFullLock_From60Kmh_DrivesATightCircle()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        Drive.HoldSpeed(_scene, truck, 60f, 0f, 6f);
        truck.Input = new TruckInput(1f, 0f, 1f);
        _scene.RunSeconds(8f);

        var (radius, speed) = Drive.MeasureCircle(_scene, truck, null, 1f, 3f);
        _output.WriteLine($"W+D: radius {radius:0.0} m at {speed:0.0} km/h");
        Assert.InRange(radius, 5f, 16f);
        Assert.True(speed < 75f, $"speeds up to {speed:0} km/h in the circle");
    }

    [Fact]
    public void Slalom_At70Kmh_FollowsTheWheelWithoutSlidingOrBleedingSpeed()
    {
        _scene.Ground(4000f);
        var truck = _scene.Truck(Vector3.Zero);
        Drive.HoldSpeed(_scene, truck, 70f, 0f, 8f);

        float maxSlide = 0f;
        float minSpeed = float.MaxValue;
        float worstLag = 0f;
        float steer = 1f;
        for (int turn = 0; turn < 8; turn++)
        {
            float? lag = null;
            for (int i = 0; i < 50; i++)
            {
                truck.Input = new TruckInput(1f, 0f, steer);
                _scene.Run(1);
                float yaw = truck.Body!.AngularVelocity.Y;
                // Positive steer gives a negative yaw rate about Y, hence the opposite signs. The
                // first step that yaws the new way faster than 0.2 sets the lag: i = 9 gives 10 *
                // 0.02 = 0.2 s.
                if (lag is null && MathF.Sign(yaw) == -MathF.Sign(steer) && MathF.Abs(yaw) > 0.2f)
                {
                    lag = (i + 1) * TruckScene.Step;
                }

                maxSlide = MathF.Max(maxSlide, Drive.SlideDegrees(truck));
                minSpeed = MathF.Min(minSpeed, truck.SpeedKmh);
            }

            // A truck that did not follow the wheel within its 50 steps counts as a full second,
            // the length of the turn, and so fails the 0.4 s limit.
            worstLag = MathF.Max(worstLag, lag ?? 1f);
            steer = -steer;
        }

        _output.WriteLine($"slalom: slide up to {maxSlide:0.0} deg, speed down to {minSpeed:0.0} km/h, yaw follows the wheel after {worstLag:0.00} s");
        Assert.True(maxSlide < 15f, $"slides {maxSlide:0.0} degrees");
        Assert.True(minSpeed > 60f, $"speed fell to {minSpeed:0.0} km/h");
        Assert.True(worstLag <= 0.4f, $"yaw followed the wheel after {worstLag:0.00} s");
        Assert.True(Drive.TiltDegrees(truck) < 10f);
    }

    [Theory]
    [InlineData(40f, 10f)]
    [InlineData(60f, 20f)]
    public void HandbrakeTurn_WithThrottle_SwingsRoundAndDrivesOn(float kmh, float leavingKmh)
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        Drive.HoldSpeed(_scene, truck, kmh, 0f, 6f);
        float startHeading = Drive.HeadingDegrees(truck);

        float turned = 0f;
        float previous = startHeading;
        // The condition runs after each step, so the first step still uses the input HoldSpeed
        // left and this input acts from the next one. Heading changes are summed step by step to
        // measure the whole swing. If 300 steps pass without 180 degrees the result is null, which
        // fails the NotNull check.
        float? seconds = _scene.SecondsUntil(() =>
        {
            truck.Input = new TruckInput(1f, 0f, 1f, Handbrake: true);
            float heading = Drive.HeadingDegrees(truck);
            turned += Drive.AngleDelta(previous, heading);
            previous = heading;
            return MathF.Abs(turned) >= 180f;
        }, 6f);
        float leaving = truck.SpeedKmh;

        _output.WriteLine($"handbrake from {kmh} km/h: 180 deg in {seconds:0.00} s, leaving at {leaving:0.0} km/h, tilt {Drive.TiltDegrees(truck):0.0}");
        Assert.NotNull(seconds);
        Assert.True(leaving >= leavingKmh, $"left the turn at {leaving:0.0} km/h");
        Assert.True(Drive.TiltDegrees(truck) < 15f);

        truck.Input = new TruckInput(1f, 0f, 0f);
        _scene.RunSeconds(2f);
        Assert.True(truck.ForwardSpeed * 3.6f > 25f, "drives on after the turn");
    }

    [Fact]
    public void Body_LeansOutOfTurnsAndDivesUnderBrakes_WithoutTouchingThePhysics()
    {
        var leaning = TurnThenBrake(TruckDesign.MonsterTruck);
        // The same run with the lean settings zeroed. Throttle depends on speed, so a lean that
        // fed back into the physics would also change the input; comparing end position and
        // rotation exactly catches even a tiny drift.
        var stiff = TurnThenBrake(TruckDesign.MonsterTruck with { Lean = default });

        _output.WriteLine($"lean: {leaning.Roll:0.0} deg out of a 40 km/h full-lock turn, {leaning.Dive:0.0} deg nose down under full brakes");
        Assert.True(leaning.Roll > 3f, $"rolled only {leaning.Roll:0.0} degrees in the turn");
        Assert.True(leaning.Dive < -2f, $"dived only {leaning.Dive:0.0} degrees under the brakes");
        Assert.Equal(0f, stiff.Roll);
        Assert.Equal(stiff.Position, leaning.Position);
        Assert.Equal(stiff.Rotation, leaning.Rotation);
    }

    /// <summary>Up to 40 km/h, a full-lock turn, then full brakes: the body's most roll and dive and where the truck ends.</summary>
    private static (float Roll, float Dive, Vector3 Position, Quaternion Rotation) TurnThenBrake(TruckDesign design)
    {
        // A separate scene per call gives both designs the same starting state, which the exact
        // comparison relies on.
        using var scene = new TruckScene();
        scene.Ground();
        var truck = scene.Truck(Vector3.Zero, design: design);
        float roll = 0f;
        float dive = 0f;
        for (int i = 0; i < 450; i++)
        {
            float gas = truck.SpeedKmh < 40f ? 1f : 0f;
            // The 450 steps are 9 s: 4 s straight, 3 s at full lock, 2 s of braking.
            truck.Input = i < 200 ? new TruckInput(gas, 0f, 0f) : i < 350 ? new TruckInput(gas, 0f, 1f) : new TruckInput(0f, 1f, 0f);
            scene.Run(1);
            // Roll skips the first second of the turn (steps 251 to 349 count) and dive starts
            // after the first braking step. Both begin at 0, so roll is never returned negative
            // nor dive positive.
            roll = i is > 250 and < 350 ? MathF.Max(roll, truck.BodyRoll) : roll;
            dive = i > 350 ? MathF.Min(dive, truck.BodyPitch) : dive;
        }

        return (roll, dive, truck.Transform.Position, truck.Transform.Rotation);
    }
}
