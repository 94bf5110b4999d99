/*
 * Queues each LoadAd with HouseAds, whose Update later raises one of the two events.
 */
using Crashfield.Engine.Platform.Ads;

namespace Crashfield.Game.Services;

/// <summary>Loads house native ads, one promotion per load.</summary>
internal sealed class HouseAdLoader : IAdLoader
{
    private readonly HouseAds _service;

    public HouseAdLoader(HouseAds service) => _service = service;

    public event Action<INativeAd>? OnNativeAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    /// <summary>
    /// NextArt runs inside the answer, when the pictures are already painted; a failed load uses up
    /// no promotion's turn.
    /// </summary>
    public void LoadAd(AdRequest request) =>
        _service.ScheduleLoad(() => OnNativeAdLoaded?.Invoke(new HouseNativeAd(_service, _service.NextArt())), error => OnAdFailedToLoad?.Invoke(error));
}
