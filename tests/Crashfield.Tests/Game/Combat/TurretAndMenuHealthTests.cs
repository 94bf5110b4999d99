/*
 * Runs small combat scenes frame by frame and checks three things: damage to a player's truck
 * outside the gameplay scene, how an opponent's turret picks and holds its target, and how an
 * explosion moves the camera. Each test builds its own fixture, scene or host and disposes of it
 * on leaving. Objects are set up first, then frames are run so that their components act, and only
 * then is state read.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using Crashfield.Vehicles;
using Crashfield.Weapons;

namespace Crashfield.Tests.Game.Combat;

public sealed class TurretAndMenuHealthTests
{
    [Fact]
    public void APlayerTruckHurtOutsideTheGameplayScene_LosesHealth_ButTellsNoHud()
    {
        using var game = new GameFixture();
        game.Boot();
        var truck = EngineObject.Instantiate(TemplateCatalog.Get(TemplateCatalog.PlayerTruck(0)));
        game.Host.RunFrames(2);
        var health = truck.GetComponent<HealthScript>()!;
        // Twice the starting health takes the truck past zero, and the next check needs health to
        // go below 0 rather than stop there.
        health.Damage(health.startingHealth * 2f);
        Assert.True(health.currentHealth < 0f);
        Assert.Null(health.Menu);
        Assert.Null(GamePlayHud.Instance);
    }

    [Fact]
    public void AnOpponentsTurret_PicksThePlayerInRange_AndFiresWhenFacingIt()
    {
        using var scene = new CombatScene();
        scene.PlacePlayer(new Vector3(40f, 0f, -10f), 0f);
        var gunner = scene.Opponent(TemplateCatalog.Gunner, new Vector3(40f, 0f, -40f), 180f);
        // With its driver off, the gunner does not steer: what brings the gun to bear on the
        // player 30 m away is the turret itself.
        gunner.GetComponent<AiTruckDriver>()!.Enabled = false;
        var turret = gunner.GetComponentInChildren<AutoTurret>()!;
        scene.RunFrames(2);
        Assert.Same(scene.Player.Transform, turret.Target);

        var launcher = turret.Weapons!.Launchers[turret.LauncherIndex];
        scene.RunSeconds(1f);
        Assert.True(launcher.LastShotTime > 0f, "it turned to the player and fired");
        // Three seconds after the pick it lets go and picks again: the player is still the nearest.
        scene.RunSeconds(2.1f);
        Assert.Same(scene.Player.Transform, turret.Target);
    }

    [Fact]
    public void ATurretHuntingOpponents_OnlyTracksWhatIsOnScreen_AndDropsATargetWithoutAModel()
    {
        using var scene = new CombatScene();
        var rules = TurretRules.Instance;
        var turretObject = new GameObject("Turret");
        var turret = turretObject.AddComponent<AutoTurret>();
        turret.TargetTags = new[] { Constant.Enemytag };
        var bare = new GameObject("Bare truck");
        Assert.False(rules.KeepTarget(turret, bare.Transform));
        var opponent = scene.Opponent(TemplateCatalog.Rammer, new Vector3(40f, 0f, -40f));
        scene.RunFrames(2);
        // Whether the camera sees the opponent is read from its renderer, so the test asks only
        // that TrackTarget agrees with it.
        bool onScreen = opponent.GetComponentInChildren<Crashfield.Engine.Rendering.MeshRenderer>()!.IsVisible;
        Assert.Equal(onScreen, rules.TrackTarget(turret, opponent.Transform));
        // The same turret and opponent again, with only the hunted tag changed: now TrackTarget
        // must accept it whatever onScreen was.
        turret.TargetTags = new[] { Constant.Playertag };
        Assert.True(rules.TrackTarget(turret, opponent.Transform));
        Assert.Equal(3f, rules.TargetHoldSeconds(turret));
    }
}

public sealed class CameraShakeTests
{
    [Fact]
    public void ANearbyExplosion_ShakesTheCameraBriefly_AFarOneDoesNot()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera");
        camera.AddComponent<CameraShake>();
        host.RunFrames(1);
        // The camera stands at the origin, so this burst is 5 m away, inside its blast radius of
        // 6.
        ProjectileSystem.Current.Burst(new ProjectileSettings { Explosive = true, BlastRadius = 6f }, null, null, new Vector3(0f, 0f, -5f), Vector3.UnitY);
        host.RunFrames(2);
        Assert.NotEqual(Vector3.Zero, camera.Transform.Position);
        // The position is put back twice. The shake may still move the camera during the half
        // second, so only the frame after the second reset shows that it has ended.
        camera.Transform.Position = Vector3.Zero;
        host.RunSeconds(0.5f);
        camera.Transform.Position = Vector3.Zero;
        host.RunFrames(1);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);

        ProjectileSystem.Current.Burst(new ProjectileSettings { Explosive = true }, null, null, new Vector3(0f, 0f, -100f), Vector3.UnitY);
        host.RunFrames(2);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
    }
}
