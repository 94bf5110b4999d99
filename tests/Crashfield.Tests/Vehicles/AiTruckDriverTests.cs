/*
 * Drives computer-controlled trucks through a simulated `TruckScene` and checks where they go, how
 * fast, and when they reset. A typical test lays ground and blocks, adds a truck with `Driver`,
 * gives it a goal and runs the scene until a condition holds or time runs out. Tests that need
 * path finding call `Bake` after placing the blocks and before adding trucks; the others let the
 * driver head straight for its goal. `SecondsUntil` returns null on a timeout, which the
 * assertions treat as failure where arrival or reset is required.
 */
using System.Numerics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

public sealed class AiTruckDriverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own scene and
    /// `Dispose` ends it.
    /// </summary>
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public AiTruckDriverTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    private AiTruckDriver Driver(Vector3 position, float yawDegrees = 0f)
    {
        var truck = _scene.Truck(position, yawDegrees);
        return truck.GameObject.AddComponent<AiTruckDriver>();
    }

    /// <summary>Bakes the navigation mesh from the static colliders, once a frame has put them in the physics world.</summary>
    private void Bake()
    {
        // Blocks placed just before are not in the physics world until a frame has run; baking
        // earlier would miss them.
        _scene.Run(1);
        NavigationSystem.Current.SetNavMesh(NavMesh.Bake(new PhysicsNavigationSource(), new NavMeshBakeSettings { AgentRadius = 2.5f }));
    }

    [Fact]
    public void Destination_80MetresAwayBehindAWall_ReachedWithin30Seconds()
    {
        _scene.Ground();
        // Spans x -15..15 across the straight line from z = 40 to z = -40, so the driver has to
        // find a way round.
        _scene.Block("wall", new Vector3(0f, 2f, 0f), new Vector3(30f, 4f, 1f));
        Bake();
        var driver = Driver(new Vector3(0f, 0f, 40f));
        var goal = new Vector3(0f, 0f, -40f);
        driver.SetDestination(goal);

        float? seconds = _scene.SecondsUntil(() => Flat(driver.Transform.Position - goal).Length() < driver.StoppingDistance + 1f, 30f);
        _output.WriteLine($"reached in {seconds:0.0} s");

        Assert.NotNull(seconds);
        // Arrival alone could be a drive-through; three more seconds show that the truck really
        // comes to rest.
        _scene.RunSeconds(3f);
        Assert.True(driver.Truck!.SpeedKmh < 3f, "it stops at the destination");
    }

    [Fact]
    public void Destination_OffTheMesh_SampledWithinTenUnits()
    {
        _scene.Ground();
        _scene.Block("crate", new Vector3(0f, 1f, -30f), new Vector3(6f, 2f, 6f));
        Bake();
        var driver = Driver(Vector3.Zero);

        driver.SetDestination(new Vector3(0f, 0f, -30f)); // inside the crate
        _scene.RunSeconds(0.1f);

        Assert.True(driver.Agent!.HasPath);
        float offset = Flat(driver.Agent.Destination - new Vector3(0f, 0f, -30f)).Length();
        // The crate reaches 3 units from its centre to each side, so a nearer destination would
        // still lie inside it. The upper bound is the driver's own search distance.
        Assert.InRange(offset, 3f, AiTruckDriver.SampleDistance);
    }

    [Fact]
    public void BrakeZone_SlowsTheDriverToItsLimit()
    {
        _scene.Ground();
        var zone = _scene.Block("zone", new Vector3(0f, 2f, -120f), new Vector3(20f, 4f, 80f));
        // As a solid block the zone would stop the truck like a wall; as a trigger it only reports
        // the overlap. It covers z from -80 to -160.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent<BrakeZone>().SpeedLimitKmh = 20f;
        var driver = Driver(Vector3.Zero);
        driver.SetDestination(new Vector3(0f, 0f, -300f));

        // The first speed is taken as the truck reaches the near edge at -80, the second 50 units
        // further in, which leaves room to brake.
        _scene.SecondsUntil(() => driver.Transform.Position.Z < -80f, 20f);
        float before = driver.Truck!.SpeedKmh;
        _scene.SecondsUntil(() => driver.Transform.Position.Z < -130f, 20f);
        float inside = driver.Truck.SpeedKmh;
        _output.WriteLine($"{before:0} km/h before the zone, {inside:0} km/h inside (limit 20)");

        Assert.True(before > 45f);
        Assert.Equal(20f, driver.BrakeZoneLimitKmh);
        Assert.InRange(inside, 10f, 26f);
        // Five units past the far edge, where the limit must have been lifted again.
        _scene.SecondsUntil(() => driver.Transform.Position.Z < -165f, 20f);
        Assert.Null(driver.BrakeZoneLimitKmh);
    }

    [Fact]
    public void NoseAgainstAWall_BacksAwayAndFinallyResets()
    {
        _scene.Ground();
        _scene.Block("wall", new Vector3(0f, 2f, -3.5f), new Vector3(12f, 4f, 1f));
        var driver = Driver(Vector3.Zero);
        driver.SetDestination(new Vector3(0f, 0f, -40f)); // no navigation mesh: straight at the wall

        bool reset = false;
        driver.Truck!.VehicleReset += () => reset = true;
        bool backedAway = false;
        float? resetAt = _scene.SecondsUntil(() =>
        {
            // Latched with `|=` because reversing is only a phase. Both the driver's intent and
            // real backward motion are required, so spinning wheels against the wall do not count.
            backedAway |= driver.IsDrivingBackwards && driver.Truck.ForwardSpeed < -1f;
            return reset;
        }, 30f);
        _output.WriteLine($"reset after {resetAt:0.0} s");

        Assert.True(backedAway, "never backed away");
        Assert.NotNull(resetAt);
        Assert.True(resetAt < 20f);
    }

    /// <summary>
    /// The goal lies 30 units from the wall's centre at the given angle. At 60 degrees that is
    /// about x = 26, z = -18.6, past the wall's end at x = 12; at 0 it is (0, 0, -33.6). The truck
    /// starts too close to turn and has to reverse first, and arriving by way of a reset is not
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(0f)] // the goal straight behind the wall
    [InlineData(60f)] // the goal off to the right
    [InlineData(-60f)] // and to the left
    public void NoseAgainstAWall_GoalOnTheFarSide_BacksOutTurnsAndDrivesOnWithoutAReset(float goalSideDegrees)
    {
        _scene.Ground();
        _scene.Block("wall", new Vector3(0f, 2f, -3.6f), new Vector3(24f, 4f, 1f));
        Bake();
        var driver = Driver(Vector3.Zero);
        float side = goalSideDegrees * MathF.PI / 180f;
        var goal = new Vector3(0f, 0f, -3.6f) + (new Vector3(MathF.Sin(side), 0f, -MathF.Cos(side)) * 30f);
        driver.SetDestination(goal);

        bool reset = false;
        driver.Truck!.VehicleReset += () => reset = true;
        float? arrived = _scene.SecondsUntil(() => Flat(driver.Transform.Position - goal).Length() < driver.StoppingDistance + 2f, 25f);
        _output.WriteLine($"there after {arrived:0.0} s");

        Assert.NotNull(arrived);
        Assert.False(reset, "it needed a reset");
    }

    [Fact]
    public void OnItsRoof_AComputerDriverRightsItselfSoonerThanTheTrucksOwnReset()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero, lift: 1.5f);
        // Half a turn about the Z axis puts the roof down and keeps the heading; the lift leaves
        // room for the body above the ground.
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var driver = truck.GameObject.AddComponent<AiTruckDriver>();
        driver.SetDestination(new Vector3(0f, 0f, -60f));
        bool reset = false;
        truck.VehicleReset += () => reset = true;

        float? resetAt = _scene.SecondsUntil(() => reset, 5f);
        _output.WriteLine($"reset after {resetAt:0.00} s");

        // Comparing null with a number gives false, so a reset that never came fails here too.
        Assert.True(resetAt < truck.Design.AutoResetDelay, $"reset after {resetAt} s");
        _scene.RunSeconds(1f);
        Assert.True(TruckScene.UpDot(truck) > 0.9f);
    }

    /// <summary>
    /// A hunter runs into its quarry, which stands nose to a wall: a quarry that tries to drive on is hit again
    /// and again (the hunter backs off and comes back), a parked one is held pinned.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 12)]
    [InlineData(false, 1, 1)]
    public void Hunter_RamsADrivenQuarryAgain_HoldsAParkedOnePinned(bool quarryDrives, int leastHits, int mostHits)
    {
        _scene.Ground();
        _scene.Block("wall", new Vector3(0f, 2f, -44f), new Vector3(30f, 4f, 1f));
        Bake();
        var quarry = _scene.Truck(new Vector3(0f, 0f, -40f));
        // Full throttle keeps the quarry pushing at the wall, whose near face is at z = -43.5;
        // `None` leaves it parked.
        quarry.Input = quarryDrives ? new TruckInput(1f, 0f, 0f) : TruckInput.None;
        var hunter = Driver(Vector3.Zero);
        hunter.PursuitTarget = quarry.Transform;
        var hits = new List<float>();
        quarry.CollisionHook += (collision, _) =>
        {
            // The hook also reports contacts with other objects, such as the wall, so only those
            // with the hunter are counted. A hunter that stays pressed against the parked truck is
            // expected to give a single hit.
            if (collision.GameObject == hunter.GameObject)
            {
                hits.Add(Time.CurrentTime);
            }
        };

        _scene.RunSeconds(20f);
        _output.WriteLine($"hits at {string.Join(", ", hits.Select(t => $"{t:0.0} s"))}");

        Assert.InRange(hits.Count, leastHits, mostHits);
    }

    /// <summary>
    /// Returning true means the hook has set the inputs itself. It runs once a frame, so ten frames
    /// give ten calls, and its gas, brake and steer values reach the truck in that order. Once
    /// `IsRacingTrack` is set, the count must stay at ten and the throttle must change.
    /// </summary>
    [Fact]
    public void ChaseHook_TakesOverUnlessRacingTrack()
    {
        _scene.Ground();
        var driver = Driver(Vector3.Zero);
        driver.SetDestination(new Vector3(0f, 0f, -100f));
        int calls = 0;
        driver.ChaseHook = d =>
        {
            calls++;
            d.SteerInput = 0.5f;
            d.GasInput = 0.25f;
            d.BrakeInput = 0f;
            return true;
        };

        _scene.Run(10);
        Assert.Equal(10, calls);
        Assert.Equal(new TruckInput(0.25f, 0f, 0.5f), driver.Truck!.Input);

        driver.IsRacingTrack = true;
        _scene.Run(10);
        Assert.Equal(10, calls);
        Assert.NotEqual(0.25f, driver.Truck.Input.Throttle);
    }

    [Fact]
    public void ChaseHook_DecliningLeavesTheDriversOwnInputs()
    {
        _scene.Ground();
        var driver = Driver(Vector3.Zero);
        driver.SetDestination(new Vector3(0f, 0f, -100f));
        driver.ChaseHook = _ => false;

        _scene.Run(5);

        Assert.Equal(1f, driver.Truck!.Input.Throttle);
    }

    [Fact]
    public void CannotControl_DriverDoesNothing()
    {
        _scene.Ground();
        var driver = Driver(Vector3.Zero);
        driver.SetDestination(new Vector3(0f, 0f, -100f));
        int calls = 0;
        // The increment makes the result true on every call, so this hook would take over if it
        // were ever asked.
        driver.ChaseHook = _ => ++calls > 0;
        driver.Truck!.CanControl = false;

        _scene.RunSeconds(2f);

        Assert.Equal(0, calls);
        Assert.True(driver.Truck.SpeedKmh < 1f);
    }

    [Fact]
    public void Disabled_ReleasesTheTrucksPedals()
    {
        _scene.Ground();
        var driver = Driver(Vector3.Zero);
        driver.SetDestination(new Vector3(0f, 0f, -100f));
        _scene.RunSeconds(1f);

        float speed = driver.Truck!.SpeedKmh;
        driver.Enabled = false;
        _scene.RunSeconds(2f);

        // The last inputs must not stay behind on the truck, or it would drive on at full throttle
        // with nobody steering.
        Assert.Equal(TruckInput.None, driver.Truck.Input);
        Assert.True(driver.Truck.SpeedKmh < speed, "it coasts");
    }

    [Fact]
    public void Waypoints_DrivenInOrderAndLooped()
    {
        _scene.Ground();
        var points = new[] { new Vector3(0f, 0f, -40f), new Vector3(40f, 0f, -40f), new Vector3(40f, 0f, 0f) };
        var waypoints = new Transform?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            waypoints[i] = new GameObject($"waypoint {i}").Transform;
            waypoints[i]!.Position = points[i];
        }

        var driver = Driver(new Vector3(0f, 0f, 0f));
        driver.Waypoints = waypoints;
        var visits = new List<int>();
        for (int i = 0; i < 2500; i++)
        {
            _scene.Run(1);
            for (int w = 0; w < points.Length; w++)
            {
                // Logs a waypoint on entering its radius; the check against the last entry keeps a
                // truck that stays inside for many frames from being logged again.
                if (Flat(driver.Transform.Position - points[w]).Length() < driver.WaypointReachDistance && (visits.Count == 0 || visits[^1] != w))
                {
                    visits.Add(w);
                }
            }
        }

        _output.WriteLine(string.Join(" ", visits));
        // With three waypoints a fourth visit proves the loop: the list has to read 0 1 2 0 and so
        // on, which the modulo below checks.
        Assert.True(visits.Count >= 4, $"visited {visits.Count} waypoints");
        for (int i = 0; i < visits.Count; i++)
        {
            Assert.Equal(i % points.Length, visits[i]);
        }
    }

    /// <summary>
    /// Drops the height, so distances to goals on the ground do not depend on how high the truck's
    /// origin sits.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
