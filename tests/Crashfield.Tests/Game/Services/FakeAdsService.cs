/*
 * Stands in for the ads platform without any timing or network of its own: calls from the game are
 * written down, and ad events fire when a test calls a Raise method. The Create methods append
 * each new ad object to a list in creation order, so a test can count requests and pick out an
 * older or newer ad. Initialize merely stores its callback, and CompleteInit later runs the stored
 * ones. A usual sequence is CompleteInit, then RaiseLoaded on the newest ad, then the game's show
 * call, then the opening, earned or closed events in whatever order the test needs.
 */
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Game.Services;

/// <summary>
/// A scriptable ads service: it records what the game asks for and lets the test raise every
/// event of every format, in any order, whenever it likes.
/// </summary>
internal sealed class FakeAdsService : IAdsService, IMediationConsent
{
    /// <summary>
    /// Callbacks stay here after being answered, so a second CompleteInit runs them again. The
    /// native ad tests use that to answer once more after the panel has been built.
    /// </summary>
    public readonly List<Action<InitializationStatus>> InitCallbacks = new();
    public readonly List<FakeBanner> Banners = new();
    public readonly List<FakeInterstitial> Interstitials = new();
    public readonly List<FakeRewarded> Rewardeds = new();
    public readonly List<FakeLoader> Loaders = new();
    /// <summary>
    /// Both consent setters write here as text in call order, with bools in their .NET spelling,
    /// for example "second:True:True". Tests compare these strings exactly.
    /// </summary>
    public readonly List<string> ConsentCalls = new();

    public IMediationConsent Consent => this;

    /// <summary>
    /// Null means the game has not set it yet, which differs from a recorded false.
    /// </summary>
    public bool? PauseWhileShowing { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>
    /// Throws when no interstitial has been created. It follows the list, so after a reload it
    /// names a different object; keep a reference to check the earlier ad.
    /// </summary>
    public FakeInterstitial LastInterstitial => Interstitials[^1];

    public FakeRewarded LastRewarded => Rewardeds[^1];

    public void SetAppPauseWhileShowing(bool pause) => PauseWhileShowing = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> onComplete) => InitCallbacks.Add(onComplete);

    /// <summary>Answers every initialisation asked for so far with these adapters.</summary>
    public void CompleteInit(params (string Name, AdapterState State)[] adapters)
    {
        // The array keeps the argument order, which matters because the state reported last
        // decides the glue's initialised flag.
        var status = new InitializationStatus(adapters.Select(a => new KeyValuePair<string, AdapterState>(a.Name, a.State)).ToArray());
        // Iterates over a copy, since a callback that called Initialize would change the list
        // during the loop and throw. A callback added that way waits for the next CompleteInit.
        foreach (var callback in InitCallbacks.ToArray())
        {
            callback(status);
        }
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(adUnitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        var ad = new FakeRewarded(adUnitId);
        Rewardeds.Add(ad);
        return ad;
    }

    public IAdLoader CreateNativeLoader(string adUnitId, NativeAdType type)
    {
        // The ad type is not recorded; tests can check the unit id and the load count.
        var loader = new FakeLoader(adUnitId);
        Loaders.Add(loader);
        return loader;
    }

    public void SetFirstNetworkConsent(bool consent) => ConsentCalls.Add($"first:{consent}");

    public void SetSecondNetworkConsent(bool behaviouralDataUse, bool optInToDataSale) =>
        ConsentCalls.Add($"second:{behaviouralDataUse}:{optInToDataSale}");

    internal sealed class FakeBanner(string adUnitId, AdSize size, AdPosition position) : IBannerView
    {
        public string AdUnitId { get; } = adUnitId;

        public AdSize Size { get; } = size;

        public AdPosition Position { get; } = position;

        public AdRequest? Request { get; private set; }

        public bool Destroyed { get; private set; }

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public void LoadAd(AdRequest request) => Request = request;

        public void Destroy() => Destroyed = true;

        public void RaiseLoaded() => OnAdLoaded?.Invoke();

        public void RaiseFailed() => OnAdFailedToLoad?.Invoke("fake failure");
    }

    internal sealed class FakeInterstitial(string adUnitId) : IInterstitialAd
    {
        public string AdUnitId { get; } = adUnitId;

        public int Loads { get; private set; }

        public int Shows { get; private set; }

        public bool Loaded { get; set; }

        public bool Destroyed { get; private set; }

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public event Action? OnAdClosed;

        public void LoadAd(AdRequest request) => Loads++;

        public bool IsLoaded() => Loaded;

        /// <summary>
        /// Clears Loaded so that one load covers one show, and counts the call even if nothing was
        /// loaded. No event is raised here: the test follows with RaiseOpening and RaiseClosed
        /// itself.
        /// </summary>
        public void Show()
        {
            Shows++;
            Loaded = false;
        }

        public void Destroy() => Destroyed = true;

        public void RaiseLoaded()
        {
            // Set before the event, so a handler that asks IsLoaded already gets true.
            Loaded = true;
            OnAdLoaded?.Invoke();
        }

        public void RaiseFailed() => OnAdFailedToLoad?.Invoke("fake failure");

        public void RaiseOpening() => OnAdOpening?.Invoke();

        public void RaiseClosed() => OnAdClosed?.Invoke();
    }

    internal sealed class FakeRewarded(string adUnitId) : IRewardedAd
    {
        public string AdUnitId { get; } = adUnitId;

        public int Loads { get; private set; }

        public int Shows { get; private set; }

        public bool Loaded { get; set; }

        /// <summary>Whether the video still reports loaded after it was shown.</summary>
        public bool StaysLoadedAfterShow { get; set; }

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public event Action<string>? OnAdFailedToShow;

        public event Action? OnAdClosed;

        public event Action<Reward>? OnUserEarnedReward;

        public void LoadAd(AdRequest request) => Loads++;

        public bool IsLoaded() => Loaded;

        public void Show()
        {
            Shows++;
            // With StaysLoadedAfterShow left false the video is used up and closing it leads to a
            // new request; with true the glue still finds it loaded and requests none.
            Loaded = StaysLoadedAfterShow;
        }

        public void RaiseLoaded()
        {
            Loaded = true;
            OnAdLoaded?.Invoke();
        }

        public void RaiseFailed() => OnAdFailedToLoad?.Invoke("fake failure");

        public void RaiseOpening() => OnAdOpening?.Invoke();

        public void RaiseFailedToShow() => OnAdFailedToShow?.Invoke("fake failure");

        public void RaiseClosed() => OnAdClosed?.Invoke();

        /// <summary>
        /// The payout does not follow this amount of 1: a test with reward id 1 expects 2000 more
        /// coins.
        /// </summary>
        public void RaiseEarned() => OnUserEarnedReward?.Invoke(new Reward("coins", 1));
    }

    internal sealed class FakeLoader(string adUnitId) : IAdLoader
    {
        public string AdUnitId { get; } = adUnitId;

        public int Loads { get; private set; }

        public event Action<INativeAd>? OnNativeAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public void LoadAd(AdRequest request) => Loads++;

        public void RaiseLoaded(INativeAd ad) => OnNativeAdLoaded?.Invoke(ad);

        public void RaiseFailed() => OnAdFailedToLoad?.Invoke("fake failure");
    }

    internal sealed class FakeNativeAd(Texture2D? icon) : INativeAd
    {
        /// <summary>
        /// Holds view names in registration order, which a test compares as a whole sequence.
        /// </summary>
        public readonly List<string> Registered = new();

        public bool Destroyed { get; private set; }

        public string GetHeadlineText() => "Headline";

        public string GetCallToActionText() => "Install";

        public string GetAdvertiserText() => "Advertiser";

        public Texture2D? GetIconTexture() => icon;

        public Texture2D? GetAdChoicesLogoTexture() => new(4, 4, Color.Blue);

        public bool RegisterIconImageGameObject(GameObject view) => Add("icon", view);

        public bool RegisterAdChoicesLogoGameObject(GameObject view) => Add("adchoices", view);

        public bool RegisterHeadlineTextGameObject(GameObject view) => Add("headline", view);

        public bool RegisterCallToActionGameObject(GameObject view) => Add("cta", view);

        public bool RegisterAdvertiserTextGameObject(GameObject view) => Add("advertiser", view);

        public void Destroy() => Destroyed = true;

        /// <summary>
        /// Reports success for whatever view it gets, and keeps the name but not the object.
        /// </summary>
        private bool Add(string what, GameObject view)
        {
            Registered.Add(what);
            return true;
        }
    }
}
