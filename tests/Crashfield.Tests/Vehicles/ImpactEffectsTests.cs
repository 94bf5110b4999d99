/*
 * Drives a truck into a wall at two speeds and compares the peak particle counts, each run in its
 * own scene.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Content;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class ImpactEffectsTests
{
    [Fact]
    public void WallHit_Sparks_ScaleWithTheSpeedOfTheHit()
    {
        int slow = SparksAfterHittingAWallAt(15f);
        int fast = SparksAfterHittingAWallAt(60f);

        Assert.True(slow > 0, "a knock at 15 km/h throws a few sparks");
        Assert.True(fast > slow * 2, $"{fast} sparks at 60 km/h against {slow} at 15 km/h");
    }

    private static int SparksAfterHittingAWallAt(float kmh)
    {
        using var scene = new TruckScene();
        scene.Ground();
        scene.Block("wall", new Vector3(0f, 2f, -41f), new Vector3(30f, 4f, 2f));
        var truck = scene.Truck(new Vector3(0f, 0f, 0f));
        truck.GameObject.AddComponent<ImpactEffects>();
        var sparks = truck.GetComponentInChildren<ParticleSystem>()!;
        int most = 0;
        for (int i = 0; i < 700; i++)
        {
            // Once the truck's origin passes z -38, with the wall face at -40, the held speed
            // drops to 0, so HoldSpeed brakes above 4 km/h instead of pushing on.
            Drive.HoldSpeed(scene, truck, truck.Transform.Position.Z > -38f ? kmh : 0f, 0f, TruckScene.Step);
            // The count can fall again after the burst, so the highest value is kept.
            most = Math.Max(most, sparks.ParticleCount);
        }

        return most;
    }
}
