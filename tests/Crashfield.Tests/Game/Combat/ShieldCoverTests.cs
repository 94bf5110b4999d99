using System.Numerics;
using Crashfield.Engine.Physics;
using Crashfield.Game.Combat;
using Crashfield.Weapons;
using PhysicsQueries = Crashfield.Engine.Physics.Physics;

namespace Crashfield.Tests.Game.Combat;

/// <summary>The raised shield stands between the player's truck and a round from any side, from a roof turret above, or a missile bursting on it.</summary>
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

    [Theory]
    [InlineData(false, 16f)]
    [InlineData(true, 0f)]
    public void AMissileBurstingBesideTheTruck_HurtsItOnlyWithoutTheShield(bool shielded, float lost)
    {
        var truck = _game.Registry.playerObject!;
        if (shielded)
        {
            truck.GetComponent<CarController>()!.ActiveShield();
        }

        _game.Host.RunFrames(2);
        var health = truck.GetComponent<HealthScript>()!;
        float before = health.currentHealth;
        var burst = new ProjectileImpact(new ProjectileSettings { Damage = 16, Tag = "Enemy" }, null, null, truck.Transform.Position + new Vector3(2.2f, 0.5f, 0f), Vector3.UnitX);
        ProjectileDamageRule.Instance.Blast(burst, new[] { truck.GetComponent<Collider>()! });
        Assert.Equal(lost, before - health.currentHealth, 3);
    }
}
