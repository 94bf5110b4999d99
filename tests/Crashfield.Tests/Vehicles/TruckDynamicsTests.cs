/*
 * Tests the truck's force calculation alone, with no physics scene. A test sets the ground contact
 * per wheel, passes in a chassis state and an input, calls Step and then reads the impulses, loads
 * and angles from the wheels. Contacts must be set before the step that uses them. The chassis
 * state is made by the test and not moved by the result, so over repeated steps only the inner
 * state, such as gear and steering, develops.
 */
using System.Numerics;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class TruckDynamicsTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Gives all wheels the same hit distance on level ground, so they are equally compressed and
    /// the anti-roll bars add nothing. A shorter distance means more compression.
    /// </summary>
    private static TruckDynamics OnGround(float hitDistance, TruckDesign? design = null)
    {
        var dynamics = new TruckDynamics(design ?? TruckDesign.MonsterTruck);
        for (int i = 0; i < dynamics.Design.Wheels.Length; i++)
        {
            dynamics.SetContact(i, hitDistance, Vector3.UnitY);
        }

        return dynamics;
    }

    /// <summary>
    /// Level, without rotation, so world and truck axes agree and the tests can read X as sideways
    /// and Z as lengthwise.
    /// </summary>
    private static ChassisState Moving(Vector3 velocity) => new(new Vector3(0f, 1.3f, 0f), Quaternion.Identity, velocity, Vector3.Zero);

    [Fact]
    public void Step_StandingOnFourWheels_SuspensionCarriesSpringForceWithoutTyreForce()
    {
        var dynamics = OnGround(1.1f);
        var design = dynamics.Design;

        dynamics.Step(Moving(Vector3.Zero), TruckInput.None, Dt);

        float compression = design.RayLength - 1.1f;
        foreach (var wheel in dynamics.Wheels)
        {
            Assert.Equal(compression, wheel.Compression, 4);
            // The body is at rest, so the damper adds nothing and the impulse is the spring force
            // times the step length.
            Assert.Equal(design.Suspension.SpringForce(compression) * Dt, wheel.SuspensionImpulse.Y, 2);
            Assert.Equal(Vector3.Zero, wheel.TyreImpulse);
        }
    }

    [Fact]
    public void Step_WheelWithoutContact_HangsAndPushesNothing()
    {
        var dynamics = OnGround(1.1f);
        dynamics.ClearContact(2);

        dynamics.Step(Moving(Vector3.Zero), TruckInput.None, Dt);

        var wheel = dynamics.Wheels[2];
        Assert.False(wheel.Grounded);
        Assert.Equal(Vector3.Zero, wheel.SuspensionImpulse);
        // Without contact the wheel drops to full extension, one whole travel below its mount.
        Assert.Equal(dynamics.Design.Wheels[2].Mount.Y - dynamics.Design.Suspension.Travel, wheel.LocalCentre.Y, 4);
        Assert.Equal(3, dynamics.GroundedWheels);
    }

    [Fact]
    public void Step_FullThrottle_PushesForwardOnDrivenWheelsAtRaisedPoint()
    {
        var dynamics = OnGround(1.1f);

        dynamics.Step(Moving(Vector3.Zero), new TruckInput(1f, 0f, 0f), Dt);

        foreach (var wheel in dynamics.Wheels)
        {
            Assert.True(wheel.TyreImpulse.Z < -1f, "forward is -Z");
            // The tyre force acts above the contact point, which shortens its lever arm about the
            // centre of mass.
            Assert.True(wheel.TyrePoint.Y > wheel.ContactPoint.Y);
        }
    }

    [Theory]
    [InlineData(1f, -1f)] // sliding right: pushed left
    [InlineData(-1f, 1f)]
    public void Step_SideSlide_TyresPushAgainstIt(float sideVelocity, float expectedSign)
    {
        var dynamics = OnGround(1.1f);

        // The truck also rolls forward at 10 m/s, so the sideways push is checked on turning
        // wheels.
        dynamics.Step(Moving(new Vector3(sideVelocity, 0f, -10f)), TruckInput.None, Dt);

        foreach (var wheel in dynamics.Wheels)
        {
            Assert.Equal(expectedSign, MathF.Sign(wheel.TyreImpulse.X));
        }
    }

    [Fact]
    public void Step_BrakeHeldAtStandstill_EngagesReverseAndDrivesBackwards()
    {
        var dynamics = OnGround(1.1f);
        var brake = new TruckInput(0f, 1f, 0f);

        // 30 steps are 0.6 s, which gives the gearbox time to change into reverse before the
        // checks.
        for (int i = 0; i < 30; i++)
        {
            dynamics.Step(Moving(Vector3.Zero), brake, Dt);
        }

        Assert.Equal(-1, dynamics.Gearbox.Gear);
        Assert.True(dynamics.Wheels[0].TyreImpulse.Z > 1f, "backwards is +Z");
    }

    [Fact]
    public void Step_Handbrake_LocksRearWheelsOnly()
    {
        var dynamics = OnGround(1.1f);

        dynamics.Step(Moving(new Vector3(0f, 0f, -10f)), new TruckInput(0f, 0f, 0f, Handbrake: true), Dt);

        var design = dynamics.Design;
        for (int i = 0; i < design.Wheels.Length; i++)
        {
            var wheel = dynamics.Wheels[i];
            if (design.Wheels[i].Handbrake)
            {
                Assert.Equal(0f, wheel.AngularSpeed);
                // The truck moves towards -Z, so braking pushes towards +Z. The limit is an
                // impulse: 100 N over 0.02 s is 2 N s.
                Assert.True(wheel.TyreImpulse.Z > 100f * Dt, "a locked wheel brakes hard");
            }
            else
            {
                Assert.True(wheel.AngularSpeed > 1f);
            }
        }
    }

    [Fact]
    public void Step_BodyRolledLeft_AntiRollBarLoadsTheCompressedSide()
    {
        var dynamics = new TruckDynamics(TruckDesign.MonsterTruck);
        var design = dynamics.Design;
        for (int i = 0; i < design.Wheels.Length; i++)
        {
            // The shorter distance on the left compresses that side by 0.2 m more than the right.
            dynamics.SetContact(i, design.Wheels[i].IsLeft ? 1.0f : 1.2f, Vector3.UnitY);
        }

        dynamics.Step(Moving(Vector3.Zero), TruckInput.None, Dt);

        float leftSpring = design.Suspension.SpringForce(design.RayLength - 1.0f);
        float rightSpring = design.Suspension.SpringForce(design.RayLength - 1.2f);
        float bar = design.AntiRoll.LeftForce(design.RayLength - 1.0f, design.RayLength - 1.2f);
        // The bar adds to the left wheel what it takes from the right one, so the sum for the axle
        // stays that of the two springs.
        Assert.Equal(leftSpring + bar, dynamics.Wheels[0].Load, 0);
        Assert.Equal(rightSpring - bar, dynamics.Wheels[1].Load, 0);
    }

    [Fact]
    public void Step_Steering_FrontTurnsWithInputRearCountersteers()
    {
        var dynamics = OnGround(1.1f);

        for (int i = 0; i < 50; i++)
        {
            dynamics.Step(Moving(Vector3.Zero), new TruckInput(0f, 0f, 1f), Dt);
        }

        // Steering is limited in rate, so it takes many steps to arrive; after 1 s at standstill
        // the front wheel is at the full low-speed lock.
        Assert.Equal(dynamics.Design.Steering.LowSpeedLock, dynamics.Wheels[0].SteerAngle, 3);
        Assert.True(dynamics.Wheels[2].SteerAngle < 0f);
    }
}
