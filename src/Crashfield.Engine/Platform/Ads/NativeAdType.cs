namespace Crashfield.Engine.Platform.Ads;

public enum NativeAdType
{
    /// <summary>An ad the game lays out itself: icon, AdChoices logo, headline, advertiser, call to action.</summary>
    CustomTemplate,
}
