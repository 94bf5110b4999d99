/*
 * Covers GameobjectsContainers as the registry of a running level: ammunition counts kept in the
 * preference store, kills kept on the scene's instance, and a cached truck controller. GameFixture
 * supplies the host and store, and calling Play loads the gameplay scene afresh, which is how the
 * tests separate what survives a reload from what starts over.
 */
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Game.Core;

public sealed class RegistryTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AmmunitionDefaults_OnAFreshStore_WriteNothing()
    {
        Assert.Equal(10, GameobjectsContainers.BulletCount);
        Assert.Equal(5, GameobjectsContainers.MissileCount);
        Assert.False(_game.Store.HasKey("bulletCount"));
        Assert.False(_game.Store.HasKey("missileCount"));

        GameobjectsContainers.BulletCount = 0;
        Assert.Equal(0, GameobjectsContainers.BulletCount);
        // The -1 fallback tells a stored 0 from a missing key; an emptied count must not read as
        // the default 10 again.
        Assert.Equal(0, _game.Store.GetInt("bulletCount", -1));
    }

    [Fact]
    public void Ammunition_CarriesOverToTheNextLevel()
    {
        _game.Play(0, 0);
        GameobjectsContainers.MissileCount = 2;
        _game.Play(0, 0);
        Assert.Equal(2, GameobjectsContainers.MissileCount);
        Assert.Equal(0, _game.Registry.enemiesKilled);
    }

    [Fact]
    public void ASecondRegistry_DestroysItself_AndTheFirstServes()
    {
        _game.Play(0, 0);
        var first = GameobjectsContainers.Instance;
        var second = new GameObject("Second").AddComponent<GameobjectsContainers>();
        // The duplicate is checked after one frame, which gives its own destruction time to
        // happen.
        _game.Host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameobjectsContainers.Instance);
    }

    [Fact]
    public void AfterAReload_InstanceIsTheNewScenesRegistryWithNoKills()
    {
        _game.Play(0, 0);
        var old = GameobjectsContainers.Instance!;
        old.enemiesKilled = 3;
        _game.Play(0, 0);
        Assert.NotSame(old, GameobjectsContainers.Instance);
        Assert.Equal(0, GameobjectsContainers.Instance!.enemiesKilled);
    }

    [Fact]
    public void CachedCarController_KeepsTheLivingTruckAfterPlayerObjectChanges()
    {
        _game.Play(0, 0);
        var registry = _game.Registry;
        var first = registry.Player_CarController;
        Assert.NotNull(first);
        Assert.Same(registry.playerObject!.GetComponent<TruckController>(), first);

        // Replacing playerObject must not refresh the cache while the first truck lives; the new
        // object has no controller to offer.
        registry.playerObject = new GameObject("Other");
        Assert.Same(first, registry.Player_CarController);

        EngineObject.Destroy(first!.GameObject);
        _game.Host.RunFrames(1);
        Assert.Null(registry.Player_CarController);
    }
}
