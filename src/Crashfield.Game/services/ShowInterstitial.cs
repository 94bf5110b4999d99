using Crashfield.Engine.Objects;

namespace Crashfield.Game.Services;

/// <summary>Shows an interstitial each time its object is enabled (within the glue's gap).</summary>
public class ShowInterstitial : Behaviour
{
    protected override void OnEnable()
    {
        var ads = GoogleAdMobController.Instance;
        if (JsonParsing.AdsOn && ads is not null && ads.isAdmobInitialized)
        {
            ads.ShowInterstitialAd();
        }
    }
}
