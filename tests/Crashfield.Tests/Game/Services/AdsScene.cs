using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Game.Core;
using Crashfield.Game.Services;

namespace Crashfield.Tests.Game.Services;

/// <summary>
/// A headless game with the remote switch, the wallet and the ads glue over the scriptable fake.
/// Frames are a sixteenth of a second, so game times are exact binary fractions and gaps compare exactly.
/// </summary>
internal sealed class AdsScene : IDisposable
{
    public AdsScene(bool adsOn = true, bool start = true)
    {
        Platform = new HeadlessPlatformServices(Path.GetTempPath());
        Host = new HeadlessHost(frameSeconds: 0.0625f, platform: Platform);
        Remote = new GameObject("Remote").AddComponent<JsonParsing>();
        Remote.ShowAds = adsOn;
        new GameObject("Wallet").AddComponent<DataContainerZentrik>();
        var ads = new GameObject("Ads");
        Glue = ads.AddComponent<GoogleAdMobController>();
        Glue.AdsService = Fake;
        DataContainerZentrik.currentRewardedAdId = 0;
        if (start)
        {
            Host.Step();
        }
    }

    public HeadlessPlatformServices Platform { get; }

    public HeadlessHost Host { get; }

    public JsonParsing Remote { get; }

    public GoogleAdMobController Glue { get; }

    public FakeAdsService Fake { get; } = new();

    /// <summary>Starts the glue and answers its initialisation with one ready adapter.</summary>
    public static AdsScene Ready(bool adsOn = true)
    {
        var scene = new AdsScene(adsOn);
        scene.Fake.CompleteInit(("Adapter", AdapterState.Ready));
        return scene;
    }

    public void Dispose()
    {
        Host.Dispose();
        DataContainerZentrik.currentRewardedAdId = 0;
    }
}
