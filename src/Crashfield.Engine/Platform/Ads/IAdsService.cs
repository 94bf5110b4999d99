namespace Crashfield.Engine.Platform.Ads;

/// <summary>
/// An ads service with banner, interstitial, rewarded-video and native formats. Every event is
/// raised on the main thread.
/// </summary>
public interface IAdsService
{
    IMediationConsent Consent { get; }

    /// <summary>Whether the game is paused while a full-screen ad is up.</summary>
    void SetAppPauseWhileShowing(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the service; <paramref name="onComplete"/> receives each adapter's state.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);

    IAdLoader CreateNativeLoader(string adUnitId, NativeAdType type);
}
