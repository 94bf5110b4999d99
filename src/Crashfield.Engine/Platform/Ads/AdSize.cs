namespace Crashfield.Engine.Platform.Ads;

/// <summary>Banner sizes: a smart banner spans the screen's width.</summary>
public enum AdSize
{
    SmartBanner,
    Banner,
}
