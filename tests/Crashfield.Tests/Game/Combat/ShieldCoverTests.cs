using System.Numerics;
using Crashfield.Game.Combat;
using PhysicsQueries = Crashfield.Engine.Physics.Physics;

namespace Crashfield.Tests.Game.Combat;

/// <summary>The raised shield stands between the player's truck and a round from any side or from a roof turret above.</summary>
public sealed class ShieldCoverTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ShieldCoverTests() => _game.Boot().Play(0, 0).Start();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1f, 0f, 0.2f)] // from the side, low
    [InlineData(-1f, 0f, 1.6f)] // from the other side, at the cab
    [InlineData(0f, -1f, 0.5f)] // head on
    [InlineData(0f, 1f, 0.5f)] // from behind
    [InlineData(1f, 0f, 3.5f)] // a turret's round from above, aimed at the middle
    public void ARoundAtTheTruck_HitsTheShieldFirst(float x, float z, float height)
    {
        var truck = _game.Registry.playerObject!;
        truck.GetComponent<CarController>()!.ActiveShield();
        _game.Host.RunFrames(2);
        var centre = truck.Transform.Position;
        var from = centre + (new Vector3(x, 0f, z) * 10f) + (Vector3.UnitY * height);
        var aim = height > 2.5f ? centre + (Vector3.UnitY * 0.8f) : centre + (Vector3.UnitY * height);
        Assert.True(PhysicsQueries.Raycast(from, Vector3.Normalize(aim - from), out var hit, 20f));
        Assert.NotNull(hit.Collider!.GetComponent<ShieldController>());
    }
}
