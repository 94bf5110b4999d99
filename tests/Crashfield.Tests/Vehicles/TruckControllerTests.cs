/*
 * Runs whole trucks in a small physics scene and checks how the controller settles, reads input,
 * calls its hooks, rights itself and drives wheel visuals and engine sound. A test lays the
 * ground, creates a truck, sets its input or velocity and then advances the scene by steps or
 * seconds. Input stays on the truck until it is replaced, so one assignment lasts for the whole
 * run that follows. The scene belongs to the test instance and is released in Dispose.
 */
using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Timing;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

public sealed class TruckControllerTests : IDisposable
{
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public TruckControllerTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Drop_OntoFlatGround_SettlesWithinOneAndAHalfSecondsThenStaysPut()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero, lift: 1f);

        _scene.RunSeconds(1.5f);
        var settled = truck.Transform.Position;
        float drift = 0f;
        for (int i = 0; i < 150; i++)
        {
            _scene.Run(1);
            // Measured from the settled position and not from the previous step, so a slow creep
            // adds up and a bounce shows its largest swing.
            drift = MathF.Max(drift, (truck.Transform.Position - settled).Length());
        }

        _output.WriteLine($"moved {drift * 1000f:0.00} mm in the 3 s after the first 1.5 s; ride height {truck.Transform.Position.Y:0.000} m");
        Assert.True(drift < 0.02f, $"moved {drift * 100f:0.00} cm after settling");
        Assert.Equal(4, truck.GroundedWheels);
        Assert.InRange(TruckScene.UpDot(truck), 0.9999f, 1f);
    }

    [Theory]
    [InlineData(40f, 1)] // ramming a wall hard reaches the hook once
    [InlineData(4f, 0)] // a nudge below the minimum collision force does not
    public void CollisionHook_WallHit_CalledAfterMinimumForceCheckWithSpeedKmh(float kmh, int expectedCalls)
    {
        _scene.Ground();
        _scene.Block("wall", new Vector3(0f, 2f, -12f), new Vector3(20f, 4f, 1f));
        var truck = _scene.Truck(Vector3.Zero);
        // The limit is compared with the relative speed in m/s: 40 km/h is about 11.1 m/s and
        // passes, 4 km/h is about 1.1 m/s and does not.
        truck.MinimumCollisionForce = 5f;
        // The collision is the physics layer's to reuse: keep what it said, not the object.
        var calls = new List<(string Other, int Contacts, float RelativeSpeed, float SpeedKmh)>();
        truck.CollisionHook += (collision, speed) =>
            calls.Add((collision.GameObject.Name, collision.ContactCount, collision.RelativeVelocity.Length(), speed));
        _scene.RunSeconds(0.5f);

        // Forward is -Z, so this sends the truck straight at the wall, whose near face is at z =
        // -11.5. Dividing by 3.6 turns km/h into m/s.
        truck.Body!.Velocity = new Vector3(0f, 0f, -kmh / 3.6f);
        _scene.RunSeconds(1.5f);

        Assert.Equal(expectedCalls, calls.Count);
        if (expectedCalls > 0)
        {
            var (other, contacts, relativeSpeed, speed) = calls[0];
            Assert.Equal("wall", other);
            Assert.True(contacts > 0);
            Assert.True(relativeSpeed >= truck.MinimumCollisionForce);
            // For 40 km/h this accepts 32 to 42 km/h, since the truck rolls without throttle and
            // loses some speed before it hits.
            Assert.InRange(speed, kmh * 0.8f, kmh * 1.05f);
        }
    }

    [Fact]
    public void PhysicsStepHook_RunsOncePerStepAfterTheTrucksImpulses()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        var steps = new List<(float Dt, bool InFixedStep, int Grounded)>();
        // The time flag and wheel count are read inside the hook, because after the run they would
        // no longer tell what held during the step.
        truck.PhysicsStepHook += dt => steps.Add((dt, Time.InFixedStep, truck.GroundedWheels));

        _scene.Run(10);

        Assert.Equal(10, steps.Count);
        Assert.All(steps, step => Assert.Equal(TruckScene.Step, step.Dt, 5));
        Assert.All(steps, step => Assert.True(step.InFixedStep));
        Assert.Equal(4, steps[0].Grounded); // the wheels were already cast in that step
    }

    [Fact]
    public void CanControl_Off_TruckIgnoresItsDriver()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        truck.CanControl = false;
        // The source asks for full throttle and full steering, so any leak past the switch would
        // show in speed, input or steering angle.
        truck.InputSource = new FixedInput(new TruckInput(1f, 0f, 1f));

        _scene.RunSeconds(2f);

        Assert.True(truck.SpeedKmh < 1f);
        Assert.Equal(TruckInput.None, truck.Input);
        Assert.Equal(0f, truck.Dynamics!.SteerAngle);
    }

    [Fact]
    public void InputSource_IsReadEveryStep()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        var source = new FixedInput(new TruckInput(1f, 0f, 0f));
        truck.InputSource = source;

        _scene.RunSeconds(2f);

        // 2 s at 0.02 s per step are 100 steps, with one read in each.
        Assert.Equal(100, source.Reads);
        Assert.True(truck.SpeedKmh > 20f);
    }

    [Fact]
    public void UpsideDown_LyingStill_PutsItselfBackOnItsWheelsAfterTheDelay()
    {
        _scene.Ground();
        // Half a turn about the long axis puts the truck on its roof, 2 m up, so it first drops
        // and comes to rest.
        var truck = TruckRig.Create("truck", new Vector3(0f, 2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));

        // Stops half a second short of the delay to show that the truck is not righted early. The
        // next 2.5 s cover the rest of the delay and leave time to settle on the wheels.
        _scene.RunSeconds(truck.Design.AutoResetDelay - 0.5f);
        Assert.True(truck.IsTippedOver);
        _scene.RunSeconds(2.5f);

        Assert.False(truck.IsTippedOver);
        Assert.True(TruckScene.UpDot(truck) > 0.99f);
        Assert.Equal(4, truck.GroundedWheels);
    }

    [Fact]
    public void ResetInput_OnItsSide_UprightAtOnceKeepingHeading()
    {
        _scene.Ground();
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        // The right-hand rotation applies first: the truck rolls a quarter turn onto its side and
        // is then turned to the heading. Swapping the factors would change the heading the test
        // expects.
        var truck = TruckRig.Create("truck", new Vector3(3f, 2f, 0f), heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        _scene.RunSeconds(1.5f);

        truck.Input = new TruckInput(0f, 0f, 0f, Reset: true);
        // A single step must do the whole reset; the checks below leave no time for the truck to
        // right itself gradually.
        _scene.Run(1);

        Assert.True(TruckScene.UpDot(truck) > 0.999f);
        var forward = truck.Transform.Forward;
        // Turns the forward axis by the yaw alone, which leaves the roll out of the expected
        // direction.
        var wanted = Vector3.Transform(-Vector3.UnitZ, heading);
        Assert.True(Vector3.Dot(forward, wanted) > 0.99f, "heading kept");
        Assert.Equal(Vector3.Zero, truck.Body!.AngularVelocity);
        Assert.InRange(truck.Transform.Position.Y, TruckRig.RideHeight(truck.Design) - 0.1f, TruckRig.RideHeight(truck.Design) + 0.3f);
    }

    [Fact]
    public void WheelVisuals_FollowSuspensionSteeringAndRolling()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        _scene.RunSeconds(1f);
        truck.Input = new TruckInput(0.5f, 0f, 1f);
        _scene.RunSeconds(1f);

        var dynamics = truck.Dynamics!;
        for (int i = 0; i < 4; i++)
        {
            // Visuals and dynamics wheels share the same index, so both arrays must keep one
            // order.
            var visual = truck.WheelVisuals[i]!;
            var wheel = dynamics.Wheels[i];
            Assert.Equal(wheel.LocalCentre.Y, visual.LocalPosition.Y, 4);
            // The axle (local X of the wheel) turns with the steering: steering right swings it back.
            var axle = Vector3.Transform(Vector3.UnitX, visual.LocalRotation);
            // Rolling turns the wheel about this same axle and leaves its direction alone, so only
            // steering shows here. At 30 degrees, for example, Z is 0.5.
            Assert.Equal(MathF.Sin(wheel.SteerAngle * MathF.PI / 180f), axle.Z, 3);
        }

        Assert.True(dynamics.Wheels[0].SteerAngle > 10f);
        // The rear wheels steer against the front ones, hence the opposite sign.
        Assert.True(dynamics.Wheels[2].SteerAngle < 0f);
        Assert.NotEqual(0f, dynamics.Wheels[0].SpinAngle);
    }

    [Fact]
    public void EnginePitch_FollowsRevsFromMinimumAndDrivesTheAudioSource()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        var sound = truck.GameObject.AddComponent<AudioSource>();
        truck.MinEngineSoundPitch = 0.35f;
        _scene.RunSeconds(1f);
        // At rest with no throttle the pitch has come down to the minimum set above.
        Assert.Equal(0.35f, truck.EnginePitch, 2);

        truck.Input = new TruckInput(1f, 0f, 0f);
        _scene.RunSeconds(1.5f);

        Assert.True(truck.EnginePitch > 0.8f);
        Assert.Equal(truck.EnginePitch, sound.Pitch, 3);
    }

    [Fact]
    public void SteadyDriving_AllocatesNothingPerStep()
    {
        _scene.Ground();
        var trucks = new List<TruckController>();
        for (int i = 0; i < 4; i++)
        {
            var truck = _scene.Truck(new Vector3(i * 60f, 0f, 0f));
            truck.Input = new TruckInput(0.5f, 0f, 0.6f);
            trucks.Add(truck);
        }

        // Brings the trucks up to speed before measuring, so start-up allocations stay out of the
        // count.
        _scene.RunSeconds(6f);

        // The fewest bytes of three stretches: a step that allocates does so in every stretch, while the runtime's
        // own one-off work on the thread (seen once in many full runs) lands in one at most.
        long fewest = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _scene.Run(100);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Shows that the trucks were really driving; zero bytes from parked trucks would prove
        // little.
        Assert.All(trucks, truck => Assert.True(truck.SpeedKmh > 20f));
        Assert.Equal(0L, fewest);
    }

    /// <summary>
    /// Gives the same input at every read and counts the reads, so a test can tell reading per step
    /// from reading once and keeping the value.
    /// </summary>
    private sealed class FixedInput : ITruckInputSource
    {
        private readonly TruckInput _input;

        public FixedInput(TruckInput input) => _input = input;

        public int Reads { get; private set; }

        public TruckInput ReadInput()
        {
            Reads++;
            return _input;
        }
    }
}
