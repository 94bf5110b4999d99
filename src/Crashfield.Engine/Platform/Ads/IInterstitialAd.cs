/*
 * Declares a full-screen ad whose load, opening and closing are reported through events, as LoadAd
 * and Show return nothing.
 */
namespace Crashfield.Engine.Platform.Ads;

/// <summary>A full-screen ad shown between screens.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    void Destroy();
}
