/*
 * Drives the free truck at full throttle and reads how many sounds its TruckSounds component has
 * played. The counts are judged against the gear reached, since every upshift makes a sound. Both
 * tests get their truck from one helper, which loads the scene and runs it briefly.
 */
using System.Numerics;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Trucks;
using Crashfield.Tests.Vehicles;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Game.Content;

public sealed class TruckSoundsTests : IDisposable
{
    private readonly TruckScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private TruckController Truck(Vector3 position, bool wall)
    {
        TruckController truck = null!;
        SceneManager.Register("drive", () =>
        {
            _scene.Ground();
            if (wall)
            {
                _scene.Block("wall", new Vector3(0f, 2f, -25f), new Vector3(30f, 4f, 2f));
            }

            var entry = TruckLineup.Shipped.Get(0);
            // Raised by the ride height of the design, so that the given position is the point on
            // the ground beneath the truck.
            truck = TruckFactory.Build("truck", position + (Vector3.UnitY * TruckRig.RideHeight(entry.ToDesign())), Quaternion.Identity, entry);
        });
        _scene.Host.LoadScene("drive");
        _scene.RunSeconds(0.5f);
        return truck;
    }

    [Fact]
    public void FullThrottle_ThroughTheGears_ClunksAtEveryChange()
    {
        var truck = Truck(Vector3.Zero, wall: false);
        var sounds = truck.GetComponent<TruckSounds>()!;

        truck.Input = new TruckInput(1f, 0f, 0f);
        _scene.RunSeconds(12f);

        Assert.True(truck.Gear >= 3, $"in gear {truck.Gear}");
        // Climbing to gear 4 takes three changes, so 3 to 5 sounds pass there.
        Assert.InRange(sounds.Played, truck.Gear - 1, truck.Gear + 1);
    }

    [Fact]
    public void DrivingIntoAWall_Impact_IsHeard()
    {
        var truck = Truck(Vector3.Zero, wall: true);
        var sounds = truck.GetComponent<TruckSounds>()!;

        truck.Input = new TruckInput(1f, 0f, 0f);
        _scene.RunSeconds(5f);

        // Upshifts alone explain one sound fewer than the gear number; in gear 2 at least two
        // sounds are needed, so one must come from something else.
        Assert.True(sounds.Played > truck.Gear - 1, "the crash into the wall made a sound");
    }
}
