namespace Crashfield.Engine.Platform.Ads;

/// <summary>A banner: it shows itself once loaded, until destroyed.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);

    void Destroy();
}
