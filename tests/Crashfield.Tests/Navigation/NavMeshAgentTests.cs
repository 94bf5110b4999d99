/*
 * Tests NavMeshAgent and the scene-wide NavigationSystem inside a HeadlessHost that steps 0.02 s
 * per frame. Most tests install a mesh from NavigationWorlds first, add an agent to an object,
 * give it a destination and then read its path or step the host. An agent either moves its object
 * itself or, with UpdatePosition off, just plans while its owner does the moving. The mesh belongs
 * to the current scene, so loading another scene drops it. Disposing the host ends each test's
 * world.
 */
using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private static readonly Vector3 BeforeWall = new(0f, 0f, -40f);
    private static readonly Vector3 BehindWall = new(0f, 0f, 40f);

    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NavigationSystem_SceneMesh_AnswersStaticQueriesUntilTheSceneUnloads()
    {
        SceneManager.Register("arena", () => NavigationSystem.Current.SetNavMesh(NavigationWorlds.Wall()));
        SceneManager.Register("menu", () => { });
        _host.LoadScene("arena");

        Assert.True(NavigationSystem.SamplePosition(new Vector3(0f, 0f, 0f), 10f, out var hit));
        // The wall reaches to z = 1 on either side and the truck needs 1.5 m of room, so the
        // nearest walkable ground starts near |z| = 2.5.
        Assert.InRange(MathF.Abs(hit.Position.Z), 2f, 3f);
        var path = new NavMeshPath();
        Assert.True(NavigationSystem.CalculatePath(BeforeWall, BehindWall, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);

        // Capture begins before the scene change, so a message logged during the load would be
        // counted too.
        using var log = Log.Capture();
        _host.LoadScene("menu");

        Assert.Null(NavigationSystem.Current.NavMesh);
        Assert.False(NavigationSystem.SamplePosition(Vector3.Zero, 10f, out _));
        Assert.False(NavigationSystem.CalculatePath(BeforeWall, BehindWall, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        // True means blocked: without a mesh a ray counts as stopped at once, while the other two
        // queries return false.
        Assert.True(NavigationSystem.Raycast(BeforeWall, BehindWall, out _));
        // Three queries ran without a mesh, yet the message may appear just once, so that a query
        // made every frame can't flood the log.
        Assert.Equal(1, log.Count("Navigation: this scene has no navigation mesh; queries find nothing"));
    }

    [Fact]
    public void NavMeshAgent_PathFinderOnly_LeavesTheObjectAloneAndPlansFromWhereItIs()
    {
        NavigationSystem.Current.SetNavMesh(NavigationWorlds.Wall());
        var truck = new GameObject("truck");
        truck.Transform.Position = BeforeWall + Vector3.UnitY;
        var agent = truck.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.Speed = 12f;

        Assert.True(agent.SetDestination(BehindWall));
        _host.RunFrames(10);

        Assert.Equal(BeforeWall + Vector3.UnitY, truck.Transform.Position);
        Assert.False(agent.PathPending);
        Assert.InRange(agent.Corners.Length, 3, 6);
        // The agent still asks for full speed although it doesn't move the truck; the owner is
        // meant to apply this velocity.
        Assert.Equal(12f, agent.DesiredVelocity.Length(), 3);

        // The owner drives the truck past the first turn; the agent follows on the next query.
        var turn = agent.Corners[1];
        truck.Transform.Position = turn + new Vector3(0.3f, 1f, 0.3f);
        // No frame runs between moving the truck and these reads, so the agent has to take its
        // position from the transform and pass the reached corner on demand. Being 0.3 off on x
        // and z, and 1 above, still counts as having reached the turn.
        Assert.Equal(truck.Transform.Position, agent.NextPosition);
        Assert.Equal(agent.Corners[2], agent.SteeringTarget);
    }

    [Fact]
    public void NavMeshAgent_UpdatePosition_DrivesTheObjectAroundTheWallToTheDestination()
    {
        NavigationSystem.Current.SetNavMesh(NavigationWorlds.Wall());
        var walker = new GameObject("walker");
        walker.Transform.Position = BeforeWall;
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 20f;
        agent.SetDestination(BehindWall);

        // The way round the wall is about 103 units, a little over 5 s at speed 20; 600 frames
        // allow 12 s.
        Assert.True(_host.RunUntil(() => agent.RemainingDistance < 0.01f, 600));

        Assert.True(Vector3.Distance(BehindWall, walker.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void NavMeshAgent_Instantiated_CopiesTheTuningButPlansOnItsOwn()
    {
        NavigationSystem.Current.SetNavMesh(NavigationWorlds.Flat());
        var template = Template.Create("truck");
        var original = template.AddComponent<NavMeshAgent>();
        original.StoppingDistance = 2f;
        original.RepathInterval = 1f;
        original.UpdatePosition = false;

        var first = EngineObject.Instantiate(template, new Vector3(-20f, 0f, 0f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        var second = EngineObject.Instantiate(template, new Vector3(20f, 0f, 0f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        // No frame is stepped before the corners are read below, so the path must be ready without
        // waiting for an update.
        first.SetDestination(new Vector3(-20f, 0f, 30f));
        second.SetDestination(new Vector3(20f, 0f, -30f));

        Assert.Equal(2f, first.StoppingDistance);
        Assert.Equal(1f, second.RepathInterval);
        Assert.False(second.UpdatePosition);
        Assert.Equal(new Vector3(-20f, 0f, 30f), first.Corners[^1]);
        Assert.Equal(new Vector3(20f, 0f, -30f), second.Corners[^1]);
        // The template was never given a destination, and planning by its copies must not write
        // back to it.
        Assert.False(original.HasPath);
    }

    [Fact]
    public void NavMeshAgent_Chasing_AllocatesNothingPerFrame()
    {
        NavigationSystem.Current.SetNavMesh(NavigationWorlds.Wall());
        var truck = new GameObject("truck");
        truck.Transform.Position = BeforeWall;
        var agent = truck.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.RepathInterval = 0.1f;
        var frame = 0;

        void Chase(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // The target swings up to 10 units to either side and moves each frame, which
                // keeps the agent replanning. The frame counter lives outside Chase, so the swing
                // carries on from the warm-up into the measured run.
                agent.SetDestination(BehindWall + new Vector3(MathF.Cos(frame * 0.05f) * 10f, 0f, 0f));
                // Plays the owner's part; 0.02 matches the host's frame length.
                truck.Transform.Position += agent.DesiredVelocity * 0.02f;
                _host.Step();
            }
        }

        // One simulated second, about ten repath intervals, lets buffers grow and code compile
        // before the count starts.
        Chase(50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Chase(200);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
