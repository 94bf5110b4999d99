/*
 * Fires the player's gun, missiles and rockets and raises the shield in a live CombatScene, then
 * checks ammunition, shot times, damage and pooling. Gun and missile tests fill the static
 * counters in GameobjectsContainers and set an input flag on the registry, and the launchers fire
 * as frames run. Rockets and the shield are started by direct calls on CarController instead. The
 * counters are static and not part of the scene, so a test sets those it depends on before it runs
 * frames.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Weapons;

namespace Crashfield.Tests.Game.Combat;

public sealed class WeaponRuleTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// First throws when the truck carries no launcher of this type, so a missing weapon fails the
    /// test here. The search starts from the scene's current player on each call.
    /// </summary>
    private WeaponLauncher Launcher(WeaponLauncherType type) =>
        _scene.Player.GetComponentInChildren<WeaponController>()!.Launchers.First(l => l.Type == type);

    /// <summary>Runs <paramref name="seconds"/> and returns the distinct shot times of <paramref name="launcher"/>.</summary>
    private List<float> ShotsOver(WeaponLauncher launcher, float seconds)
    {
        var shots = new List<float>();
        // Counted at 60 frames a second and rounded up: 1.5 s gives 90 frames.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            _scene.RunFrames(1);
            // A launcher keeps only its latest shot time, so it is read after every single frame
            // and a changed value counts as a new shot. Negative infinity is not counted, and two
            // shots sharing one time would count once.
            if (launcher.LastShotTime > float.NegativeInfinity && (shots.Count == 0 || shots[^1] != launcher.LastShotTime))
            {
                shots.Add(launcher.LastShotTime);
            }
        }

        return shots;
    }

    [Fact]
    public void ThreeBullets_FireThreeShots_ThenTheFlagClears_AndTheButtonAndGunHide()
    {
        GameobjectsContainers.BulletCount = 3;
        var registry = _scene.Game.Registry;
        registry.ShootBulletInputFlag = true;
        var shots = ShotsOver(Launcher(WeaponLauncherType.MiniGun), 1.5f);

        Assert.Equal(3, shots.Count);
        Assert.Equal(0, GameobjectsContainers.BulletCount);
        // The fallback of -1 differs from 0, so this passes only if the spent count was really
        // written to the store.
        Assert.Equal(0, _scene.Game.Store.GetInt("bulletCount", -1));
        Assert.False(registry.ShootBulletInputFlag);
        Assert.False(registry.bulletShootingButton!.ActiveSelf);
        Assert.False(registry.Player_PickUp_Component!.bulletShooterObject!.ActiveSelf);
        Assert.True(registry.missileShootingButton!.ActiveSelf);
    }

    [Fact]
    public void TheGun_FiresAtMostOncePerInterval()
    {
        // Far more bullets than two seconds can use, so the interval alone limits the count: 15 to
        // 20 shots mean one every 0.13 to 0.1 s.
        GameobjectsContainers.BulletCount = 1000;
        _scene.Game.Registry.ShootBulletInputFlag = true;
        var gun = Launcher(WeaponLauncherType.MiniGun);
        var shots = ShotsOver(gun, 2f);
        Assert.InRange(shots.Count, 15, 20);
        for (int i = 1; i < shots.Count; i++)
        {
            // The small tolerance takes up float rounding in the two times and their difference.
            Assert.True(shots[i] - shots[i - 1] > gun.FireInterval - 1e-4f, $"{shots[i - 1]} then {shots[i]}");
        }
    }

    [Fact]
    public void BothButtonsHeld_FireBulletsAndMissilesInTheSameStep()
    {
        // Both last-shot times start at 0: nothing is ready before its interval has passed in the level.
        _scene.RunSeconds(1f);
        GameobjectsContainers.BulletCount = 10;
        GameobjectsContainers.MissileCount = 5;
        var registry = _scene.Game.Registry;
        registry.ShootBulletInputFlag = true;
        registry.ShootMissileInputFlag = true;
        _scene.RunFrames(3);
        var gun = Launcher(WeaponLauncherType.MiniGun);
        var pod = Launcher(WeaponLauncherType.Missile);
        Assert.Equal(gun.LastShotTime, pod.LastShotTime);
        // One missile of the five has gone: its own interval holds back the next within these
        // three frames. The log line below gives 5 because it reports the count from before the
        // shot.
        Assert.Equal(4, GameobjectsContainers.MissileCount);
        Assert.Contains(_scene.Game.Log.Messages, m => m.StartsWith("Missile Count : 5 Reloading : False", StringComparison.Ordinal));
    }

    [Fact]
    public void BulletsHitAnOpponentAhead_AndCostItTheirDamage()
    {
        _scene.PlacePlayer(new Vector3(-40f, 0f, -20f), 0f);
        var opponent = _scene.Opponent(TemplateCatalog.Rammer, new Vector3(-40f, 0f, -40f));
        // The opponent stays in the line of fire, 20 m straight ahead, only while its driver is
        // off.
        opponent.GetComponent<Crashfield.Vehicles.AiTruckDriver>()!.Enabled = false;
        _scene.RunFrames(5);
        var health = opponent.GetComponent<HealthScript>()!;
        GameobjectsContainers.BulletCount = 5;
        _scene.Game.Registry.ShootBulletInputFlag = true;
        _scene.RunSeconds(1.5f);
        float damage = Launcher(WeaponLauncherType.MiniGun).Projectile.Damage;
        // All five bullets may land and at least three must, so up to two may miss without failing
        // the test.
        Assert.InRange(health.startingHealth - health.currentHealth, damage * 3, damage * 5);
    }

    /// <summary>The player's truck at (-40, 0, 0) facing a wall 25 m ahead.</summary>
    private (CarController Car, GameObject Wall) FacingAWall()
    {
        _scene.PlacePlayer(new Vector3(-40f, 0f, 0f), 0f);
        var wall = new GameObject("Test Wall");
        wall.Transform.Position = new Vector3(-40f, 1.5f, -25f);
        // The wall is 1 m thick around z = -25, so its near face is at z = -24.5. At 3 m high and
        // centred at 1.5 m, it stands on the ground.
        wall.AddComponent<Crashfield.Engine.Physics.BoxCollider>().Size = new Vector3(12f, 3f, 1f);
        _scene.RunFrames(2);
        return (_scene.Player.GetComponent<CarController>()!, wall);
    }

    [Fact]
    public void ARocketAtAWall_ExplodesWithoutDamage_OneAtAnOpponentsPartCostsIt100()
    {
        var (car, wall) = FacingAWall();
        car.FireRocket();
        _scene.RunSeconds(1f);
        Assert.Empty(EngineObject.FindObjectsOfType<rocketController>());
        Assert.Contains(EngineObject.FindObjectsOfType<Explosion>(), e => e.GameObject.Name.StartsWith(Crashfield.Game.Content.Templates.CombatTemplates.BigExplosionName, StringComparison.Ordinal));
        // The opponent is put on the very spot where the wall stood, so the wall has to go before
        // the second rocket flies.
        EngineObject.Destroy(wall);

        var opponent = _scene.Opponent(TemplateCatalog.Boss, new Vector3(-40f, 0f, -25f));
        opponent.GetComponent<Crashfield.Vehicles.AiTruckDriver>()!.Enabled = false;
        _scene.RunFrames(5);
        var health = opponent.GetComponent<HealthScript>()!;
        car.FireRocket();
        _scene.RunSeconds(1f);
        Assert.Equal(health.startingHealth - 100f, health.currentHealth, 1);
    }

    [Fact]
    public void ASecondRocket_IsTheFirstOneBackFromThePool_AndFliesAndBurstsTheSame()
    {
        var (car, _) = FacingAWall();
        var bursts = new List<Vector3>();
        // Collects where each explosion happens, so the handler must be in place before the first
        // rocket is fired.
        Crashfield.Weapons.ProjectileSystem.Current.Exploded += (at, _) => bursts.Add(at);
        car.FireRocket();
        _scene.RunFrames(6);
        var first = EngineObject.FindObjectOfType<rocketController>()!;
        // At 60 m/s or more the 25 m to the wall take under half a second, so the first rocket has
        // long burst and gone back to the pool when the second is fired.
        _scene.RunSeconds(4f);
        car.FireRocket();
        _scene.RunFrames(6);
        var second = EngineObject.FindObjectOfType<rocketController>()!;
        Assert.Same(first, second);
        // It is the same object, so the speed shows that nothing left from the first flight slows
        // or stops the second.
        Assert.InRange(second.GetComponent<Crashfield.Engine.Physics.Rigidbody>()!.Velocity.Length(), 60f, 100f);
        _scene.RunSeconds(1f);
        Assert.Equal(2, bursts.Count);
        // The wall's near face at z = -24.5 lies inside this range, so both rockets burst at the
        // wall and not on the way or behind it.
        Assert.All(bursts, at => Assert.InRange(at.Z, -25f, -23f));
        // Both flights came out of the rockets built ahead as the truck came into play: the pool never grew.
        var rocketTemplate = car.rocket!;
        Assert.Equal(CarController.RocketsAhead, TemplatePool.Current.CountOf(rocketTemplate));
    }

    [Fact]
    public void TheRocket_FliesFastAndVisibly_NotATeleport()
    {
        _scene.PlacePlayer(new Vector3(-40f, 0f, 0f), 0f);
        _scene.RunFrames(2);
        _scene.Player.GetComponent<CarController>()!.FireRocket();
        _scene.RunFrames(6);
        var rocket = EngineObject.FindObjectOfType<rocketController>()!;
        float speed = rocket.GetComponent<Crashfield.Engine.Physics.Rigidbody>()!.Velocity.Length();
        Assert.InRange(speed, 60f, 100f);
    }

    [Fact]
    public void TheShield_RaisedAgainAtFiveSeconds_StaysUpUntilAboutFifteen()
    {
        var car = _scene.Player.GetComponent<CarController>()!;
        car.ActiveShield();
        Assert.True(car.IsSheildActive);
        Assert.True(car.Shield!.ActiveSelf);
        _scene.RunSeconds(5f);
        car.ActiveShield();
        // A raise lasts 10 s and a second one starts the time again instead of adding to it. At 5
        // + 9.9 = 14.9 s the shield is still up, though the first raise would have ended at 10 s,
        // and at 15.1 s it is down.
        _scene.RunSeconds(9.9f);
        Assert.True(car.Shield.ActiveSelf);
        _scene.RunSeconds(0.2f);
        Assert.False(car.Shield.ActiveSelf);
        Assert.False(car.IsSheildActive);
    }

    [Fact]
    public void TheShield_StopsBullets_BeforeTheyReachTheTruck()
    {
        _scene.PlacePlayer(new Vector3(-40f, 0f, 0f), 0f);
        _scene.Player.GetComponent<CarController>()!.ActiveShield();
        _scene.RunFrames(3);
        var health = _scene.PlayerHealth;
        float before = health.currentHealth;
        var shot = new ProjectileSettings { Damage = 10, IgnoreTags = new[] { Constant.Enemytag } };
        for (int i = 0; i < 5; i++)
        {
            // The shots start 20 m in front of the truck and fly back along +Z at it, half a metre
            // above its position.
            ProjectileSystem.Current.Fire(shot, _scene.Player.Transform.Position + new Vector3(0f, 0.5f, -20f), Vector3.UnitZ, owner: null);
        }

        _scene.RunSeconds(0.5f);
        // Exact equality: a single bullet getting through would cost health and fail the test.
        Assert.Equal(before, health.currentHealth);
    }
}
