namespace Crashfield.Engine.Platform.Ads;

/// <summary>Loads native ads of one ad unit.</summary>
public interface IAdLoader
{
    event Action<INativeAd>? OnNativeAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
}
