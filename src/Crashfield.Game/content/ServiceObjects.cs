using Crashfield.Engine.Objects;
using Crashfield.Game.Promo;
using Crashfield.Game.Services;

namespace Crashfield.Game.Content;

/// <summary>
/// The boot scene's long-lived service objects besides the wallet and the sound manager: the remote
/// switch for ads, the ads glue over the house ads, the notifications and the retention reminders,
/// and the cross-promotion controller. Each marks itself to survive scene loads.
/// </summary>
public static class ServiceObjects
{
    public static void Create(ServiceSettings settings)
    {
        var remote = new GameObject("Remote Config").AddComponent<JsonParsing>();
        remote.getDataUrl = settings.RemoteConfigUrl;
        remote.requestTimeoutSeconds = settings.RequestTimeoutSeconds;

        var ads = new GameObject("Ads");
        var house = ads.AddComponent<HouseAds>();
        house.LoadLatencySeconds = (float)settings.HouseAdLatencySeconds;
        house.RewardedCountdownSeconds = (float)settings.RewardedCountdownSeconds;
        var glue = ads.AddComponent<GoogleAdMobController>();
        glue.AdsService = house;
        glue._appID = settings.AdAppId;
        glue._bannerID = settings.BannerAdUnitId;
        glue._InterstitialID = settings.InterstitialAdUnitId;
        glue._rewardedID = settings.RewardedAdUnitId;
        glue._nativeID = settings.NativeAdUnitId;
        glue.testDeviceIds = settings.TestDeviceIds;
        glue.adKeyword = settings.AdKeyword;
        glue.adExtraKey = settings.AdExtraKey;
        glue.adExtraValue = settings.AdExtraValue;

        // The manager registers the channels in its Start, which runs before the caller's on the same object.
        var notifications = new GameObject("Notifications");
        notifications.AddComponent<ScheduledNotifications>();
        notifications.AddComponent<NotificationManager>();
        if (settings.RemindersEnabled)
        {
            notifications.AddComponent<DailyRetentionCaller>();
        }

        var promo = new GameObject("Cross Promotion").AddComponent<CrossPromController>();
        promo.m_OptionsAsset = new CrossPromOptions { m_UpdateURL = settings.CrossPromUrl };
    }
}
