/*
 * Loads scenes whose builders succeed, throw or are replaced by a later request, and checks which
 * scene is active afterwards and which objects remain. The constructor registers three builders:
 * Arena, Broken, which throws after making two objects, and Menu. Recorder components show through
 * the shared journal whose hooks still run.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Tests.Engine.Regression;

/// <summary>A scene that cannot be built never leaves a half-built scene behind.</summary>
public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneLoadTests()
    {
        // The journal is static and may hold entries from earlier tests.
        Recorder.Journal.Clear();
        SceneManager.Register("Arena", () => new GameObject("arena").AddComponent<Recorder>().Label = "arena");
        SceneManager.Register("Broken", () =>
        {
            new GameObject("half").AddComponent<Recorder>().Label = "half";
            var keeper = new GameObject("keeper");
            keeper.AddComponent<Recorder>().Label = "keeper";
            // Marked to survive scene loads, so the clean-up has to deal with an object that an
            // ordinary scene change would spare.
            EngineObject.DontDestroyOnLoad(keeper);
            throw new InvalidOperationException("the level file is missing");
        });
        SceneManager.Register("Menu", () => new GameObject("menu"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Load_BuilderThrows_DestroysWhatItBuiltAndThePreviousSceneRunsOn()
    {
        _host.LoadScene("Arena");
        _host.Step();
        using var log = Log.Capture();
        var operation = SceneManager.LoadSceneAsync("Broken");
        _host.RunFrames(2);
        // The load has failed by now. Clearing the journal drops the hooks of the build and its
        // clean-up, so the next Step shows only what still runs.
        Recorder.Journal.Clear();
        _host.Step();

        Assert.Equal("Arena", SceneManager.ActiveScene.Name);
        Assert.True(operation.IsDone && operation.Failed);
        Assert.Null(GameObject.Find("half"));
        Assert.Null(GameObject.Find("keeper"));
        Assert.Contains("arena.Update", Recorder.Journal);
        Assert.DoesNotContain(Recorder.Journal, e => e.StartsWith("half", StringComparison.Ordinal) || e.StartsWith("keeper", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Building scene 'Broken' failed; staying in 'Arena'"));
    }

    [Fact]
    public void Load_FirstSceneThrows_FallsBackToTheFallbackScene()
    {
        // No scene has been loaded by this test yet, so there is no earlier one to stay in when
        // Broken throws.
        SceneManager.FallbackScene = "Menu";

        _host.LoadScene("Broken");

        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("menu"));
        Assert.Null(GameObject.Find("keeper"));
    }

    [Fact]
    public void LoadSceneAsync_ReplacedByALaterRequest_EndsWithoutFailing()
    {
        _host.LoadScene("Arena");
        var first = SceneManager.LoadSceneAsync("Menu");

        SceneManager.LoadScene("Arena");

        // No frame is stepped after the second request, so the replaced operation must be finished
        // when that call returns. Waiting code then ends, and Replaced tells this case from a
        // failure.
        Assert.True(first.IsDone);
        Assert.True(first.Replaced);
        Assert.False(first.Failed);
    }
}
