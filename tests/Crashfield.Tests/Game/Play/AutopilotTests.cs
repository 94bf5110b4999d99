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
        _game.Boot();
        var pilot = Autopilot.Create();
        LevelLaunch.Start(0, 0);
        Assert.True(_game.RunUntilScene(Constant.GameplayScreen));
        bool quit = _game.Host.RunUntil(() => _game.Host.Runtime.QuitRequested, 60 * 240);
        _output.WriteLine($"{pilot.Outcome} after {Time.CurrentTime:0.0} s, {_game.Registry.enemiesKilled} kills");
        Assert.True(quit, "the run ends by itself");
        Assert.Equal("won", pilot.Outcome);
        Assert.Equal(_game.Registry.totalEnimiesToKill, _game.Registry.enemiesKilled);
    }
}
