/*
 * Tests how damage turns into smoke, death, a kill in the registry and the HUD's state, for
 * opponents and for the player. Each test runs in its own CombatScene, deals damage directly
 * through HealthScript, and lets time pass only where an effect is delayed. The last test calls
 * the ramming rule alone, with plain numbers.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;

namespace Crashfield.Tests.Game.Combat;

public sealed class HealthTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Places a rammer from the catalogue and lets two frames pass, so that it has been running
    /// before the first hit.
    /// </summary>
    private HealthScript Rammer(out GameObject truck)
    {
        truck = _scene.Opponent(TemplateCatalog.Rammer, new Vector3(40f, 0f, -40f));
        _scene.RunFrames(2);
        return truck.GetComponent<HealthScript>()!;
    }

    [Fact]
    public void ExactlyZero_IsAliveWithSmoke_AnyFurtherHitKills()
    {
        var health = Rammer(out var truck);
        health.Damage(health.startingHealth);
        _scene.RunSeconds(0.5f);
        Assert.Equal(0f, health.currentHealth);
        Assert.True(health.Enabled);
        Assert.True(health.SmokeParticle!.ActiveSelf);
        Assert.Equal(0, _scene.Game.Registry.enemiesKilled);

        // Takes health from exactly zero to just below it. The script and the health bar go off
        // within this call, while the kill, the wreck and the removal from the registry follow
        // within 0.15 s.
        health.Damage(0.01f);
        Assert.False(health.Enabled);
        Assert.False(health.HealthBar!.ActiveSelf);
        _scene.RunSeconds(0.15f);
        Assert.Equal(1, _scene.Game.Registry.enemiesKilled);
        Assert.True(health.destroyedObjects!.ActiveSelf);
        Assert.False(health.NotDestroyedObjects!.ActiveSelf);
        Assert.DoesNotContain(truck, _scene.Game.Registry.enemiesCarContainer);
    }

    [Fact]
    public void TwoFatalHitsInOneFrame_StartOneDeath_AndReportOneKill()
    {
        var health = Rammer(out _);
        health.Damage(500f);
        // Lands while the first death is already under way; the 3 s that follow leave time for a
        // second report to show up.
        health.Damage(500f);
        _scene.RunSeconds(3f);
        Assert.Equal(1, _scene.Game.Registry.enemiesKilled);
    }

    [Fact]
    public void AHitDuringTheWreckPhase_OnlySmokes_AndTheWreckStillGoesTwoSecondsAfterItAppeared()
    {
        var health = Rammer(out var truck);
        health.Damage(500f);
        _scene.RunSeconds(0.15f);
        Assert.True(health.destroyedObjects!.ActiveSelf);
        // Switched off by hand, so that smoke seen afterwards must come from the next hit.
        health.SmokeParticle!.SetActive(false);
        health.Damage(10f);
        // The 500 points had taken health well below zero, so -10 shows that it was back at zero
        // when this hit landed.
        Assert.Equal(-10f, health.currentHealth);
        Assert.True(health.SmokeParticle.ActiveSelf);
        // This reaches 1.95 s after the fatal hit, with the wreck still there, and the next 0.2 s
        // reaches 2.15 s, when it is gone. The later hit therefore neither restarts the two
        // seconds nor adds a kill.
        _scene.RunSeconds(1.8f);
        Assert.True(truck.IsAlive());
        _scene.RunSeconds(0.2f);
        Assert.False(truck.IsAlive());
        Assert.Equal(1, _scene.Game.Registry.enemiesKilled);
    }

    /// <summary>
    /// Values are fractions of full health. In the second row 0.65 is taken from 0.60: the bar
    /// stops at 0, the failed dialog opens, and that hit starts no smoke.
    /// </summary>
    [Theory]
    [InlineData(0.60f, 0.45f, 0.45f, true, false)]
    [InlineData(0.60f, -0.05f, 0f, false, true)]
    public void ThePlayer_ShowsSmokeFromHalfHealth_FeedsTheHudBar_AndBelowZeroFails(float start, float after, float bar, bool smoke, bool failed)
    {
        var health = _scene.PlayerHealth;
        health.currentHealth = start * health.startingHealth;
        health.Damage((start - after) * health.startingHealth);
        // No frame runs after the hit, so smoke, bar and dialog must all be updated inside Damage.
        Assert.Equal(smoke, health.SmokeParticle!.ActiveSelf);
        Assert.Equal(bar, _scene.Game.Hud.HealthBar!.GetComponent<Crashfield.Engine.UI.Image>()!.FillAmount, 3);
        Assert.Equal(failed, _scene.Game.Hud.LevelFail!.ActiveSelf);
    }

    [Fact]
    public void AfterARevive_HealthIsFull_AndTheSmokeStays()
    {
        var health = _scene.PlayerHealth;
        health.Damage(health.startingHealth * 1.1f);
        Assert.True(_scene.Game.Hud.LevelFail!.ActiveSelf);
        // The fatal hit starts no smoke itself, so it is switched on here to see whether Revive
        // leaves it.
        health.SmokeParticle!.SetActive(true);
        _scene.Game.Hud.Revive();
        Assert.Equal(health.startingHealth, health.currentHealth);
        Assert.True(health.SmokeParticle.ActiveSelf);
    }

    /// <summary>
    /// Dividing by 3.6 turns km/h into m/s. At 20 km/h the player moves at 5.556 m/s and takes that
    /// number as damage, the opponent twice as much. Exactly 5 km/h already counts as fast, and an
    /// opponent speed of 9 does not change the result.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 4.9f / 3.6f, 2f, 5f, 10f)]
    [InlineData(20f, 20f / 3.6f, 0f, 11.111f, 5.556f)]
    [InlineData(5f, 5f / 3.6f, 9f, 2.778f, 1.389f)]
    public void RamDamage_FastRamsHurtTheOpponentTwice_SlowOnesHurtThePlayerTwice(float kmh, float playerSpeed, float opponentSpeed, float toOpponent, float toPlayer)
    {
        var (opponent, player) = PlayerTruckRules.RamDamage(kmh, playerSpeed, opponentSpeed);
        Assert.Equal(toOpponent, opponent, 2);
        Assert.Equal(toPlayer, player, 2);
    }
}
