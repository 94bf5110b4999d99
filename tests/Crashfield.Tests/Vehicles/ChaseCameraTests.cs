/*
 * Runs a ChaseCamera against a truck in a physics scene to check that it trails and faces a
 * driving truck, moves in front of a wall behind the truck, and kicks on a crash before settling.
 * A test lays the ground and any wall, spawns the truck, passes its transform to Camera and then
 * steps the scene. xUnit builds a new instance per test, so each has its own TruckScene, which
 * Dispose tears down.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class ChaseCameraTests : IDisposable
{
    private readonly TruckScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private ChaseCamera Camera(Transform target)
    {
        var camera = new GameObject("camera").AddComponent<ChaseCamera>();
        camera.Target = target;
        return camera;
    }

    [Fact]
    public void Follow_DrivingTruck_StaysBehindAndLooksAtIt()
    {
        _scene.Ground();
        var truck = _scene.Truck(Vector3.Zero);
        var camera = Camera(truck.Transform);
        truck.Input = new TruckInput(1f, 0f, 0.3f);

        _scene.RunSeconds(6f);

        var toTruck = truck.Transform.Position - camera.Transform.Position;
        float behind = Vector3.Dot(toTruck, truck.Transform.Forward);
        Assert.True(behind > camera.Rig.Distance * 0.6f, $"only {behind:0.0} m behind");
        Assert.True(camera.Transform.Position.Y > truck.Transform.Position.Y + 1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(toTruck), camera.Transform.Forward) > 0.95f, "looks at the truck");
    }

    [Fact]
    public void WallBehindTheTruck_CameraPulledInFrontOfIt()
    {
        _scene.Ground();
        // The truck faces -Z, so this wall stands behind it, where the trailing camera would go.
        _scene.Block("wall", new Vector3(0f, 5f, 5f), new Vector3(20f, 10f, 0.5f));
        var truck = _scene.Truck(Vector3.Zero);
        var camera = Camera(truck.Transform);

        _scene.RunSeconds(1f);

        Assert.True(camera.Transform.Position.Z < 5f - 0.25f, $"camera at z {camera.Transform.Position.Z:0.00}, wall face at 4.75");
        Assert.True((camera.Transform.Position - truck.Transform.Position).Length() >= camera.MinDistance);
    }

    [Fact]
    public void FollowedTruckHitsAWall_CameraKicksThenSettles()
    {
        _scene.Ground();
        _scene.Block("wall", new Vector3(0f, 2f, -41f), new Vector3(30f, 4f, 2f));
        var truck = _scene.Truck(new Vector3(0f, 0f, 20f));
        var camera = Camera(truck.Transform);
        float biggest = 0f;
        // The wall's near face is at -41 + 1 = -40; stopping at -36 keeps the no-kick check to the
        // approach.
        for (int i = 0; i < 300 && truck.Transform.Position.Z > -36f; i++)
        {
            Drive.HoldSpeed(_scene, truck, 60f, 0f, TruckScene.Step);
            Assert.True(camera.Kick == 0f, "no kick before the hit");
        }

        for (int i = 0; i < 20; i++)
        {
            truck.Input = TruckInput.None;
            _scene.Run(1);
            // The kick dies away again, so its peak is gathered step by step through the hit.
            biggest = MathF.Max(biggest, camera.Kick);
        }

        _scene.RunSeconds(1.5f);
        Assert.True(biggest > 0.3f, $"kick of {biggest:0.00} m");
        Assert.True(camera.Kick < 0.02f, "settled");
    }
}
