/*
 * Changes preferences through one store and reads them back through a second one opened on the
 * same folder, so a value counts only when it has reached the disk. Each test gets a temporary
 * folder of its own, created in the constructor and deleted in Dispose.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;

namespace Crashfield.Tests.Engine;

/// <summary>The runtime writes the store at the end of any frame that changed it, at scene loads and at quit.</summary>
public sealed class PreferenceFlushTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crashfield-flush-" + Guid.NewGuid().ToString("N"));

    public PreferenceFlushTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ValueChangedDuringAFrame_IsOnDiskWhenTheFrameEnds()
    {
        using var host = new HeadlessHost(new FilePreferenceStore(_folder));
        new GameObject("writer").AddComponent<CoinWriter>();
        host.Step();
        // The key does not exist at first and reads as 0, so one Update stores 1 and the next
        // stores 2.
        Assert.Equal(1, OnDisk().GetInt("Coins"));
        host.Step();
        Assert.Equal(2, OnDisk().GetInt("Coins"));
    }

    [Fact]
    public void SceneLoad_WritesBeforeTheOldSceneGoes()
    {
        var store = new FilePreferenceStore(_folder);
        using var host = new HeadlessHost(store);
        SceneManager.Register("Next", () => Assert.Equal(7, OnDisk().GetInt("Coins")));
        store.SetInt("Coins", 7);
        host.LoadScene("Next");
    }

    [Fact]
    public void Quit_WritesTheStore()
    {
        var store = new FilePreferenceStore(_folder);
        var host = new HeadlessHost(store);
        store.SetInt("Coins", 9);
        host.Runtime.Quit();
        // Checked before the host is disposed, so the write must come from Quit and not from the
        // shutdown after it.
        Assert.Equal(9, OnDisk().GetInt("Coins"));
        host.Dispose();
    }

    /// <summary>
    /// Opens a new store at each call, because values held in memory by the store under test would
    /// prove nothing about the disk.
    /// </summary>
    private FilePreferenceStore OnDisk() => new(_folder);

    private sealed class CoinWriter : Behaviour
    {
        protected override void Update() => Preferences.SetInt("Coins", Preferences.GetInt("Coins") + 1);
    }
}
