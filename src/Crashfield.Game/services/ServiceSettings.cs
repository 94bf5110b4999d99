namespace Crashfield.Game.Services;

/// <summary>
/// The services' configuration values: addresses, ad-unit ids, request settings. The boot scene
/// copies them onto its service objects; the command line overrides the addresses.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The built-in values. The addresses point at hosts that do not resolve until the game has its hosting.</summary>
    public static ServiceSettings Default { get; } = new();

    /// <summary>The values the boot scene uses. Set once at start-up (the desktop's command line); tests restore it.</summary>
    public static ServiceSettings Current { get; set; } = Default;

    /// <summary>Address of the remote document that switches ads on or off per version.</summary>
    public string RemoteConfigUrl { get; init; } = "https://config.crashfield.invalid/ads.json";

    /// <summary>Address of the cross-promotion list.</summary>
    public string CrossPromUrl { get; init; } = "https://config.crashfield.invalid/crossprom.json";

    /// <summary>Whole seconds one remote request may take.</summary>
    public double RequestTimeoutSeconds { get; init; } = 10;

    public string AdAppId { get; init; } = "crashfield-house";

    public string BannerAdUnitId { get; init; } = "house-banner";

    public string InterstitialAdUnitId { get; init; } = "house-interstitial";

    public string RewardedAdUnitId { get; init; } = "house-rewarded";

    public string NativeAdUnitId { get; init; } = "house-native";

    public IReadOnlyList<string> TestDeviceIds { get; init; } = ["crashfield-desktop"];

    public string AdKeyword { get; init; } = "monster truck";

    public string AdExtraKey { get; init; } = "max_ad_content_rating";

    public string AdExtraValue { get; init; } = "T";

    /// <summary>Seconds a house ad takes to "load", so the game meets the same waits as with a real network.</summary>
    public double HouseAdLatencySeconds { get; init; } = 0.6;

    /// <summary>Seconds the rewarded house video runs before its reward is earned.</summary>
    public double RewardedCountdownSeconds { get; init; } = 15;

    /// <summary>Whether retention reminders are scheduled at all.</summary>
    public bool RemindersEnabled { get; init; } = true;
}
