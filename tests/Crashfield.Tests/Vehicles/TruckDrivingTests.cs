/*
 * Measures acceleration, top speed, cornering, jumps, braking and rolling out with complete trucks
 * in a physics scene. A test usually brings the truck to a known speed, sets one input and then
 * samples the motion over time. The limits are ranges and not exact values, and the measured
 * numbers go to the test output for use when tuning. Speeds named Kmh are in km/h, while forward
 * speed and slip are in m/s.
 */
using System.Numerics;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>Numbers a driver would recognise, measured on the real physics.</summary>
public sealed class TruckDrivingTests : IDisposable
{
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public TruckDrivingTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void FullThrottle_FromRest_Reaches60KmhUnder4SecondsAndTopsOutBetween90And120()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        _scene.RunSeconds(1f);

        truck.Input = new TruckInput(1f, 0f, 0f);
        // Gives null if 60 km/h is not reached within 10 s, which the check below turns into a
        // failure.
        float? to60 = _scene.SecondsUntil(() => truck.SpeedKmh >= 60f, 10f);
        _scene.RunSeconds(20f);
        float top = truck.SpeedKmh;
        _scene.RunSeconds(2f);
        _output.WriteLine($"0-60 km/h {to60:0.00} s, top speed {truck.SpeedKmh:0.0} km/h in gear {truck.Gear}");

        Assert.NotNull(to60);
        Assert.True(to60 < 4f, $"0-60 km/h took {to60:0.00} s");
        Assert.InRange(truck.SpeedKmh, 90f, 120f);
        // Two readings 2 s apart must differ by less than 1 km/h; otherwise the value above would
        // only be a point on the way up.
        Assert.True(MathF.Abs(truck.SpeedKmh - top) < 1f, "still accelerating: no top speed yet");
        Assert.Equal(truck.Dynamics!.Gearbox.ForwardGearCount, truck.Gear);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FullLockTurn_At30Kmh_DoesNotRollOver(float steer)
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        HoldSpeed(truck, 30f, 0f, 5f);

        float minUp = 1f;
        float yawRate = 0f;
        for (int i = 0; i < 500; i++)
        {
            // Holds the speed one step at a time so that tilt is sampled at every step; 500 steps
            // are 10 s of turning.
            HoldSpeed(truck, 30f, steer, TruckScene.Step);
            minUp = MathF.Min(minUp, TruckScene.UpDot(truck));
            yawRate = truck.Body!.AngularVelocity.Y;
        }

        _output.WriteLine($"steer {steer}: max tilt {MathF.Acos(minUp) * 180f / MathF.PI:0.0} deg, yaw rate {yawRate:0.00} rad/s at {truck.SpeedKmh:0} km/h");
        // An up value of 0.9 is a tilt of about 26 degrees.
        Assert.True(minUp > 0.9f, $"tilted to {MathF.Acos(minUp) * 180f / MathF.PI:0} degrees");
        Assert.Equal(4, truck.GroundedWheels);
        // Steering right is positive but turns the truck clockwise seen from above, which is a
        // negative rate about +Y. The signs must therefore differ.
        Assert.True(MathF.Sign(yawRate) == -MathF.Sign(steer) && MathF.Abs(yawRate) > 0.5f, "it turned the way it was steered");
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(60f)]
    [InlineData(75f)]
    public void RampJump_ThreeMetresHigh_LandsUpright(float approachKmh)
    {
        _scene.Ground();
        const float Length = 14f;
        const float Height = 3f;
        // About 12.1 degrees, with a slope length of about 14.3 m. The block is 1 m thick, so its
        // centre is lowered by half of that, scaled by the cosine, to let the top surface run from
        // the ground up to 3 m.
        float angle = MathF.Atan2(Height, Length);
        float slope = MathF.Sqrt((Length * Length) + (Height * Height));
        // The ramp rises towards -Z and ends in a drop at z = -40.
        _scene.Block("ramp", new Vector3(0f, (Height / 2f) - (0.5f * MathF.Cos(angle)), -40f + (Length / 2f)),
            new Vector3(8f, 1f, slope), Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle));
        var truck = _scene.Truck(new Vector3(0f, 0f, 40f));

        bool flew = false;
        float maxHeight = 0f;
        float minUp = 1f;
        for (int i = 0; i < 600; i++)
        {
            bool beforeRamp = truck.Transform.Position.Z > -40f;
            // Full throttle below the approach speed and none above it holds the speed up to the
            // edge. Past the edge the pedals stay off, so the landing is the truck's own doing.
            truck.Input = new TruckInput(beforeRamp && truck.SpeedKmh < approachKmh ? 1f : 0f, 0f, 0f);
            _scene.Run(1);
            if (!beforeRamp)
            {
                // Counted only past the edge, with all four wheels off the ground at the same
                // time.
                flew |= truck.GroundedWheels == 0;
                minUp = MathF.Min(minUp, TruckScene.UpDot(truck));
            }

            maxHeight = MathF.Max(maxHeight, truck.Transform.Position.Y);
        }

        _output.WriteLine($"{approachKmh} km/h: peak centre height {maxHeight:0.00} m, max tilt after take-off {MathF.Acos(minUp) * 180f / MathF.PI:0.0} deg");
        Assert.True(flew, "never left the ground");
        // 0.7 allows about 46 degrees of tilt in the air; the next check demands an upright truck
        // at the end.
        Assert.True(minUp > 0.7f, $"tilted to {MathF.Acos(minUp) * 180f / MathF.PI:0} degrees");
        Assert.True(TruckScene.UpDot(truck) > 0.99f);
        Assert.Equal(4, truck.GroundedWheels);
    }

    [Fact]
    public void FullBrake_From60Kmh_StopsWithinThirtyMetres()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        HoldSpeed(truck, 60f, 0f, 8f);
        var start = truck.Transform.Position;

        truck.Input = new TruckInput(0f, 1f, 0f);
        // Ends just above zero because a brake held at standstill selects reverse, and the truck
        // would then drive backwards.
        float? stopped = _scene.SecondsUntil(() => truck.ForwardSpeed < 0.2f, 10f);
        float distance = (truck.Transform.Position - start).Length();
        _output.WriteLine($"60-0 km/h in {stopped:0.00} s over {distance:0.0} m");

        Assert.NotNull(stopped);
        // 60 km/h is about 16.7 m/s, so stopping in 30 m takes a mean of about 4.6 m/s² and in 8 m
        // about 17 m/s².
        Assert.InRange(distance, 8f, 30f);
    }

    /// <summary>Off the pedals a truck rolls on a little and stops (engine braking), it does not coast across the arena.</summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(40f)]
    public void LetGo_RollsToAStopWithinAFewSeconds(float kmh)
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        HoldSpeed(truck, kmh, 0f, 6f);
        var start = truck.Transform.Position;

        truck.Input = TruckInput.None;
        float? stopped = _scene.SecondsUntil(() => truck.SpeedKmh < 1f, 20f);
        float distance = (truck.Transform.Position - start).Length();
        _output.WriteLine($"{kmh:0}-0 km/h rolling in {stopped:0.0} s over {distance:0.0} m");

        // Between a gentle roll-out (0.8 m/s²) and a firm brake (4 m/s²).
        float v = kmh / 3.6f;
        // Stopping distance is v² / (2a), so the divisors 8 and 1.6 stand for 4 and 0.8 m/s². From
        // 40 km/h that allows about 15 to 77 m.
        Assert.InRange(distance, v * v / 8f, v * v / 1.6f);
    }

    [Fact]
    public void BrakeHeld_AtStandstill_DrivesBackwardsInReverse()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        _scene.RunSeconds(1f);

        truck.Input = new TruckInput(0f, 1f, 0f);
        _scene.RunSeconds(3f);

        // Gear -1 is reverse, in which the brake pedal does the work of the throttle.
        Assert.Equal(-1, truck.Gear);
        Assert.True(truck.ForwardSpeed < -3f, $"forward speed {truck.ForwardSpeed:0.0} m/s");
    }

    [Fact]
    public void Handbrake_InAFastTurn_KicksTheTailOut()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        HoldSpeed(truck, 50f, 0f, 6f);

        truck.Input = new TruckInput(0f, 0f, 0.6f, Handbrake: true);
        _scene.RunSeconds(0.6f);

        float slide = 0f;
        foreach (var wheel in truck.Dynamics!.Wheels[2..])
        {
            // The absolute value is taken because the sign of the slip depends on the side to
            // which the tail swings.
            slide = MathF.Max(slide, MathF.Abs(wheel.SideSlip));
        }

        Assert.True(slide > 2f, $"rear slides at {slide:0.0} m/s");
        Assert.True(TruckScene.UpDot(truck) > 0.9f);
    }

    private void HoldSpeed(TruckController truck, float kmh, float steer, float seconds) => Drive.HoldSpeed(_scene, truck, kmh, steer, seconds);
}
