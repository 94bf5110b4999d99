/*
 * Runs the ads from one long-lived object that reaches the formats only through an IAdsService, of
 * which HouseAds is one. Start hooks the wallet's rewarded-video request and begins
 * initialisation; the answer passes on consent and, with ads on, requests the first banner,
 * interstitial and rewarded video. From then on ad events drive the state: a closed interstitial
 * loads its successor, and an earned reward is paid through DataContainerZentrik and loads another
 * video if needed. ShowInterstitialAd and ShowRewardedAd check the gap and the switches, then hand
 * over to their 01 counterparts, which show a loaded ad or request one.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Events;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;

namespace Crashfield.Game.Services;

/// <summary>
/// The ads glue: initialises the ads service, keeps one banner, one interstitial and one rewarded
/// video loaded, shows them on request within the minimum gaps, and turns an earned reward into a
/// payment through the wallet. Lives in the boot scene for the whole process.
/// </summary>
public class GoogleAdMobController : Behaviour
{
    private static GoogleAdMobController? instance;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public float deltaTime;
    /// <summary>
    /// Written for each adapter reported Ready or NotReady, so the last of them decides. While it
    /// is false, ShowInterstitialAd and ShowRewardedAd do nothing and ShowRewardedForReward leaves
    /// the outcome to the wallet.
    /// </summary>
    public bool isAdmobInitialized = true;
    /// <summary>
    /// True from a load request until its loaded or failed event. It keeps ShowInterstitialAd01
    /// from destroying an ad that is still loading and starting over.
    /// </summary>
    public bool isInterstitialInProgress;
    /// <summary>
    /// True from a load request until the video has loaded, failed or paid its reward;
    /// ShowRewardedAd01 starts no second load meanwhile.
    /// </summary>
    public bool isRewardedInProgress;

    public GameEvent OnAdLoadedEvent = new();
    public GameEvent OnAdFailedToLoadEvent = new();
    public GameEvent OnAdOpeningEvent = new();
    public GameEvent OnAdFailedToShowEvent = new();
    public GameEvent OnUserEarnedRewardEvent = new();
    public GameEvent OnAdClosedEvent = new();
    public GameEvent OnInterstitialAdClosedEvent = new();
    public GameEvent OnInterstitialAdFailedToLoadEvent = new();
    public GameEvent OnInterstitialAdLoadedEvent = new();
    public GameEvent OnAdLeavingApplicationEvent = new();

    public bool networkConsentSent;

    public string _appID = ServiceSettings.Default.AdAppId;
    public string _bannerID = ServiceSettings.Default.BannerAdUnitId;
    public string _InterstitialID = ServiceSettings.Default.InterstitialAdUnitId;
    public string _rewardedID = ServiceSettings.Default.RewardedAdUnitId;
    public string _nativeID = ServiceSettings.Default.NativeAdUnitId;

    /// <summary>
    /// Game time of the last interstitial shown. Starting at minus the delay makes the first one
    /// due at once: at time 0 the test is 0 &lt; -10 + 10, which is false. One shown at 42 blocks
    /// the next until 52.
    /// </summary>
    public float lastTimeInterstitialAdCalled = -10f;
    public float interstitialAdDelayTime = 10f;
    /// <summary>
    /// Moves only when a video is really shown, so a request that merely starts a load does not use
    /// up the 30 seconds.
    /// </summary>
    public float lastTimeRewardedAdCalled = -30f;
    public float rewardedAdDelayTime = 30f;

    /// <summary>The ads service; when the scene sets none, the one on this object.</summary>
    public IAdsService? AdsService;

    /// <summary>Test devices, keyword and extra of every request (configuration).</summary>
    public IReadOnlyList<string> testDeviceIds = ServiceSettings.Default.TestDeviceIds;
    public string adKeyword = ServiceSettings.Default.AdKeyword;
    public string adExtraKey = ServiceSettings.Default.AdExtraKey;
    public string adExtraValue = ServiceSettings.Default.AdExtraValue;

    /// <summary>The glue; looked up in the loaded scenes when none is cached or it was destroyed.</summary>
    public static GoogleAdMobController? Instance
    {
        get
        {
            // A destroyed object is still a non-null reference, so the null test alone would keep
            // handing out a dead controller. The result is null when the search finds none.
            if (instance is null || instance.IsDestroyed)
            {
                instance = FindObjectOfType<GoogleAdMobController>();
            }

            return instance;
        }
    }

    private static float GameTime => Time.CurrentTime;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        // Hooked before the service check, so the wallet gets an answer even without a service:
        // ShowRewardedForReward then returns false.
        DataContainerZentrik.RewardedVideoShower = ShowRewardedForReward;
        AdsService ??= GameObject.GetComponent<IAdsService>();
        if (AdsService is null)
        {
            Log.Error("No ads service on the ads object; no ads will be shown.");
            return;
        }

        AdsService.SetAppPauseWhileShowing(true);
        AdsService.SetRequestConfiguration(new RequestConfiguration(testDeviceIds, ChildDirectedTreatment.Unspecified));
        // HouseAds answers from its Update and not inside this call, so the listeners below are in
        // place before the first interstitial is requested.
        AdsService.Initialize(HandleInitCompleteAction);
        // Closing an interstitial requests the next one straight away, which also destroys the
        // closed one.
        OnInterstitialAdClosedEvent.AddListener(RequestAndLoadInterstitialAd);
        OnInterstitialAdLoadedEvent.AddListener(SetInterstitialInProgressToFalse);
        OnInterstitialAdFailedToLoadEvent.AddListener(SetInterstitialInProgressToFalse);
    }

    protected override void OnDestroy()
    {
        // Delegates are equal only when target and method both match, so a hook that another
        // controller has set since is left alone.
        if (DataContainerZentrik.RewardedVideoShower == ShowRewardedForReward)
        {
            DataContainerZentrik.RewardedVideoShower = null;
        }
    }

    /// <summary>
    /// The wallet's rewarded-video requests (the failed dialog's revive offer): with ads on and the
    /// service up the video path owns the outcome, and only an earned reward pays; otherwise false,
    /// and the wallet decides.
    /// </summary>
    private bool ShowRewardedForReward()
    {
        if (!JsonParsing.AdsOn || !isAdmobInitialized || AdsService is null)
        {
            return false;
        }

        ShowRewardedAd();
        // True means the request was taken over, not that a video is up: inside the gap or during
        // a load nothing is shown, and nothing is paid.
        return true;
    }

    private void HandleInitCompleteAction(InitializationStatus status)
    {
        foreach (var (name, state) in status.Adapters)
        {
            switch (state)
            {
                case AdapterState.NotReady:
                    isAdmobInitialized = false;
                    Log.Info("Adapter: " + name + " not ready.");
                    break;
                case AdapterState.Ready:
                    Log.Info("Admob Initialization complete");
                    isAdmobInitialized = true;
                    // This case runs once per ready adapter; the flag limits the first network's
                    // consent to a single call. Both consents go out before the ad requests below.
                    if (!networkConsentSent)
                    {
                        networkConsentSent = true;
                        AdsService!.Consent.SetFirstNetworkConsent(true);
                    }

                    AdsService!.Consent.SetSecondNetworkConsent(true, true);
                    if (JsonParsing.AdsOn)
                    {
                        RequestBannerAd();
                        RequestAndLoadInterstitialAd();
                    }

                    if (JsonParsing.AdsOn)
                    {
                        RequestAndLoadRewardedAd();
                    }

                    Log.Info("Adapter: " + name + " is initialized.");
                    break;
            }
        }
    }

    /// <summary>The request every format loads with: test devices, one keyword, not child-directed, one extra.</summary>
    public AdRequest CreateAdRequest()
    {
        var builder = new AdRequest.Builder();
        foreach (string device in testDeviceIds)
        {
            builder.AddTestDevice(device);
        }

        return builder.AddKeyword(adKeyword).TagForChildDirectedTreatment(false).AddExtra(adExtraKey, adExtraValue).Build();
    }

    public void RequestBannerAd()
    {
        if (AdsService is null)
        {
            return;
        }

        // The old banner goes first, because once the field is overwritten this class has no
        // reference left to destroy it with.
        DestroyBannerAd();
        bannerView = AdsService.CreateBanner(_bannerID, AdSize.SmartBanner, AdPosition.Top);
        bannerView.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void RequestAndLoadInterstitialAd()
    {
        if (AdsService is null)
        {
            return;
        }

        isInterstitialInProgress = true;
        DestroyInterstitialAd();
        var ad = AdsService.CreateInterstitial(_InterstitialID);
        // The handlers are attached before LoadAd, so even an answer given inside that call would
        // be heard.
        ad.OnAdLoaded += OnInterstitialAdLoadedEvent.Invoke;
        ad.OnAdFailedToLoad += _ => OnInterstitialAdFailedToLoadEvent.Invoke();
        ad.OnAdClosed += OnInterstitialAdClosedEvent.Invoke;
        interstitialAd = ad;
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (GameTime < lastTimeInterstitialAdCalled + interstitialAdDelayTime || !isAdmobInitialized || !JsonParsing.AdsOn)
        {
            return;
        }

        ShowInterstitialAd01();
    }

    /// <summary>
    /// Checks neither the gap nor the AdsOn switch. A call that finds no ad, or one that is neither
    /// loaded nor loading, only starts a load; showing takes a later call.
    /// </summary>
    public void ShowInterstitialAd01()
    {
        if (interstitialAd is null)
        {
            RequestAndLoadInterstitialAd();
        }
        else if (interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
            lastTimeInterstitialAdCalled = GameTime;
        }
        else if (!isInterstitialInProgress)
        {
            RequestAndLoadInterstitialAd();
        }
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    public void SetInterstitialInProgressToFalse() => isInterstitialInProgress = false;

    public void SetInterstitialInProgressToTrue() => isInterstitialInProgress = true;

    public void RequestAndLoadRewardedAd()
    {
        if (AdsService is null)
        {
            return;
        }

        var ad = AdsService.CreateRewarded(_rewardedID);
        rewardedAd = ad;
        isRewardedInProgress = true;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += OnAdOpeningEvent.Invoke;
        ad.OnAdFailedToShow += _ => OnAdFailedToShowEvent.Invoke();
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        if (GameTime < lastTimeRewardedAdCalled + rewardedAdDelayTime || !isAdmobInitialized || !JsonParsing.AdsOn)
        {
            return;
        }

        ShowRewardedAd01();
    }

    public void ShowRewardedAd01()
    {
        if (rewardedAd is null)
        {
            RequestAndLoadRewardedAd();
        }

        // Still null only when there is no ads service, since RequestAndLoadRewardedAd otherwise
        // sets the field.
        if (rewardedAd is null)
        {
            return;
        }

        if (rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            lastTimeRewardedAdCalled = GameTime;
        }
        else if (!isRewardedInProgress)
        {
            // Reached when the last load failed or the video is used up. A video requested a few
            // lines above is still marked as in progress, so it is not requested twice.
            RequestAndLoadRewardedAd();
        }
    }

    private void HandleRewardedAdLoaded()
    {
        isRewardedInProgress = false;
        Log.Info("HandleRewardedAdLoaded event received");
    }

    // No retry here: the next show request loads again.
    private void HandleRewardedAdFailedToLoad(string error) => isRewardedInProgress = false;

    private void HandleRewardedAdClosed() => Log.Info("HandleRewardedAdClosed event received");

    private void HandleUserEarnedReward(Reward reward)
    {
        isRewardedInProgress = false;
        // The only place in this class that pays: closing a video is merely logged, so one closed
        // before its reward earns nothing.
        DataContainerZentrik.RewardedAdWatched();
        Log.Info("HandleRewardedAdRewarded event received for ");
        // A used-up video is replaced here and not on closing; one that still reports itself
        // loaded is kept for the next request.
        if (rewardedAd is null || !rewardedAd.IsLoaded())
        {
            RequestAndLoadRewardedAd();
        }
    }
}
