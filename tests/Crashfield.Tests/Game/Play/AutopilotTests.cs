using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using Xunit.Abstractions;

namespace Crashfield.Tests.Game.Play;

public sealed class AutopilotTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly ITestOutputHelper _output;

    public AutopilotTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Autopilot_WinsTheFirstLevelOfTheFirstArena_ThenQuits()
    {
        var (pilot, quit) = Play(0, 0, 240);
        _output.WriteLine($"{pilot.Outcome} after {Time.CurrentTime:0.0} s, {_game.Registry.enemiesKilled} kills");
        Assert.True(quit, "the run ends by itself");
        Assert.Equal("won", pilot.Outcome);
        Assert.Equal(_game.Registry.totalEnimiesToKill, _game.Registry.enemiesKilled);
    }

    /// <summary>On the stadium's first race the autopilot follows the course marker by marker and wins it at the line, not by the kills.</summary>
    [Fact]
    public void Autopilot_RunsTheCourseOfARace_AndWinsItAtTheLine()
    {
        var (pilot, quit) = Play(0, 2, 180);
        var finish = Crashfield.Engine.Objects.EngineObject.FindObjectOfType<RaceLevelEnd>()!;
        _output.WriteLine($"{pilot.Outcome} after {Time.CurrentTime:0.0} s, marker {finish.PlayerCheckpoint} of {finish.Checkpoints}, {_game.Registry.enemiesKilled} kills");
        Assert.True(quit, "the run ends by itself");
        Assert.Equal("won", pilot.Outcome);
        Assert.True(finish.PlayerMayFinish, "round the whole course");
        Assert.Equal(0, finish.PlayerNum);
        Assert.True(_game.Registry.enemiesKilled < _game.Registry.totalEnimiesToKill, "won at the line");
    }

    /// <summary>Boots, lets the autopilot play the level, and runs until it quits or <paramref name="seconds"/> of game have passed.</summary>
    private (Autopilot Pilot, bool Quit) Play(int arena, int level, int seconds)
    {
        _game.Boot();
        var pilot = Autopilot.Create();
        LevelLaunch.Start(arena, level);
        Assert.True(_game.RunUntilScene(Constant.GameplayScreen));
        return (pilot, _game.Host.RunUntil(() => _game.Host.Runtime.QuitRequested, 60 * seconds));
    }
}
