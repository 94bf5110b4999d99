using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>
/// Three computer trucks hunt a player lapping the sandbox at 40 km/h, with the game's chase rule in their
/// chase hook (at the player inside 15 m, their own pursuit further out, from the left, straight on and
/// from the right): they cut the player off, and they do not stay stuck.
/// </summary>
public sealed class ChaseTests
{
    private const float Step = 0.02f;
    private const float ChaseRange = 15f;
    private const float MinSeconds = 30f;
    private const float MaxSeconds = 60f;
    private readonly ITestOutputHelper _output;

    public ChaseTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ThreeChasers_PlayerLappingAt40Kmh_CatchItQuicklyAndFreeThemselves()
    {
        var firstContacts = new List<float>();
        int stuck = 0;
        float chaserSeconds = 0f;
        float worst = 0f;
        for (int seed = 1; seed <= 10; seed++)
        {
            var run = Chase(seed);
            _output.WriteLine($"seed {seed}: contacts at {string.Join(", ", run.Contacts.Select(c => c is float s ? $"{s:0.0} s" : "never"))}, {run.Stuck} stuck");
            firstContacts.Add(run.Contacts.Min(c => c ?? float.MaxValue));
            worst = MathF.Max(worst, run.Contacts.Max(c => c ?? float.MaxValue));
            stuck += run.Stuck;
            chaserSeconds += run.Contacts.Length * run.Seconds;
        }

        firstContacts.Sort();
        float median = (firstContacts[4] + firstContacts[5]) / 2f;
        float stuckPerTwoMinutes = stuck / (chaserSeconds / 120f);
        _output.WriteLine($"median first contact {median:0.0} s, last chaser's first contact {worst:0.0} s, {stuckPerTwoMinutes:0.00} stucks per chaser per 2 minutes");
        Assert.True(median < 15f, $"median first contact after {median:0.0} s");
        Assert.True(worst <= 60f, "a chaser never touched the player");
        // Was 4 to 9 before the pursuit and unsticking work, 2.1 before the drivers felt what their bumpers touch.
        Assert.True(stuckPerTwoMinutes < 1f, $"{stuckPerTwoMinutes:0.00} stucks of 3 s per chaser per 2 minutes");
    }

    /// <summary>
    /// One hunt: until every chaser has touched the player, but at least <see cref="MinSeconds"/> (for the stuck
    /// count) and at most a minute.
    /// </summary>
    private static (float?[] Contacts, int Stuck, float Seconds) Chase(int seed)
    {
        using var host = new HeadlessHost(frameSeconds: Step);
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        host.LoadScene(SandboxScene.Name);
        host.RunFrames(1);

        var trucks = EngineObject.FindObjectsOfType<TruckController>();
        var player = trucks.Single(t => t.GetComponent<AiTruckDriver>() is null);
        var chasers = trucks.Where(t => t != player).Select(t => t.GetComponent<AiTruckDriver>()!).ToArray();
        Lap(player);

        var random = new Random(seed);
        foreach (var chaser in chasers)
        {
            Vector3 start;
            do
            {
                start = new Vector3(random.Next(-55, 56), 0f, random.Next(-55, 20));
            }
            while (!InTheOpen(start) || Vector3.Distance(start, player.Transform.Position) < 40f);

            chaser.Truck!.Transform.Position = start + (Vector3.UnitY * TruckRig.RideHeight(chaser.Truck.Design));
            chaser.Truck.ResetVehicle(new Vector3(MathF.Sin(random.Next(360)), 0f, MathF.Cos(random.Next(360))));
            chaser.ChaseHook = ChaseStep(player);
            chaser.PursuitOffset = (Array.IndexOf(chasers, chaser) - 1) * 8f;
        }

        var touches = new float?[chasers.Length];
        var recorder = player.GameObject.AddComponent<TouchRecorder>();
        var stuck = new StuckWatch[chasers.Length];
        int frames = (int)(MaxSeconds / Step);
        int frame = 0;
        while (++frame <= frames && (frame * Step < MinSeconds || touches.Any(t => t is null)))
        {
            host.RunFrames(1);
            for (int i = 0; i < chasers.Length; i++)
            {
                if (touches[i] is null && recorder.Touched.Contains(chasers[i].GameObject))
                {
                    touches[i] = frame * Step;
                }

                stuck[i].Update(chasers[i].Transform.Position, Step);
            }
        }

        return (touches, stuck.Sum(s => s.Count), (frame - 1) * Step);
    }

    /// <summary>Walkable ground with room round it for a truck to stand in any heading.</summary>
    private static bool InTheOpen(Vector3 point)
    {
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            var around = point + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 3.5f);
            if (!NavigationSystem.SamplePosition(around, 0.5f, out _))
            {
                return false;
            }
        }

        return NavigationSystem.SamplePosition(point, 0.5f, out _);
    }

    /// <summary>The player's truck laps the arena anticlockwise round the obstacles at 40 km/h.</summary>
    private static void Lap(TruckController player)
    {
        player.InputSource = null;
        var corners = new[] { new Vector3(-60f, 0f, 55f), new Vector3(-60f, 0f, -50f), new Vector3(60f, 0f, -50f), new Vector3(60f, 0f, 55f) };
        var lap = player.GameObject.AddComponent<AiTruckDriver>();
        lap.Waypoints = corners.Select(c =>
        {
            var point = new GameObject("lap");
            point.Transform.Position = c;
            return (Transform?)point.Transform;
        }).ToArray();
        lap.MaxSpeedKmh = 40f;
        lap.StuckSeconds = 1.2f;
        lap.WaypointReachDistance = 8f;
    }

    /// <summary>The game's chase rule: inside 15 m, steer along the path at the player and drive it down.</summary>
    private static Func<AiTruckDriver, bool> ChaseStep(TruckController player) => driver =>
    {
        var truck = driver.Truck!;
        var target = player.Transform.Position;
        if (Vector3.Distance(target, truck.Transform.Position) >= ChaseRange)
        {
            return false;
        }

        float steer = 0f;
        if (driver.Agent is { } agent)
        {
            steer = Math.Clamp(1.5f * truck.Transform.InverseTransformDirection(agent.DesiredVelocity).X, -1f, 1f);
            agent.SetDestination(target);
        }

        float speed = truck.SpeedKmh;
        driver.SteerInput = AiInputRules.Steering(steer, driver.ObstacleInput, driver.IgnoreWaypoints, driver.IsDrivingBackwards);
        driver.BrakeInput = AiInputRules.Brake(speed, driver.BrakeZoneLimitKmh, driver.SteerInput);
        driver.GasInput = AiInputRules.Gas(speed, truck.Shifting, driver.BrakeZoneLimitKmh, driver.ObstacleInput, steer);
        return true;
    };

    /// <summary>Counts spells of three seconds or more in which a truck moved less than a metre and a half.</summary>
    private struct StuckWatch
    {
        private Vector3 _anchor;
        private float _still;
        private bool _counted;

        public int Count { get; private set; }

        public void Update(Vector3 position, float dt)
        {
            if (Vector3.Distance(position, _anchor) > 1.5f)
            {
                _anchor = position;
                _still = 0f;
                _counted = false;
                return;
            }

            _still += dt;
            if (_still >= 3f && !_counted)
            {
                _counted = true;
                Count++;
            }
        }
    }

    private sealed class TouchRecorder : Behaviour
    {
        public HashSet<GameObject> Touched { get; } = new();

        public override void OnCollisionEnter(Collision collision) => Touched.Add(collision.GameObject);
    }
}
