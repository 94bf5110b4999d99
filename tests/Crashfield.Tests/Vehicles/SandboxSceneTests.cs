/*
 * Loads the sandbox scene on a headless host and checks its contents, the chase by the
 * computer-driven trucks and the player's keys. The constructor registers and loads the scene, the
 * tests step it in frames of 0.02 s through the shared host, and Dispose releases that host.
 * Trucks are found through static lookups and told apart by their components: a player input or an
 * AI driver. The scene must therefore be loaded before a lookup runs.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Vehicles;
using Xunit.Abstractions;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Vehicles;

public sealed class SandboxSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);
    private readonly ITestOutputHelper _output;

    public SandboxSceneTests(ITestOutputHelper output)
    {
        _output = output;
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        _host.LoadScene(SandboxScene.Name);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Build_PlayerWithCameraAndThreeComputerDrivenMonsterTrucks()
    {
        _host.RunFrames(1);

        var trucks = EngineObject.FindObjectsOfType<TruckController>();
        Assert.Equal(4, trucks.Count);
        var player = Assert.Single(trucks, t => t.GetComponent<PlayerTruckInput>() is not null);
        Assert.Equal(3, trucks.Count(t => t.GetComponent<AiTruckDriver>() is not null));
        Assert.Same(player.Transform, EngineObject.FindObjectOfType<ChaseCamera>()!.Target);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(NavigationSystem.Current.NavMesh);
        Assert.False(NavigationSystem.SamplePosition(new Vector3(-20f, 0f, -20f), 0.5f, out _), "the red container blocks the way");
        Assert.True(NavigationSystem.SamplePosition(new Vector3(0f, 0f, 50f), 0.5f, out _), "open ground is walkable");
        foreach (var truck in trucks)
        {
            Assert.Equal(4, truck.WheelVisuals.Count(w => w?.GetComponentInChildren<MeshRenderer>() is not null));
            Assert.True(truck.GetComponentInChildren<MeshRenderer>() is not null, "a body to look at");
        }
    }

    [Fact]
    public void Play_ChasersCatchTheStandingPlayerAroundTheObstacles()
    {
        var player = EngineObject.FindObjectsOfType<TruckController>().Single(t => t.GetComponent<PlayerTruckInput>() is not null);
        var chasers = EngineObject.FindObjectsOfType<AiTruckDriver>();
        float closest = float.MaxValue;
        float? caught = null;
        // Allows at most 1500 frames, which is 30 s at 0.02 s each, and stops after the frame of
        // the first catch. The variable stays null only if no chaser came within 8 m.
        for (int frame = 1; frame <= 1500 && caught is null; frame++)
        {
            _host.RunFrames(1);
            foreach (var chaser in chasers)
            {
                float distance = Vector3.Distance(chaser.Transform.Position, player.Transform.Position);
                // The smallest distance goes into the output, so a failed run still shows how near
                // the chasers came.
                closest = MathF.Min(closest, distance);
                if (distance < 8f)
                {
                    caught = frame * 0.02f;
                }
            }
        }

        _output.WriteLine($"first chaser within 8 m after {caught:0.0} s (closest {closest:0.0} m)");
        Assert.NotNull(caught);
    }

    [Fact]
    public void PlayerKeys_DriveThePlayersTruck()
    {
        var source = new HeadlessInputSource();
        GameInput.Reset(source);
        GameControls.Install();
        var player = EngineObject.FindObjectsOfType<TruckController>().Single(t => t.GetComponent<PlayerTruckInput>() is not null);
        // Half a second passes without keys; the 100 frames with W held are then 2 s of driving.
        _host.RunFrames(25);

        source.Hold(Key.W);
        _host.RunFrames(100);

        Assert.True(player.SpeedKmh > 30f, $"{player.SpeedKmh:0} km/h");
        // The input is static and outlives this test, so the source with W held must not stay in
        // place.
        GameInput.Reset();
    }
}
