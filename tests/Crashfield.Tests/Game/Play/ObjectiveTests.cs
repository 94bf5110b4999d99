/*
 * Checks what decides a level: the kill count, the order of arrival in a race and the player's
 * health. The tests call the HUD's EnemyKilled and the finish's OnTriggerEnter themselves, so no
 * fighting or driving is needed. The outcome is read from the result dialogs and from the
 * registry's win flag, which also stops later kills and the fail condition from having an effect.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Game.Play;

public sealed class ObjectiveTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ObjectiveTests() => _game.Boot().Play(0, 0).Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TargetOfFive_TheFifthKillWins_TheFourthDoesNot()
    {
        // Replaces the level's own target, so that the test does not depend on the level's
        // content.
        _game.Registry.totalEnimiesToKill = 5;
        for (int i = 0; i < 4; i++)
        {
            _game.Hud.EnemyKilled();
        }

        Assert.False(_game.Hud.LevelComplete!.ActiveSelf);
        Assert.Equal("4", _game.Registry.totalkilltext!.Value);
        _game.Hud.EnemyKilled();
        Assert.True(_game.Hud.LevelComplete.ActiveSelf);
    }

    [Fact]
    public void KillsAfterTheWin_NeitherReopenNorPayAgain()
    {
        _game.Registry.totalEnimiesToKill = 1;
        int before = _game.Store.GetInt("Coins");
        _game.Hud.EnemyKilled();
        // Hidden by hand, because a second opening would not show if the dialog were still up.
        _game.Hud.LevelComplete!.SetActive(false);
        _game.Hud.EnemyKilled();
        Assert.False(_game.Hud.LevelComplete.ActiveSelf);
        Assert.Equal(before + 2000, _game.Store.GetInt("Coins"));
        Assert.True(_game.Registry.isLevelWinCalledFlag);
    }

    /// <summary>
    /// The first kill makes the count 1, which is already past 0, so a win has to mean reached or
    /// passed and not exactly equal.
    /// </summary>
    [Fact]
    public void ATargetOfZero_IsWonByTheFirstKill()
    {
        _game.Registry.totalEnimiesToKill = 0;
        _game.Hud.EnemyKilled();
        Assert.True(_game.Hud.LevelComplete!.ActiveSelf);
    }

    [Theory]
    [InlineData(new string[0], "complete", 0)]
    [InlineData(new[] { "Enemy" }, "failed", 1)]
    [InlineData(new[] { "Enemy", "Enemy" }, "failed", 2)]
    public void Race_WhoArrivesFirstDecides(string[] before, string outcome, int opponentsIn)
    {
        var finish = new GameObject("Finish").AddComponent<RaceLevelEnd>();
        _game.Host.RunFrames(1);
        var opponents = new List<TruckController>();
        foreach (var tag in before)
        {
            // The row's trucks are set 10 m apart, at x = 0 and x = 10, so that they do not
            // overlap.
            var opponent = Truck(tag, new Vector3(opponents.Count * 10f, 0f, -30f));
            opponents.Add(opponent);
            finish.OnTriggerEnter(opponent.GetComponent<Collider>()!);
            finish.OnTriggerEnter(opponent.GetComponent<Collider>()!); // its second collider, or a nudge back over the line
        }

        finish.OnTriggerEnter(_game.Registry.playerObject!.GetComponent<Collider>()!);

        // A truck counts once however often it enters: two opponents make four entries here and
        // still give 2. Any count above 0 when the player arrives means a loss.
        Assert.Equal(opponentsIn, finish.PlayerNum);
        Assert.Equal(outcome == "complete", _game.Hud.LevelComplete!.ActiveSelf);
        Assert.Equal(outcome == "failed", _game.Hud.LevelFail!.ActiveSelf);
        Assert.All(opponents, o => Assert.False(o.Enabled, "an opponent stops at the finish"));
    }

    /// <summary>
    /// The loose collider carries the player's tag, so the tag alone must not be enough to win.
    /// </summary>
    [Fact]
    public void Race_ACollidersWithoutTruckOrParent_AreIgnored()
    {
        var finish = new GameObject("Finish").AddComponent<RaceLevelEnd>();
        var loose = new GameObject("Loose") { Tag = Constant.Playertag }.AddComponent<BoxCollider>();
        _game.Host.RunFrames(1);
        finish.OnTriggerEnter(loose);
        Assert.False(_game.Hud.LevelComplete!.ActiveSelf);
    }

    [Fact]
    public void FailCondition_FollowsThePlayersHealth_AndTheOutcomeFlags()
    {
        var task = _game.Registry.levelController!;
        var health = _game.Registry.playerObject!.GetComponent<Crashfield.Game.Combat.HealthScript>()!;
        Assert.False(task.CheckLevelFailCondition());
        health.currentHealth = 0f;
        Assert.True(task.CheckLevelFailCondition());
        _game.Registry.isLevelWinCalledFlag = true;
        // Health is still 0 here; the win flag alone turns the answer back to false.
        Assert.False(task.CheckLevelFailCondition());
    }

    /// <summary>
    /// Builds an opponent a metre above the given point and runs one frame, so that its components
    /// are in place before it is sent into the finish.
    /// </summary>
    private TruckController Truck(string tag, Vector3 at)
    {
        var truck = TruckRig.Create("Opponent", at + Vector3.UnitY, Quaternion.Identity);
        truck.GameObject.Tag = tag;
        truck.GameObject.AddComponent<AiTruckDriver>();
        _game.Host.RunFrames(1);
        return truck;
    }
}
