/*
 * Runs the real HouseAds component in a headless game and checks the events and the state it
 * leaves behind. Loads finish after a latency, so tests start one and then call Settle, which
 * steps frames until a condition holds. Full-screen ads change the time scale and hide the radar
 * while open, and closing must undo both. The reward tests compare complete event lists, so a
 * missing, repeated or misplaced event fails them.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;
using Crashfield.Game.Services;

namespace Crashfield.Tests.Game.Services;

/// <summary>The desktop's house ads: latency, failures, the full-screen formats, the countdown reward, the native assets.</summary>
public sealed class HouseAdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the platform's record of opened
    /// links starts empty.
    /// </summary>
    private readonly HeadlessPlatformServices _platform = new(Path.GetTempPath());
    private readonly HeadlessHost _host;
    private readonly HouseAds _ads;

    public HouseAdsTests()
    {
        _host = new HeadlessHost(frameSeconds: 0.0625f, platform: _platform);
        _ads = new GameObject("Ads").AddComponent<HouseAds>();
        // At a sixteenth of a second per frame, the latency lasts 4 frames and the countdown below
        // 16.
        _ads.LoadLatencySeconds = 0.25f;
        _ads.RewardedCountdownSeconds = 1f;
        // Without this, the checks that showing an ad sets PausedTimeScale would have nothing to
        // see.
        _ads.SetAppPauseWhileShowing(true);
    }

    public void Dispose() => _host.Dispose();

    private void Settle(Func<bool> loaded) => Assert.True(ServicePump.StepUntil(_host, loaded), "the house ad did not load");

    /// <summary>
    /// Handlers are attached before LoadAd, so the list starts with "loaded". Callers cast the
    /// result to HouseRewarded to reach Close and Earned.
    /// </summary>
    private IRewardedAd LoadedRewarded(List<string> events)
    {
        var video = _ads.CreateRewarded("unit");
        video.OnAdLoaded += () => events.Add("loaded");
        video.OnAdOpening += () => events.Add("opening");
        video.OnAdClosed += () => events.Add("closed");
        video.OnUserEarnedReward += _ => events.Add("earned");
        video.OnAdFailedToShow += _ => events.Add("failed to show");
        video.LoadAd(new AdRequest.Builder().Build());
        Settle(video.IsLoaded);
        return video;
    }

    [Fact]
    public void Initialize_ReportsOneReadyAdapterAfterTheLatency()
    {
        InitializationStatus? status = null;
        _ads.Initialize(s => status = s);
        _host.Step();
        // One frame is 0.0625 seconds, well inside the 0.25 second latency.
        Assert.Null(status);
        Settle(() => status is not null);
        Assert.Equal(AdapterState.Ready, Assert.Single(status!.Adapters).Value);
    }

    [Fact]
    public void RewardedClosedBeforeTheCountdownEnds_EarnsNothing()
    {
        var events = new List<string>();
        var video = (HouseRewarded)LoadedRewarded(events);
        video.Show();
        Assert.Equal(HouseAds.PausedTimeScale, Time.TimeScale);
        _host.RunSeconds(0.5f);
        video.Close();
        // Half a second has already passed, so this takes the total to 2 seconds, beyond the 1
        // second countdown. A countdown still running after the close would add "earned" to the
        // list.
        _host.RunSeconds(1.5f);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(video.IsLoaded());
    }

    [Fact]
    public void RewardedWatchedToTheEnd_EarnsOnceThenCloses()
    {
        var events = new List<string>();
        var video = (HouseRewarded)LoadedRewarded(events);
        video.Show();
        // The countdown finishes although the game sits at PausedTimeScale, so it must not depend
        // on scaled game time.
        _host.RunSeconds(1.25f);
        Assert.True(video.Earned);
        // A further full countdown's length passes with the ad still open, to show that the reward
        // is not given twice.
        _host.RunSeconds(1f);
        video.Close();
        Assert.Equal(new[] { "loaded", "opening", "earned", "closed" }, events);
    }

    [Fact]
    public void RewardedShownWithoutALoad_FailsToShow()
    {
        var events = new List<string>();
        var video = _ads.CreateRewarded("unit");
        video.OnAdFailedToShow += _ => events.Add("failed to show");
        // The failure is raised inside Show, so no frame needs to run before the check.
        video.Show();
        Assert.Equal(new[] { "failed to show" }, events);
    }

    [Fact]
    public void InterstitialShowsFullScreenUntilClosedAndCountsAsShownOnce()
    {
        var radar = new GameObject("Radar").AddComponent<Crashfield.Game.Radar.RadarSystem>();
        var interstitial = (HouseInterstitial)_ads.CreateInterstitial("unit");
        int closed = 0;
        interstitial.OnAdClosed += () => closed++;
        interstitial.LoadAd(new AdRequest.Builder().Build());
        Settle(interstitial.IsLoaded);
        interstitial.Show();
        Assert.NotNull(interstitial.Root);
        Assert.True(_ads.IsShowingFullScreen);
        // The load is used up as soon as the ad opens, not when it closes.
        Assert.False(interstitial.IsLoaded());
        Assert.False(radar.Show);
        var buttons = new List<Button>();
        interstitial.Root!.GetComponentsInChildren(buttons);
        // Single throws if the button is missing or its name appears twice, so renaming it in the
        // ad breaks this test.
        var close = buttons.Single(b => b.Name == "Close");
        close.OnClick.Invoke();
        Assert.Equal(1, closed);
        Assert.False(_ads.IsShowingFullScreen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(radar.Show);
    }

    [Fact]
    public void OwnPromotionsCallToAction_ClosesTheInterstitialWithoutOpeningAnything()
    {
        // A fresh service starts with the first promotion, the game's own truck: it has no link.
        var interstitial = (HouseInterstitial)new GameObject("Fresh").AddComponent<HouseAds>().CreateInterstitial("unit");
        int closed = 0;
        interstitial.OnAdClosed += () => closed++;
        interstitial.LoadAd(new AdRequest.Builder().Build());
        // This service is not the one set up in the constructor, so it loads with its default
        // latency.
        Settle(interstitial.IsLoaded);
        interstitial.Show();
        var buttons = new List<Button>();
        interstitial.Root!.GetComponentsInChildren(buttons);
        buttons.Single(b => b.Name == "CallToAction").OnClick.Invoke();
        Assert.Equal(1, closed);
        Assert.Empty(_platform.OpenedLinks);
    }

    [Fact]
    public void ARewardThatResumesPlay_KeepsItsTimeScaleAfterTheClose()
    {
        var events = new List<string>();
        var video = (HouseRewarded)LoadedRewarded(events);
        // The scale before the show differs from the one the reward sets. A close that blindly
        // restored the old value would leave 0.5 instead of 1.
        Time.TimeScale = 0.5f;
        video.Show();
        video.OnUserEarnedReward += _ => Time.TimeScale = 1f;
        _host.RunSeconds(1.25f);
        video.Close();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void FailureChanceOne_FailsEveryLoadWithNoFill()
    {
        _ads.FailureChance = 1f;
        string? error = null;
        var interstitial = _ads.CreateInterstitial("unit");
        interstitial.OnAdFailedToLoad += e => error = e;
        interstitial.LoadAd(new AdRequest.Builder().Build());
        // A failed load is reported through the event, so the wait is for the error and not for
        // IsLoaded.
        Settle(() => error is not null);
        Assert.Equal("No fill", error);
        Assert.False(interstitial.IsLoaded());
    }

    [Fact]
    public void NativeAd_HasItsAssetsAndARegisteredViewFollowsOnlyHttpLinks()
    {
        INativeAd? native = null;
        var loader = _ads.CreateNativeLoader("unit", NativeAdType.CustomTemplate);
        loader.OnNativeAdLoaded += ad => native = ad;
        // Keeps loading until an ad with an openable link comes up, since a promotion may have
        // none. The check on i allows twenty loads and fails on the twenty-first.
        for (int i = 0; native is null || !LinkPolicy.IsOpenable(GameLink(native)); i++)
        {
            // Cleared so that Settle waits for the new ad instead of passing at once on the
            // previous one.
            native = null;
            loader.LoadAd(new AdRequest.Builder().Build());
            Settle(() => native is not null);
            Assert.True(i < 20);
        }

        Assert.NotNull(native.GetIconTexture());
        Assert.NotNull(native.GetAdChoicesLogoTexture());
        Assert.False(string.IsNullOrEmpty(native.GetHeadlineText()));
        var canvas = UiFactory.CreateCanvas("Menu");
        var headline = UiFactory.CreateText(canvas, "Headline", native.GetHeadlineText());
        Assert.True(native.RegisterHeadlineTextGameObject(headline.GameObject));
        // Registering the headline must have given the text object a Button, and its click opens
        // the ad's link.
        headline.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(GameLink(native), Assert.Single(_platform.OpenedLinks));
    }

    [Fact]
    public void Banner_IsDrawnOnlyOnScreensWithASlot()
    {
        var banner = (HouseBanner)_ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top);
        bool loaded = false;
        banner.OnAdLoaded += () => loaded = true;
        banner.LoadAd(new AdRequest.Builder().Build());
        Settle(() => loaded);
        // Loaded but hidden, because no slot exists yet.
        Assert.False(banner.Root!.ActiveSelf);
        var slot = UiFactory.CreateRect(UiFactory.CreateCanvas("Menu"), "Slot").Place(new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(20f, -10f), new System.Numerics.Vector2(310f, 64f))
            .GameObject.AddComponent<AdBannerSlot>();
        // The banner looks for a slot as frames run, so it appears, takes the slot's 310 by 64
        // size and hides again after a step, not at the moment the slot changes.
        _host.Step();
        Assert.True(banner.Root.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(310f, 64f), banner.Root.GetComponent<RectTransform>()!.SizeDelta);
        slot.GameObject.SetActive(false);
        _host.Step();
        Assert.False(banner.Root.ActiveSelf);
        banner.Destroy();
        _host.Step();
        Assert.Null(banner.Root);
    }

    /// <summary>
    /// Finds the creative by its headline and returns its link. First throws if no headline
    /// matches, and takes the earlier creative if two share one.
    /// </summary>
    private string GameLink(INativeAd ad) => _ads.Creatives.First(c => c.Headline == ad.GetHeadlineText()).Link;
}
