/*
 * Creates the service objects on a host that reports no internet, steps it until the remote switch
 * and the cross-promotion images have settled, and then requires that further frames allocate
 * nothing on the stepping thread.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Platform;
using Crashfield.Game.Content;
using Crashfield.Game.Promo;
using Crashfield.Game.Services;
using Crashfield.Tests.Storage;

namespace Crashfield.Tests.Game.Services;

/// <summary>The boot scene's service objects together, offline.</summary>
public sealed class ServiceObjectsTests
{
    [Fact]
    public void Offline_TheServicesSettleAndThenCostNoAllocationPerFrame()
    {
        using var folder = new TempFolder();
        var platform = new HeadlessPlatformServices(folder.Path) { IsInternetReachable = false };
        using var host = new HeadlessHost(platform: platform);
        ServiceObjects.Create(ServiceSettings.Default with
        {
            RemoteConfigUrl = "http://127.0.0.1:1/ads.json",
            CrossPromUrl = "http://127.0.0.1:1/list.json",
            HouseAdLatencySeconds = 0,
        });
        var remote = JsonParsing.Instance!;
        Assert.True(ServicePump.StepUntil(host, () => remote.FetchFinished && CrossPromController.Instance!.m_OptionsAsset!.Images.Busy is false));
        Assert.False(remote.ShowAds);
        Assert.Equal(4, NotificationManager.Instance!.manager!.Pending.Count);
        // Lets one-time work such as first-use allocations happen before the measurement starts.
        host.RunFrames(120);

        // This counter covers the current thread only, the one that steps the host. Over 300
        // frames it must not grow by a single byte, so nothing else may allocate between the two
        // readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
