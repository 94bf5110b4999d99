using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class TyreGripTests
{
    private const float Dt = 0.02f;
    private const float Load = 5000f;
    private const float MassShare = 500f;
    private static readonly TyreGrip Tyre = new(Friction: 1f, PeakSlipAngle: 8f, SlideGrip: 0.7f, RollingResistance: 0f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 0.5f)]
    [InlineData(8f, 1f)] // peak
    [InlineData(16f, 0.85f)] // halfway down to the slide grip
    [InlineData(24f, 0.7f)]
    [InlineData(80f, 0.7f)] // full slide
    [InlineData(-8f, 1f)] // sign ignored
    public void SlipCurve_RisesToPeakThenFallsToSlide(float slipAngle, float expected)
    {
        Assert.Equal(expected, Tyre.SlipCurve(slipAngle), 3);
    }

    [Fact]
    public void Lateral_SmallSlipAtSpeed_ProportionalAndOpposesSlide()
    {
        // 20 m/s forward, 0.7 m/s sideways: slip angle 2.0 degrees -> a quarter of the peak.
        var (_, lateral) = Tyre.Forces(Load, 20f, 0.7f, 0f, 0f, 1f, MassShare, Dt);

        float expected = -Load * (MathF.Atan2(0.7f, 20f) * 180f / MathF.PI / 8f);
        Assert.Equal(expected, lateral, 0);
    }

    [Fact]
    public void Lateral_SlowSideSlip_NeverMoreThanStopsItInOneStep()
    {
        // At a crawl the slip angle is huge; the force must still only cancel the 0.05 m/s slide.
        var (_, lateral) = Tyre.Forces(Load, 0f, 0.05f, 0f, 0f, 1f, MassShare, Dt);

        Assert.Equal(-0.05f * MassShare / Dt, lateral, 1);
    }

    [Theory]
    [InlineData(3000f, 0f, 3000f)] // drive within grip passes unchanged
    [InlineData(9000f, 0f, 5000f)] // clamped to load x mu
    [InlineData(0f, 2000f, -2000f)] // brake opposes forward rolling
    [InlineData(0f, 99999f, -5000f)] // locked brake: limited by grip
    public void Longitudinal_DriveAndBrake_ClampedToFrictionCircle(float drive, float brake, float expected)
    {
        var (longitudinal, _) = Tyre.Forces(Load, 10f, 0f, drive, brake, 1f, MassShare, Dt);

        Assert.Equal(expected, longitudinal, 0);
    }

    [Fact]
    public void Brake_AtStandstill_ProducesNoForce()
    {
        var (longitudinal, lateral) = Tyre.Forces(Load, 0f, 0f, 0f, 99999f, 1f, MassShare, Dt);

        Assert.Equal(0f, longitudinal);
        Assert.Equal(0f, lateral);
    }

    [Fact]
    public void CombinedSlip_DriveAndCornering_ShareTheFrictionCircle()
    {
        var (longitudinal, lateral) = Tyre.Forces(Load, 10f, 5f, 9000f, 0f, 1f, MassShare, Dt);

        float total = MathF.Sqrt((longitudinal * longitudinal) + (lateral * lateral));
        Assert.Equal(Load, total, 0);
        Assert.True(longitudinal > 0f && lateral < 0f);
    }

    [Fact]
    public void Forces_Unloaded_AreZero()
    {
        Assert.Equal((0f, 0f), Tyre.Forces(0f, 10f, 3f, 9000f, 0f, 1f, MassShare, Dt));
    }

    [Fact]
    public void LateralGripScale_HandbrakeLowersSideForce()
    {
        var (_, full) = Tyre.Forces(Load, 10f, 3f, 0f, 0f, 1f, MassShare, Dt);
        var (_, handbrake) = Tyre.Forces(Load, 10f, 3f, 0f, 0f, 0.5f, MassShare, Dt);

        Assert.Equal(full * 0.5f, handbrake, 1);
    }
}
