/*
 * Checks how NavPathAgent turns a baked NavMesh into steering. The path tests put an agent on an
 * arena from NavigationWorlds and call Update with a position first, because a path starts where
 * the agent was last told it stands. SetDestination then plans within the same call, and the tests
 * read back corners, steering target, velocity and remaining distance. The agent does not move
 * itself: tests that drive it add DesiredVelocity times the time step to their own position and
 * report that through Update.
 */
using System.Numerics;
using Crashfield.Engine.Navigation;

namespace Crashfield.Tests.Navigation;

public class NavPathAgentTests
{
    /// <summary>
    /// The wall spans x from -30 to 30, so the straight line between these two points at x = 0 is
    /// blocked and a path has to go round one end. This point is 1 m above the floor, so the start
    /// is not exactly on the mesh.
    /// </summary>
    private static readonly Vector3 BeforeWall = new(0f, 1f, -40f);
    private static readonly Vector3 BehindWall = new(0f, 0f, 40f);

    [Fact]
    public void SetDestination_OpenFloor_SteersStraightAtIt()
    {
        var agent = new NavPathAgent(NavigationWorlds.Flat());
        agent.Update(new Vector3(0f, 1f, -20f), 0.02f);

        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 20f)));

        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.Equal(2, agent.Corners.Length);
        Assert.Equal(new Vector3(0f, 0f, 20f), agent.SteeringTarget);
        Assert.Equal(new Vector3(0f, 0f, 10f), agent.DesiredVelocity(10f));
        // The agent stands 1 m above the floor, yet 40 is the flat distance from z = -20 to z =
        // 20; counting the height would give about 40.012 and fail at three decimals.
        Assert.Equal(40f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Update_DrivingTheDesiredVelocity_GoesAroundTheWallOnWalkableGroundAndArrives()
    {
        var mesh = NavigationWorlds.Wall();
        var agent = new NavPathAgent(mesh) { StoppingDistance = 0.5f };
        var position = BeforeWall;
        agent.Update(position, 0f);
        agent.SetDestination(BehindWall);
        var initial = agent.RemainingDistance;

        const float dt = 0.05f;
        var steps = 0;
        // A step covers 0.75 m (15 m/s for 0.05 s) and the detour is a little over 100 m, so
        // roughly 135 steps are enough. The cap of 1000 ends the loop if the agent gets stuck, and
        // the assertion after it reports that.
        while (agent.RemainingDistance > 0.5f && steps < 1000)
        {
            position += agent.DesiredVelocity(15f) * dt;
            agent.Update(position, dt);
            // The 1.2 m reach allows for the agent being 1 m above the floor.
            Assert.True(mesh.SamplePosition(position, 1.2f, out _), $"left walkable ground at {position}");
            steps++;
        }

        Assert.True(agent.RemainingDistance <= 0.5f, $"still {agent.RemainingDistance} m to go at {position}");
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity(15f));
        // The distance driven is held against the first planned length: slightly less is fine
        // because the loop ends 0.5 m short, while more than 5 % extra would mean weaving or
        // doubling back.
        Assert.InRange(steps * dt * 15f, initial - 1f, initial * 1.05f);
    }

    [Fact]
    public void Update_AgentPassesACorner_SteersToTheNextOne()
    {
        var agent = new NavPathAgent(NavigationWorlds.Wall());
        agent.Update(BeforeWall, 0f);
        agent.SetDestination(BehindWall);
        // Corners[0] is the start of the path, so the first corner to steer for is index 1.
        Assert.Equal(1, agent.NextCornerIndex);
        var firstTurn = agent.Corners[1];

        // This is about 0.7 m to the side of the corner and 1 m above it: coming near must count
        // as passing, since a moving agent seldom lands on the exact point.
        agent.Update(firstTurn + new Vector3(0.5f, 1f, 0.5f), 0.02f);

        Assert.Equal(2, agent.NextCornerIndex);
        Assert.Equal(agent.Corners[2], agent.SteeringTarget);
    }

    /// <summary>
    /// RepathDistance keeps its default, which the two cases bracket between 1.5 m and 3 m. No
    /// Update follows the second call, so the last corner shows whether that call itself planned
    /// again: Z stays 0 on the old path and becomes 3 on a new one.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, true)]
    public void SetDestination_DestinationMoves_RepathsOnlyBeyondTheThreshold(float move, bool repaths)
    {
        var agent = new NavPathAgent(NavigationWorlds.Flat()) { RepathInterval = 0f };
        agent.Update(new Vector3(-30f, 0f, 0f), 0.02f);
        agent.SetDestination(new Vector3(30f, 0f, 0f));

        agent.SetDestination(new Vector3(30f, 0f, move));

        Assert.Equal(repaths ? move : 0f, agent.Corners[^1].Z);
    }

    [Fact]
    public void Update_RepathInterval_RecomputesFromTheCurrentPosition()
    {
        var agent = new NavPathAgent(NavigationWorlds.Flat()) { RepathInterval = 0.5f };
        agent.Update(new Vector3(-30f, 0f, 0f), 0.02f);
        agent.SetDestination(new Vector3(30f, 0f, 0f));

        agent.Update(new Vector3(-20f, 0f, 10f), 0.3f);
        // The 0.3 s step is short of the 0.5 s interval, so the path still begins at the old
        // position; a second one makes 0.6 s and brings the new plan.
        Assert.Equal(new Vector3(-30f, 0f, 0f), agent.Corners[0]);

        agent.Update(new Vector3(-20f, 0f, 10f), 0.3f);
        Assert.Equal(new Vector3(-20f, 0f, 10f), agent.Corners[0]);
    }

    [Fact]
    public void SetDestination_UnreachableTarget_GivesAPartialPath()
    {
        var agent = new NavPathAgent(NavigationWorlds.PenAndPlatform());
        agent.Update(Vector3.Zero, 0.02f);

        // The target is inside the closed pen. The call still returns true, so a caller has to
        // read PathStatus to learn that the path stops short.
        Assert.True(agent.SetDestination(new Vector3(30f, 0f, 30f)));

        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.NotEqual(Vector3.Zero, agent.DesiredVelocity(5f));
    }

    [Fact]
    public void Agent_WithoutNavMesh_HasNoPathAndStandsStill()
    {
        var agent = new NavPathAgent();
        agent.Update(Vector3.One, 0.02f);

        Assert.False(agent.SetDestination(new Vector3(10f, 0f, 10f)));

        Assert.False(agent.HasPath);
        Assert.Equal(-1, agent.NextCornerIndex);
        Assert.Equal(Vector3.One, agent.SteeringTarget);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity(10f));
        // Infinity keeps a check such as RemainingDistance <= 0.5 false, so an agent without a
        // path is not taken for one that has arrived.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
    }

    [Fact]
    public void NavMesh_Replaced_DropsThePathUntilTheNextUpdate()
    {
        var agent = new NavPathAgent(NavigationWorlds.Flat());
        agent.Update(new Vector3(-30f, 0f, 0f), 0.02f);
        agent.SetDestination(new Vector3(30f, 0f, 0f));

        agent.NavMesh = NavigationWorlds.Wall();
        Assert.False(agent.HasPath);

        // SetDestination is not called again: the destination outlives the mesh change, and this
        // Update plans to it on the new mesh.
        agent.Update(new Vector3(-30f, 0f, 0f), 0.02f);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Chasing_AfterWarmUp_AllocatesNothing()
    {
        var agent = new NavPathAgent(NavigationWorlds.Wall()) { RepathInterval = 0.1f, RepathDistance = 1f };
        var position = BeforeWall;

        void Chase(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                // The quarry circles behind the wall; the chaser drives its desired velocity.
                var angle = frame * 0.05f;
                agent.SetDestination(BehindWall + new Vector3(MathF.Cos(angle) * 10f, 0f, MathF.Sin(angle) * 5f));
                position += agent.DesiredVelocity(15f) * 0.02f;
                agent.Update(position, 0.02f);
                _ = agent.RemainingDistance;
            }
        }

        // The warm-up gets one-time allocations done before the counter is read. The chaser's
        // position carries over into the measured run, while the quarry's angle starts again at 0.
        Chase(50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Chase(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(agent.HasPath);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with every number, so a plain "less than
    /// zero" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Settings_UnusableValue_KeepsThePreviousOne(float value)
    {
        var agent = new NavPathAgent { RepathDistance = 3f };

        agent.RepathDistance = value;
        agent.StoppingDistance = value;

        Assert.Equal(3f, agent.RepathDistance);
        Assert.Equal(0f, agent.StoppingDistance);
    }
}
