using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Services;

/// <summary>
/// Offers a rewarded video each time its object is enabled: it names what the video pays, then
/// asks the glue to show one (within the glue's gap).
/// </summary>
public class ShowRewarded : Behaviour
{
    /// <summary>The reward id the video pays (0 coin panel, 1 2000 coins, 2 1000 coins, 4 revive).</summary>
    public int rewardedAdId;

    protected override void OnEnable()
    {
        DataContainerZentrik.currentRewardedAdId = rewardedAdId;
        var ads = GoogleAdMobController.Instance;
        if (JsonParsing.AdsOn && ads is not null && ads.isAdmobInitialized)
        {
            ads.ShowRewardedAd();
        }
    }
}
