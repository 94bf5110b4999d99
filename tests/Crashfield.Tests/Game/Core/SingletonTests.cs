/*
 * Covers how Singleton<T>.Instance finds, creates or refuses an object, using an empty Service
 * subclass. On first access it adopts one already in the scene, or makes one that survives scene
 * loads; once that object is destroyed it returns null, until a new HeadlessHost starts over.
 * Captured log messages show which path was taken, so their exact wording is part of the checks.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NewRuntime_InstanceOfTheLastOneDestroyed_MakesAFreshOne()
    {
        var first = Service.Instance;
        // The class's Dispose runs on this host again after the test, so disposing twice has to
        // work.
        _host.Dispose();

        using var next = new HeadlessHost();
        var second = Service.Instance;

        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void NoObjectInScene_CreatesExactlyOneThatSurvivesLoads()
    {
        // Capturing before the first access includes the creation message; finding a single
        // message also shows that the second access logged nothing.
        using var log = Log.Capture();
        var first = Service.Instance;
        var second = Service.Instance;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("Service (Singleton)", first!.GameObject.Name);
        Assert.Single(EngineObject.FindObjectsOfType<Service>());
        Assert.Equal(
            $"[Singleton] An instance of {typeof(Service)} is needed in the scene, so 'Service (Singleton) (GameObject)' was created with DontDestroyOnLoad.",
            Assert.Single(log.Messages));

        SceneManager.Register("Other", () => { });
        SceneManager.LoadScene("Other");
        _host.Step();
        Assert.True(first.IsAlive());
        Assert.Same(first, Service.Instance);
    }

    [Fact]
    public void ObjectAlreadyInScene_IsUsedAndLogged()
    {
        var existing = new GameObject("Placed").AddComponent<Service>();
        using var log = Log.Capture();
        Assert.Same(existing, Service.Instance);
        Assert.Equal("[Singleton] Using instance already created: Placed", Assert.Single(log.Messages));
    }

    [Fact]
    public void TwoObjectsInScene_LogsTheErrorAndReturnsTheFirst()
    {
        var first = new GameObject("A").AddComponent<Service>();
        new GameObject("B").AddComponent<Service>();
        using var log = Log.Capture();
        Assert.Same(first, Service.Instance);
        Assert.Equal(
            "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.",
            Assert.Single(log.Messages));
        // Both objects remain: the duplicate is reported, not removed.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Service>().Count);
    }

    [Fact]
    public void AfterAnInstanceIsDestroyed_InstanceIsNoneWithAWarning()
    {
        var instance = Service.Instance!;
        EngineObject.DestroyImmediate(instance.GameObject);
        using var log = Log.Capture();
        Assert.Null(Service.Instance);
        Assert.Equal(
            $"[Singleton] Instance '{typeof(Service)}' already destroyed on application quit. Won't create again - returning null.",
            Assert.Single(log.Messages));
    }

    /// <summary>
    /// Static members of a generic class exist per type argument, so Service shares no Instance
    /// with the game's own singletons.
    /// </summary>
    public sealed class Service : Singleton<Service>
    {
    }
}
