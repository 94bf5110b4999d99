/*
 * Tests what happens when trucks meet pickups, probes, drums and pits, along with turning blades
 * and objects that hide themselves. Items are created from catalogue templates inside a
 * CombatScene. The player is either placed on top of an item or rolled into it, and a few frames
 * then let the contact take effect. Results are read from the store, the registry, the HUD or the
 * item's active state.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Combat;

public sealed class PickupAndHazardTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Creates the item unrotated at the given point and returns its root object.
    /// </summary>
    private GameObject Place(string template, Vector3 position) =>
        EngineObject.Instantiate(TemplateCatalog.Get(template), position, Quaternion.Identity);

    /// <summary>Drives the player's truck through the item by placing it on top.</summary>
    private void DriveOver(Vector3 position)
    {
        _scene.PlacePlayer(position);
        // The contact is only noticed while frames run, so a check right after placing the truck
        // would be too early.
        _scene.RunFrames(3);
    }

    [Theory]
    [InlineData(TemplateCatalog.BulletPickUp, "bulletCount", 10, 20)]
    [InlineData(TemplateCatalog.RocketPickUp, "missileCount", 0, 3)]
    [InlineData(TemplateCatalog.HealthPickUp, "healthCount", 3, 4)]
    public void APickup_AddsItsAmount_AndTheItemDisappears(string template, string key, int before, int after)
    {
        // Bullets keep the count the level starts with, which the table expects to be 10; the
        // other counts are stored first.
        if (key != "bulletCount")
        {
            _scene.Game.Store.SetInt(key, before);
        }

        var item = Place(template, new Vector3(45f, 0f, 10f));
        _scene.RunFrames(2);
        DriveOver(new Vector3(45f, 0f, 10f));
        // The old count is the fallback for a missing key, so a pickup that stores nothing fails
        // the check.
        Assert.Equal(after, _scene.Game.Store.GetInt(key, before));
        Assert.False(item.ActiveInHierarchy);
    }

    [Fact]
    public void AmmunitionPickups_HideTheirGrandparent_AndTheHealthPickupItself()
    {
        var bullets = Place(TemplateCatalog.BulletPickUp, new Vector3(45f, 0f, 10f));
        var trigger = bullets.GetComponentInChildren<BulletPickUp>()!;
        // The trigger sits two levels below the root, so hiding its grandparent hides the whole
        // item. The health pickup has its script on the root, so it can hide itself.
        Assert.Same(bullets.Transform, trigger.Transform.Parent!.Parent);
        var health = Place(TemplateCatalog.HealthPickUp, new Vector3(45f, 0f, -10f));
        Assert.NotNull(health.GetComponent<HealthPickUp>());
    }

    [Fact]
    public void AMissilePickup_DoesNotBringBackAHiddenButton()
    {
        GameobjectsContainers.MissileCount = 0;
        var registry = _scene.Game.Registry;
        _scene.RunSeconds(1f);
        // Asks for a missile while the count is zero, and the button is hidden a second later. The
        // pickup then raises the count to 3, but neither the button nor the shooter object comes
        // back.
        registry.ShootMissileInputFlag = true;
        _scene.RunSeconds(1f);
        Assert.False(registry.missileShootingButton!.ActiveSelf);
        Place(TemplateCatalog.RocketPickUp, new Vector3(45f, 0f, 10f));
        DriveOver(new Vector3(45f, 0f, 10f));
        Assert.Equal(3, GameobjectsContainers.MissileCount);
        Assert.False(registry.missileShootingButton.ActiveSelf);
        Assert.False(registry.Player_PickUp_Component!.missileShooterObject!.ActiveSelf);
    }

    [Fact]
    public void TwoPickupsASecondApart_TheFirstRoutineHidesTheEffectTwoSecondsAfterTheFirst()
    {
        var handler = _scene.Player.GetComponent<PickUpsHandler>()!;
        handler.CompanionPickUpEffectTrigger();
        _scene.RunSeconds(1f);
        // The second call comes 1 s after the first. At 2.05 s the effect is already off, so the
        // first routine's two seconds end it although the second has run for only about one.
        handler.CompanionPickUpEffectTrigger();
        _scene.RunSeconds(1.05f);
        Assert.False(handler.ShootingItemPickUpEffect!.ActiveSelf);
    }

    [Fact]
    public void TheRocketItem_TellsTheHudOnce_AndGoes_AnOpponentLeavesIt()
    {
        var name = Crashfield.Game.Content.Templates.CombatTemplates.RocketItem;
        var forOpponent = Place(name, new Vector3(45f, 0f, -30f));
        var opponent = _scene.Opponent(TemplateCatalog.Rammer, new Vector3(45f, 0f, -30f));
        // With its driver off, the opponent stays on the item instead of driving away.
        opponent.GetComponent<Crashfield.Vehicles.AiTruckDriver>()!.Enabled = false;
        _scene.RunFrames(5);
        Assert.True(forOpponent.ActiveSelf);
        Assert.False(_scene.Game.Hud.HasRocket);

        var item = Place(name, new Vector3(45f, 0f, 10f));
        _scene.RunFrames(2);
        // A value other than 10, so that the final check proves the pickup has set the time.
        _scene.Game.Hud.rocketTime = 3f;
        DriveOver(new Vector3(45f, 0f, 10f));
        Assert.False(item.ActiveSelf);
        Assert.True(_scene.Game.Hud.HasRocket);
        Assert.Equal(10f, _scene.Game.Hud.rocketTime);
    }

    [Fact]
    public void AnOpponentDrivingThrough_LeavesThePickup()
    {
        var item = Place(TemplateCatalog.BulletPickUp, new Vector3(45f, 0f, 10f));
        var opponent = _scene.Opponent(TemplateCatalog.Rammer, new Vector3(45f, 0f, 10f));
        // Keeps the truck on the item for all five frames, so a lack of contact cannot explain the
        // unchanged count.
        opponent.GetComponent<Crashfield.Vehicles.AiTruckDriver>()!.Enabled = false;
        _scene.RunFrames(5);
        Assert.True(item.ActiveInHierarchy);
        Assert.Equal(10, GameobjectsContainers.BulletCount);
    }

    /// <summary>Rolls <paramref name="truck"/> into <paramref name="prop"/> put just ahead of it, then takes the prop away.</summary>
    private void Touch(GameObject prop, GameObject truck)
    {
        prop.Transform.Position = (truck.Transform.Position + (truck.Transform.Forward * 2.7f)) with { Y = 0f };
        var body = truck.GetComponent<Crashfield.Engine.Physics.Rigidbody>()!;
        // Woken before it gets its speed, since a truck that has stood still may be asleep.
        body.WakeUp();
        body.Velocity = truck.Transform.Forward * 3f;
        _scene.RunFrames(6);
        // Taking the prop away and running three more frames ends the contact, so the next Touch
        // counts as a new one.
        prop.Transform.Position = new Vector3(60f, 0f, 60f);
        _scene.RunFrames(3);
    }

    [Fact]
    public void AProbe_HurtsOncePerTwoSeconds()
    {
        _scene.PlacePlayer(new Vector3(45f, 0f, 0f));
        var probe = Place(TemplateCatalog.Probe, new Vector3(60f, 0f, 60f));
        _scene.RunFrames(2);
        var health = _scene.PlayerHealth;
        float start = health.currentHealth;
        Touch(probe, _scene.Player);
        Assert.Equal(start - 5f, health.currentHealth);
        _scene.RunSeconds(0.9f);
        // About a second after the first hit this touch must cost nothing. The next comes more
        // than 2.2 s after that hit but only some 1.3 s after this one, so a refused touch does
        // not restart the wait.
        Touch(probe, _scene.Player);
        Assert.Equal(start - 5f, health.currentHealth);
        _scene.RunSeconds(1.3f);
        Touch(probe, _scene.Player);
        Assert.Equal(start - 10f, health.currentHealth);
    }

    [Fact]
    public void AProbe_NeverHurtsAnOpponent_AKillPitKillsOne()
    {
        var opponent = _scene.Opponent(TemplateCatalog.Rammer, new Vector3(45f, 0f, 30f));
        _scene.RunFrames(2);
        var health = opponent.GetComponent<HealthScript>()!;
        // With the driver off, the truck moves only as Touch pushes it, and it is still in place
        // when the pit is put under it.
        opponent.GetComponent<Crashfield.Vehicles.AiTruckDriver>()!.Enabled = false;
        Touch(Place(TemplateCatalog.Probe, new Vector3(60f, 0f, 60f)), opponent);
        Assert.Equal(health.startingHealth, health.currentHealth);

        Place(TemplateCatalog.KillPit, opponent.Transform.Position with { Y = 0f });
        _scene.RunFrames(3);
        Assert.True(health.currentHealth < 0f);
        Assert.Contains("down collide", _scene.Game.Log.Messages);
        // The kill is reported a moment after health drops below zero, so the registry is read
        // only after this wait.
        _scene.RunSeconds(0.2f);
        Assert.Equal(1, _scene.Game.Registry.enemiesKilled);
    }

    [Fact]
    public void ADrum_ExplodesWhenThePlayerHitsIt_AndStays()
    {
        _scene.PlacePlayer(new Vector3(45f, 0f, 0f));
        var drum = Place(TemplateCatalog.Drum, new Vector3(60f, 0f, 60f));
        var probe = drum.GetComponent<ProbesDamage>()!;
        _scene.RunFrames(2);
        // The drum carries the same ProbesDamage script as its hazard, and after the hit its
        // explosion is active while the drum itself is not hidden.
        Touch(drum, _scene.Player);
        Assert.True(probe.Explosion!.ActiveSelf);
        Assert.True(drum.ActiveSelf);
    }

    [Fact]
    public void ABladeAtSpeedTwo_Turns60DegreesPerSecond()
    {
        var blade = new GameObject("Blade").AddComponent<BladeCutter>();
        blade.speed = 2;
        var cutter = new GameObject("Cutter").AddComponent<Cutter_1>();
        cutter.speed = 2f;
        // The starting rotations are read after one frame, once both components are running.
        _scene.RunFrames(1);
        var blade0 = blade.Transform.Rotation;
        var cutter0 = cutter.Transform.Rotation;
        _scene.RunSeconds(0.5f);
        // Speed 2 stands for 60 degrees per second, so half a second gives 30; half a degree of
        // tolerance covers the frame steps.
        Assert.Equal(30f, Crashfield.Engine.Maths.Mathx.Angle(blade0, blade.Transform.Rotation), 0.5f);
        Assert.Equal(30f, Crashfield.Engine.Maths.Mathx.Angle(cutter0, cutter.Transform.Rotation), 0.5f);
        // The angle alone does not show the axis. A turn about x leaves the x axis where it was,
        // with a dot product near 1, while 30 degrees about y or z would give about 0.87.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, blade.Transform.Rotation), Vector3.UnitX)) > 0.999f, "the blade turns about x");
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, cutter.Transform.Rotation), Vector3.UnitZ)) > 0.999f, "the cutter turns about z");
    }

    [Fact]
    public void DisableAfterTime_HidesItsObjectAfterTheWait_EachTimeItIsEnabled()
    {
        var prop = new GameObject("Prop");
        // Inactive while the component is added, so that waitTime is already 3 when the object is
        // first enabled.
        prop.SetActive(false);
        prop.AddComponent<DisableAfterTime>().waitTime = 3f;
        prop.SetActive(true);
        _scene.RunSeconds(2.9f);
        Assert.True(prop.ActiveSelf);
        _scene.RunSeconds(0.2f);
        Assert.False(prop.ActiveSelf);
        // Enabling it again must start a full new wait, which has run out after another 3.1 s.
        prop.SetActive(true);
        _scene.RunSeconds(3.1f);
        Assert.False(prop.ActiveSelf);
    }
}
