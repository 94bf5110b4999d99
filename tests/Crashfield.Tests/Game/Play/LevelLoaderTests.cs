/*
 * Checks how the gameplay scene turns a stored arena and level into a built level. Cases go
 * through the fixture's Play or load the scene directly, then compare the LevelLoader, the
 * registry and the HUD's arena objects with the level file read from LevelLibrary. A choice that
 * cannot be built must end in the main menu at normal speed.
 */
using System.Numerics;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Game.Content.Levels;
using Crashfield.Game.Core;
using Crashfield.Game.Play;

namespace Crashfield.Tests.Game.Play;

public sealed class LevelLoaderTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FirstLevel_IsBuiltAtTheOrigin_WithOnlyItsArenaSwitchedOn(int arena)
    {
        _game.Play(arena, 0);
        var loader = EngineObject.FindObjectOfType<LevelLoader>()!;
        var level = loader.CurentLevel!;
        Assert.Equal($"Level {arena}-1", level.GameObject.Name);
        Assert.Equal(Vector3.Zero, level.Position);
        Assert.Equal(Quaternion.Identity, level.Rotation);
        Assert.Same(level.GetComponent<LevelBaseTask>(), _game.Registry.levelController);
        var env = _game.Hud.env;
        Assert.Equal(3, env.Length);
        for (int i = 0; i < env.Length; i++)
        {
            // The index in env is the arena number, so exactly one of the three is on; for arena 1
            // that is off, on, off.
            Assert.Equal(i == arena, env[i].ActiveSelf);
        }

        var file = LevelLibrary.Load(arena, 0)!;
        Assert.Equal(file.tagetkill, _game.Registry.totalEnimiesToKill);
        Assert.True(NavigationSystem.SamplePosition(file.PlayerSpawn.Position, 1f, out _), "the chosen arena's navigation is baked");
    }

    [Fact]
    public void MissingKeys_PlayTheFirstLevelOfTheFirstArena()
    {
        // The scene is loaded directly, without Play, so no arena or level has been chosen and the
        // defaults must apply.
        _game.Host.LoadScene(Constant.GameplayScreen);
        _game.Host.RunFrames(1);
        Assert.Equal("Level 0-1", EngineObject.FindObjectOfType<LevelLoader>()!.CurentLevel!.GameObject.Name);
    }

    [Theory]
    [InlineData(0, 20)] // outside the list
    [InlineData(5, 0)] // no such arena
    [InlineData(-1, 0)]
    public void ALevelThatCannotBeBuilt_LogsAndGoesBackToTheMainMenu(int arena, int level)
    {
        _game.Play(arena, level);
        Assert.True(_game.RunUntilScene(Constant.HomeScreen));
        Assert.Equal(1f, Crashfield.Engine.Timing.Time.TimeScale);
        Assert.Contains(Constant.LoadingScreen, _game.ScenesLoaded);
        Assert.Contains(_game.Log.Messages, m => m.Contains("going back to the main menu", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayersTruck_StandsAtTheSpawnPoint_AndReplacesTheTemplate()
    {
        _game.Play(0, 0);
        var file = LevelLibrary.Load(0, 0)!;
        var player = _game.Registry.playerObject!;
        Assert.False(player.IsTemplate);
        Assert.Equal(Constant.Playertag, player.Tag);
        // Only the truck's height is dropped, because it stands above the ground. The spawn point
        // keeps its own, so it has to lie near height zero to pass.
        Assert.True(Vector3.Distance(file.PlayerSpawn.Position, player.Transform.Position with { Y = 0f }) < 0.5f);
        Assert.Same(player.GetComponent<PlayerDead>(), PlayerDead.Instance);
    }
}
