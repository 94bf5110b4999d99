/*
 * Runs the first level from launch to its end dialog, once to a win and once to a loss. Both tests
 * start from a new GameFixture, let the host run until the wanted dialog is active, and then check
 * the registry. The win also checks the stored coins and the unlocked level.
 */
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Core;
using Crashfield.Game.Opponents;
using Crashfield.Game.Play;
using Crashfield.Weapons;

namespace Crashfield.Tests.Game.Combat;

/// <summary>The first level played through, headless: a win by the autopilot's fighting, and a loss to the rammers.</summary>
public sealed class FullLevelTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AWin_GroupsSpawn_TheyChaseAndRam_ThePlayerFires_AndTheCompleteDialogPaysAndUnlocks()
    {
        _game.Boot();
        // Read before the level starts, so the reward can be checked as a difference of exactly
        // 2000.
        int coins = _game.Store.GetInt(Constant.PlayerCoins);
        Autopilot.Create();
        LevelLaunch.Start(0, 0);
        Assert.True(_game.RunUntilScene(Constant.GameplayScreen));
        var registry = _game.Registry;
        bool rammed = false;
        bool fired = false;
        int most = 0;
        // The condition is also the observer: it samples the level while the host runs, and its
        // result ends the run. Opponents, shots and damage may be gone by the end, so each is kept
        // as a maximum or as a flag that is never cleared.
        bool won = _game.Host.RunUntil(() =>
        {
            most = Math.Max(most, registry.enemiesCarContainer.Count);
            fired |= ProjectileSystem.Current.ActiveCount > 0 || EngineObject.FindObjectOfType<rocketController>() is not null;
            // The pattern fails while there is no player object or health script, so those moments
            // count as no damage.
            if (registry.playerObject?.GetComponent<HealthScript>() is { } h && h.currentHealth < h.startingHealth)
            {
                rammed = true;
            }

            return _game.Hud.LevelComplete!.ActiveSelf;
        }, 60 * 120);

        Assert.True(won, $"kills {registry.enemiesKilled} of {registry.totalEnimiesToKill}");
        Assert.True(most >= 1, "a group spawned opponents");
        Assert.True(rammed, "the opponents got to the player");
        Assert.True(fired, "the player fired");
        Assert.Equal(registry.totalEnimiesToKill, registry.enemiesKilled);
        Assert.Equal(coins + 2000, _game.Store.GetInt(Constant.PlayerCoins));
        Assert.Equal(2, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
        Assert.False(_game.Hud.LevelFail!.ActiveSelf);
    }

    [Fact]
    public void ALoss_TheRammersWearThePlayerDown_AndThePlayersDeathOpensTheFailedDialog()
    {
        _game.Boot().Play(0, 0).Start();
        var registry = _game.Registry;
        var player = registry.playerObject!;
        var health = player.GetComponent<HealthScript>()!;
        // Lower health shortens the fight; no autopilot is created here, so nothing drives or
        // fires for the player.
        health.currentHealth = 40f;
        foreach (var group in EngineObject.FindObjectsOfType<AIGroup>())
        {
            group.instantiateOnFacingPlayerFlag = true;
        }

        bool lost = _game.Host.RunUntil(() => _game.Hud.LevelFail!.ActiveSelf, 60 * 90);
        Assert.True(lost, $"health {health.currentHealth}, {registry.enemiesCarContainer.Count} opponents out");
        // Strictly below zero, because a truck at exactly zero is still alive.
        Assert.True(health.currentHealth < 0f);
        Assert.False(_game.Hud.LevelComplete!.ActiveSelf);
        Assert.True(registry.isLevelFailedCalledFlag);
    }
}
