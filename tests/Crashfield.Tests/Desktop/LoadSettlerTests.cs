using Crashfield.Desktop;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Tests.Desktop;

/// <summary>When the memory of a load is handed back: once per arrival of the menu, a level or the boot scene, a set number of frames after it.</summary>
public sealed class LoadSettlerTests
{
    [Theory]
    [InlineData("MainMenu", 3)]
    [InlineData("GamePlayNew", 3)]
    [InlineData("Boot", 1)]
    [InlineData("Loading", 0)]
    public void Settles_Once_AFewFramesAfterTheSceneArrives(string scene, int framesUntilSettled)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        SceneManager.Register(scene, () => _ = new GameObject("thing"));
        var settler = new LoadSettler();
        host.Driver.AfterFrame = settler.AfterFrame;
        host.LoadScene(scene);

        var settledAt = new List<int>();
        for (var frame = 1; frame <= 10; frame++)
        {
            host.RunFrames(1);
            if (log.Messages.Count(m => m.StartsWith("Memory settled after loading", StringComparison.Ordinal)) > settledAt.Count)
            {
                settledAt.Add(frame);
            }
        }

        Assert.Equal(framesUntilSettled == 0 ? Array.Empty<int>() : new[] { framesUntilSettled }, settledAt);
    }
}
