using System.Numerics;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class TruckControllerTests : IDisposable
{
    private readonly TruckScene _scene = new();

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
            drift = MathF.Max(drift, (truck.Transform.Position - settled).Length());
        }

        Assert.True(drift < 0.02f, $"moved {drift * 100f:0.00} cm after settling");
        Assert.Equal(4, truck.GroundedWheels);
        Assert.InRange(TruckScene.UpDot(truck), 0.9999f, 1f);
    }
}
