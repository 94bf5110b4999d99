/*
 * Drives the game's ads controller through AdsScene and checks what it asks of FakeAdsService. The
 * scene's first frame starts the controller, CompleteInit triggers the first loads, and the Raise
 * methods then play the network's part. The tests cover loading per adapter, the minimum gaps
 * between full-screen ads, reward payouts, the placements that show ads when they become active,
 * and the native ad panel. Time moves only when the host steps, so the gap tests set the
 * controller's last-shown times relative to Time.CurrentTime.
 */
using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;
using Prefs = Crashfield.Engine.Storage.Preferences;
using Crashfield.Game.Core;
using Crashfield.Game.Services;

namespace Crashfield.Tests.Game.Services;

/// <summary>The ads glue and its placements against the scriptable fake service.</summary>
public sealed class GoogleAdMobControllerTests
{
    [Fact]
    public void Start_ConfiguresTheServiceAndInitialises()
    {
        using var scene = new AdsScene();
        Assert.True(scene.Fake.PauseWhileShowing);
        Assert.Equal(ChildDirectedTreatment.Unspecified, scene.Fake.Configuration!.ChildDirected);
        Assert.Single(scene.Fake.InitCallbacks);
        // Initialisation has been asked for but not answered, and no banner may be created before
        // the answer.
        Assert.Empty(scene.Fake.Banners);
    }

    [Fact]
    public void TwoReadyAdapters_CreateTheBannerTwiceAndLoadEachFormatTwice()
    {
        using var scene = new AdsScene();
        using var log = Log.Capture();
        // One answer with two ready adapters runs the loading twice. The second run replaces the
        // first banner and interstitial, which must be destroyed so that they do not linger.
        scene.Fake.CompleteInit(("A", AdapterState.Ready), ("B", AdapterState.Ready));
        Assert.Equal(2, scene.Fake.Banners.Count);
        Assert.True(scene.Fake.Banners[0].Destroyed);
        Assert.False(scene.Fake.Banners[1].Destroyed);
        Assert.Equal(AdSize.SmartBanner, scene.Fake.Banners[1].Size);
        Assert.Equal(AdPosition.Top, scene.Fake.Banners[1].Position);
        Assert.Equal(2, scene.Fake.Interstitials.Count);
        Assert.True(scene.Fake.Interstitials[0].Destroyed);
        Assert.Equal(2, scene.Fake.Rewardeds.Count);
        Assert.Equal(new[] { "first:True", "second:True:True", "second:True:True" }, scene.Fake.ConsentCalls);
        Assert.Equal(2, log.Count("Admob Initialization complete"));
        Assert.Contains("Adapter: B is initialized.", log.Messages);
    }

    [Theory]
    [InlineData(AdapterState.Ready, AdapterState.NotReady, false)]
    [InlineData(AdapterState.NotReady, AdapterState.Ready, true)]
    public void LastReportedState_DecidesTheFlag(AdapterState first, AdapterState last, bool initialised)
    {
        using var scene = new AdsScene();
        using var log = Log.Capture();
        // The third adapter's state is a bare 7 cast to the enum. The flag must stay as the
        // adapter before it left it, false in the first row and true in the second.
        scene.Fake.CompleteInit(("First", first), ("Last", last), ("Odd", (AdapterState)7));
        Assert.Equal(initialised, scene.Glue.isAdmobInitialized);
        // Picks whichever adapter was NotReady in this row, so the message is checked in both
        // orders.
        Assert.Contains(last == AdapterState.NotReady ? "Adapter: Last not ready." : "Adapter: First not ready.", log.Messages);
    }

    [Fact]
    public void AdsOff_LoadsNothingAtInitialisation()
    {
        // Initialisation is answered with a ready adapter here too, so the empty lists come from
        // the remote switch and not from a missing answer.
        using var scene = AdsScene.Ready(adsOn: false);
        Assert.Empty(scene.Fake.Banners);
        Assert.Empty(scene.Fake.Interstitials);
        Assert.Empty(scene.Fake.Rewardeds);
    }

    [Fact]
    public void Request_CarriesTestDevicesKeywordAndExtra()
    {
        using var scene = AdsScene.Ready();
        var request = scene.Fake.Banners[0].Request!;
        Assert.Equal(ServiceSettings.Default.TestDeviceIds, request.TestDevices);
        Assert.Equal(new[] { ServiceSettings.Default.AdKeyword }, request.Keywords);
        Assert.False(request.ChildDirected);
        Assert.Equal(ServiceSettings.Default.AdExtraValue, request.Extras[ServiceSettings.Default.AdExtraKey]);
    }

    /// <summary>
    /// The gap is inclusive: 9.9 seconds is refused and exactly 10 is allowed.
    /// </summary>
    [Theory]
    [InlineData(9.9f, 0)]
    [InlineData(10f, 1)]
    public void InterstitialGap_IsTenSeconds(float sinceLast, int shows)
    {
        using var scene = AdsScene.Ready();
        // At a sixteenth of a second per frame, 80 frames make 5 seconds. The last-shown time set
        // below therefore goes negative, which the gap check has to handle.
        scene.Host.RunFrames(80);
        var ad = scene.Fake.LastInterstitial;
        ad.RaiseLoaded();
        scene.Glue.lastTimeInterstitialAdCalled = Time.CurrentTime - sinceLast;
        scene.Glue.ShowInterstitialAd();
        Assert.Equal(shows, ad.Shows);
    }

    [Fact]
    public void InterstitialClosed_LoadsTheNextAndLoadsClearTheInProgressFlag()
    {
        using var scene = AdsScene.Ready();
        // The answer to initialisation has already started a load, and the flag stays up until
        // that load succeeds or fails.
        Assert.True(scene.Glue.isInterstitialInProgress);
        scene.Fake.LastInterstitial.RaiseFailed();
        Assert.False(scene.Glue.isInterstitialInProgress);
        // Nothing is loaded and nothing is in progress, so this call requests a second
        // interstitial instead of showing one.
        scene.Glue.ShowInterstitialAd01();
        Assert.Equal(2, scene.Fake.Interstitials.Count);
        scene.Fake.LastInterstitial.RaiseLoaded();
        Assert.False(scene.Glue.isInterstitialInProgress);
        scene.Glue.ShowInterstitialAd();
        Assert.Equal(1, scene.Fake.LastInterstitial.Shows);
        // Closing starts the third request at once, without a frame in between, and raises the
        // flag again.
        scene.Fake.LastInterstitial.RaiseClosed();
        Assert.Equal(3, scene.Fake.Interstitials.Count);
        Assert.True(scene.Glue.isInterstitialInProgress);
    }

    [Fact]
    public void InterstitialNotLoaded_WhileInProgress_IsNotRequestedAgain()
    {
        using var scene = AdsScene.Ready();
        // The first load is still unanswered. The call must neither show the unloaded ad nor start
        // a second request beside the running one.
        scene.Glue.ShowInterstitialAd();
        Assert.Single(scene.Fake.Interstitials);
        Assert.Equal(0, scene.Fake.LastInterstitial.Shows);
    }

    [Fact]
    public void RewardedGap_TwentyNineSeconds_IsIgnoredButTheRewardIdIsSet()
    {
        using var scene = AdsScene.Ready();
        scene.Host.RunFrames(160);
        scene.Fake.LastRewarded.RaiseLoaded();
        scene.Glue.lastTimeRewardedAdCalled = Time.CurrentTime - 29f;
        var placement = new GameObject("Offer");
        // Kept inactive while the component is added, so rewardedAdId is set before activation
        // makes the request.
        placement.SetActive(false);
        placement.AddComponent<ShowRewarded>().rewardedAdId = 2;
        placement.SetActive(true);
        // The id is stored even though the gap refuses the video, since 29 seconds is under the
        // limit of 30.
        Assert.Equal(2, DataContainerZentrik.currentRewardedAdId);
        Assert.Equal(0, scene.Fake.LastRewarded.Shows);
        scene.Glue.lastTimeRewardedAdCalled = Time.CurrentTime - 30f;
        // Switching the object off and on makes the placement ask again, this time with exactly 30
        // seconds passed.
        placement.SetActive(false);
        placement.SetActive(true);
        Assert.Equal(1, scene.Fake.LastRewarded.Shows);
    }

    [Fact]
    public void AtGameTimeZero_BothFormatsMayBeShown()
    {
        // No frame has run, so the controller has not started and the test must request both ads
        // by hand.
        using var scene = new AdsScene(start: false);
        Assert.Equal(0f, Time.CurrentTime);
        scene.Glue.RequestAndLoadInterstitialAd();
        scene.Fake.LastInterstitial.RaiseLoaded();
        scene.Glue.RequestAndLoadRewardedAd();
        scene.Fake.LastRewarded.RaiseLoaded();
        // The clock reads 0, less than either gap, yet a first show must not be held back as if an
        // ad had just been shown.
        scene.Glue.ShowInterstitialAd();
        scene.Glue.ShowRewardedAd();
        Assert.Equal(1, scene.Fake.LastInterstitial.Shows);
        Assert.Equal(1, scene.Fake.LastRewarded.Shows);
    }

    /// <summary>
    /// When the video is spent by showing, a second one is requested; when it still reports loaded,
    /// the count stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void EarnedReward_PaysOncePerEventAndReloadsUnlessStillLoaded(bool staysLoaded, int rewardedCount)
    {
        using var scene = AdsScene.Ready();
        Prefs.SetInt(Constant.PlayerCoins, 100);
        var video = scene.Fake.LastRewarded;
        video.StaysLoadedAfterShow = staysLoaded;
        video.RaiseLoaded();
        DataContainerZentrik.currentRewardedAdId = 1;
        using var log = Log.Capture();
        scene.Glue.ShowRewardedAd();
        video.RaiseOpening();
        video.RaiseEarned();
        video.RaiseClosed();
        // Reward id 1 adds 2000 to the 100 coins set above. The total is read after the close
        // event, so a second payment there would show up as well.
        Assert.Equal(2100, Prefs.GetInt(Constant.PlayerCoins));
        Assert.Equal(1, log.Count("Reward Received"));
        Assert.Contains("HandleRewardedAdRewarded event received for ", log.Messages);
        Assert.Contains("HandleRewardedAdClosed event received", log.Messages);
        Assert.Equal(rewardedCount, scene.Fake.Rewardeds.Count);
    }

    [Fact]
    public void ClosedBeforeTheReward_PaysNothingAndTheNextRequestOnlyLoads()
    {
        using var scene = AdsScene.Ready();
        Prefs.SetInt(Constant.PlayerCoins, 100);
        DataContainerZentrik.currentRewardedAdId = 1;
        var video = scene.Fake.LastRewarded;
        video.RaiseLoaded();
        scene.Glue.ShowRewardedAd01();
        // Closed without RaiseEarned, as when the player leaves early, so the balance must stay at
        // 100.
        video.RaiseClosed();
        Assert.Equal(100, Prefs.GetInt(Constant.PlayerCoins));
        scene.Glue.ShowRewardedAd01();
        // The close and the second call together lead to a single new video. It has not reported
        // loaded, so it cannot be shown yet.
        Assert.Equal(2, scene.Fake.Rewardeds.Count);
        Assert.Equal(0, scene.Fake.LastRewarded.Shows);
    }

    [Fact]
    public void RewardedFailedToLoad_ClearsTheFlagWithoutRetrying()
    {
        using var scene = AdsScene.Ready();
        scene.Fake.LastRewarded.RaiseFailed();
        Assert.False(scene.Glue.isRewardedInProgress);
        // Ten frames are 0.625 seconds, enough to catch a retry made at once or on the following
        // frames.
        scene.Host.RunFrames(10);
        Assert.Single(scene.Fake.Rewardeds);
    }

    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 1, 0)]
    public void ReviveOffer_WithAdsOnWaitsForTheVideo_WithAdsOffRevivesAtOnce(bool adsOn, int paidAtOnce, int shows)
    {
        using var scene = AdsScene.Ready(adsOn);
        // With ads off no video was created, and LastRewarded would throw on the empty list.
        if (adsOn)
        {
            scene.Fake.LastRewarded.RaiseLoaded();
        }

        using var log = Log.Capture();
        DataContainerZentrik.RequestRewardedVideo(4);
        Assert.Equal(4, DataContainerZentrik.currentRewardedAdId);
        // With ads on, nothing is paid because no earned event is raised. With ads off, the reward
        // is granted inside the request itself.
        Assert.Equal(paidAtOnce, log.Count("Reward Received"));
        Assert.Equal(shows, scene.Fake.Rewardeds.Sum(r => r.Shows));
    }

    [Fact]
    public void LevelCompletePlacement_ShowsAnInterstitialEachTimeItOpens()
    {
        using var scene = AdsScene.Ready();
        scene.Fake.LastInterstitial.RaiseLoaded();
        var dialog = new GameObject("Level Complete");
        // An inactive dialog lets the component be added without showing an ad, so the show
        // counted below comes from opening it.
        dialog.SetActive(false);
        dialog.AddComponent<ShowInterstitial>();
        Assert.Equal(0, scene.Fake.LastInterstitial.Shows);
        dialog.SetActive(true);
        Assert.Equal(1, scene.Fake.Interstitials[0].Shows);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void NativeAd_FillsTheViewsAndShowsThePanelOnlyWithAnIcon(bool hasIcon, bool shown)
    {
        using var scene = AdsScene.Ready();
        var canvas = UiFactory.CreateCanvas("Menu");
        var admob = NativeAdPanel.Build(canvas, Vector2.One, Vector2.Zero);
        scene.Host.Step();
        // The scene's first answer came before the panel existed. Answering again reruns the
        // stored callback, and now the native ad is requested.
        scene.Fake.CompleteInit(("Adapter", AdapterState.Ready));
        var loader = Assert.Single(scene.Fake.Loaders);
        Assert.Equal(ServiceSettings.Default.NativeAdUnitId, loader.AdUnitId);
        var ad = new FakeAdsService.FakeNativeAd(hasIcon ? new Texture2D(8, 8, Color.Red) : null);
        loader.RaiseLoaded(ad);
        scene.Host.Step();
        Assert.Equal("Headline", admob.adHeadline!.Value);
        Assert.Equal("Advertiser", admob.adAdvertiser!.Value);
        Assert.Equal("Install", admob.adCallToAction!.Value);
        // The icon is registered last, and registered even when its texture is null; in that case
        // the texts are filled but the panel stays hidden.
        Assert.Equal(new[] { "adchoices", "headline", "cta", "advertiser", "icon" }, ad.Registered);
        Assert.Equal(shown, admob.adNativePanel!.ActiveSelf);
        Assert.False(admob.nativeLoaded);
    }

    /// <summary>
    /// Two frames are 0.125 seconds and 170 frames are 10.625, on either side of the ten-second
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(170, 2)]
    public void NativeFailure_IsRetriedOnlyAfterTenSeconds(int framesBeforeFailure, int loads)
    {
        using var scene = AdsScene.Ready();
        var admob = NativeAdPanel.Build(UiFactory.CreateCanvas("Menu"), Vector2.One, Vector2.Zero);
        scene.Host.Step();
        scene.Fake.CompleteInit(("Adapter", AdapterState.Ready));
        scene.Host.RunFrames(framesBeforeFailure);
        scene.Fake.Loaders[^1].RaiseFailed();
        // No frame runs after the failure, so the second loader must be created while the failure
        // event is being handled.
        Assert.Equal(loads, scene.Fake.Loaders.Count);
        Assert.False(admob.adNativePanel!.ActiveSelf);
    }
}
