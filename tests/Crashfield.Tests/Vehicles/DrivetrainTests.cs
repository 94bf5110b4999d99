using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class DrivetrainTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(0f, 100f)] // below the first point: flat
    [InlineData(1000f, 100f)]
    [InlineData(2000f, 200f)] // midway between 1000 and 3000
    [InlineData(3000f, 300f)]
    [InlineData(4000f, 250f)] // falling part
    [InlineData(9000f, 200f)] // beyond the last point: flat
    public void TorqueCurve_Evaluate_InterpolatesAndHoldsEnds(float rpm, float expected)
    {
        var curve = new TorqueCurve((1000, 100), (3000, 300), (5000, 200));

        Assert.Equal(expected, curve.Evaluate(rpm), 3);
        Assert.Equal(300f, curve.PeakTorque);
        Assert.Equal(3000f, curve.PeakTorqueRpm);
    }

    [Fact]
    public void TorqueCurve_FallingRpm_IsRejected()
    {
        Assert.Throws<ArgumentException>(() => new TorqueCurve((1000, 100), (1000, 200)));
        Assert.Throws<ArgumentException>(() => new TorqueCurve((1000, 100)));
    }

    [Theory]
    [InlineData(-1, -12f)]
    [InlineData(0, 0f)]
    [InlineData(1, 12f)]
    [InlineData(2, 6f)]
    public void Gearbox_OverallRatio_IncludesFinalDriveAndSign(int gear, float expected)
    {
        var box = new Gearbox(new[] { 3f, 1.5f }, 3f, 4f, 0.2f, 5000f, 2000f);

        Assert.Equal(expected, box.OverallRatio(gear), 3);
    }

    [Fact]
    public void Gearbox_Upshift_OpensClutchForShiftDuration()
    {
        var box = new Gearbox(new[] { 3f, 1.5f }, 3f, 4f, 0.2f, 5000f, 2000f);
        float wheelRpmAtUpshift = 5010f / 12f;

        box.Update(Step, wheelRpmAtUpshift, reverse: false);
        int shiftingSteps = 0;
        while (box.Shifting)
        {
            Assert.Equal(1, box.Gear);
            Assert.Equal(2, box.TargetGear);
            shiftingSteps++;
            box.Update(Step, wheelRpmAtUpshift, reverse: false);
        }

        Assert.Equal(2, box.Gear);
        Assert.Equal(10, shiftingSteps); // 0.2 s in steps of 0.02 s
    }

    [Theory]
    [InlineData(1, 4900f, 1)] // just below upshift: stay
    [InlineData(1, 5010f, 2)] // past upshift: up
    [InlineData(2, 2100f, 2)] // above downshift: stay
    [InlineData(2, 1990f, 1)] // under downshift: down (first gear then turns 4000 rpm)
    [InlineData(3, 1990f, 2)]
    [InlineData(3, 9000f, 3)] // top gear never shifts up
    public void Gearbox_ShiftPoints_ChooseGearByEngineSpeed(int gear, float engineRpm, int expected)
    {
        var box = new Gearbox(new[] { 3f, 1.5f, 1f }, 3f, 4f, 0f, 5000f, 2000f);
        box.Engage(gear);

        box.Update(Step, engineRpm / box.OverallRatio(gear), reverse: false);

        Assert.Equal(expected, box.Gear);
    }

    [Fact]
    public void Gearbox_Downshift_WaitsWhileLowerGearWouldOverRev()
    {
        // Widely spaced gears: at 2000 rpm in second, first would turn 6000 rpm, above 90 % of the upshift.
        var box = new Gearbox(new[] { 3f, 1f }, 3f, 4f, 0f, 5000f, 2000f);
        box.Engage(2);

        box.Update(Step, 2000f / 4f, reverse: false);

        Assert.Equal(2, box.Gear);
    }

    [Fact]
    public void Gearbox_ReverseRequest_ShiftsToReverseAndBack()
    {
        var box = new Gearbox(new[] { 3f, 1.5f }, 3f, 4f, 0f, 5000f, 2000f);

        box.Update(Step, 0f, reverse: true);
        Assert.Equal(-1, box.Gear);
        box.Update(Step, 0f, reverse: true);
        Assert.Equal(-1, box.Gear);
        box.Update(Step, 0f, reverse: false);
        Assert.Equal(1, box.Gear);
    }

    [Fact]
    public void Engine_ThrottleAtStandstill_RevsToLaunchSpeedAndGivesTorque()
    {
        var engine = new TruckEngine(new TorqueCurve((1000, 400), (6000, 400)), 1000f, 6000f, 3000f, 12f);
        float torque = 0f;

        for (int i = 0; i < 100; i++)
        {
            torque = engine.Update(Step, 0f, 1f, clutchOpen: false);
        }

        Assert.Equal(3000f, engine.Rpm, 0);
        Assert.Equal(400f, torque, 1);
    }

    [Theory]
    [InlineData(2000f, 1f, false, 2000f, 1f)] // coupled: follows the wheels
    [InlineData(500f, 0f, false, 1000f, 0f)] // never below idle; no torque without throttle
    [InlineData(2000f, 1f, true, 2000f, 0f)] // clutch open: no torque
    [InlineData(5875f, 1f, false, 5875f, 0.5f)] // halfway into the limiter band
    [InlineData(7000f, 1f, false, 6000f, 0f)] // over-revved by the wheels: capped, no torque
    public void Engine_SteadyState_SpeedAndTorqueFraction(float coupledRpm, float throttle, bool clutchOpen,
        float expectedRpm, float expectedTorqueFraction)
    {
        var engine = new TruckEngine(new TorqueCurve((1000, 400), (6000, 400)), 1000f, 6000f, 1500f, 12f);
        engine.Reset(coupledRpm);
        float torque = 0f;

        for (int i = 0; i < 200; i++)
        {
            torque = engine.Update(Step, coupledRpm, throttle, clutchOpen);
        }

        Assert.Equal(expectedRpm, engine.Rpm, 0);
        Assert.Equal(expectedTorqueFraction * 400f, torque, 0);
    }

    [Fact]
    public void MonsterTruckDrivetrain_FullThrottle_TopGearLimiterNear110Kmh()
    {
        // The limiter speed in top gear is what caps the truck: check it lies in the wanted band.
        var design = TruckDesign.MonsterTruck;
        var box = design.CreateGearbox();
        var engine = design.CreateEngine();

        float wheelRpm = (engine.RedlineRpm - (TruckEngine.LimiterBand / 2f)) / box.OverallRatio(box.ForwardGearCount);
        float kmh = wheelRpm / 60f * 2f * MathF.PI * design.WheelRadius * 3.6f;

        Assert.InRange(kmh, 100f, 118f);
    }
}
