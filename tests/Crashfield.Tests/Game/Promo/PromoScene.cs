/*
 * Sets up the world the promotion tests run in: a temporary data folder, a manual clock, headless
 * platform services, a host, the ads switch and an inactive controller. A test adjusts the options
 * first, then calls Start if it needs the controller, or just Settle if it only needs pictures.
 * Disposing the scene ends the host and removes the folder.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.UI;
using Crashfield.Game.Promo;
using Crashfield.Game.Services;
using Crashfield.Tests.Game.Services;
using Crashfield.Tests.Storage;

namespace Crashfield.Tests.Game.Promo;

/// <summary>A headless game with the ads switch and the cross-promotion controller on a fresh data folder.</summary>
internal sealed class PromoScene : IDisposable
{
    public static readonly DateTimeOffset Now = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();

    public PromoScene(bool adsOn = true)
    {
        Clock = new ManualClock(Now);
        Platform = new HeadlessPlatformServices(_folder.Path) { WallClock = Clock };
        // The frame length is 1/16 second, which a float holds exactly, so summed frame times do
        // not drift.
        Host = new HeadlessHost(frameSeconds: 0.0625f, platform: Platform);
        new GameObject("Remote").AddComponent<JsonParsing>().ShowAds = adsOn;
        Options = new CrossPromOptions();
        var go = new GameObject("Cross Promotion");
        // Deactivated before the controller is added, so the options asset is assigned before
        // Start activates the object.
        go.SetActive(false);
        Controller = go.AddComponent<CrossPromController>();
        Controller.m_OptionsAsset = Options;
    }

    public ManualClock Clock { get; }

    public HeadlessPlatformServices Platform { get; }

    public HeadlessHost Host { get; }

    public CrossPromOptions Options { get; }

    public CrossPromController Controller { get; }

    public string DataFolder => _folder.Path;

    public string PromoFolder => Path.Combine(_folder.Path, CrossPromOptions.PromoFolderName);

    /// <summary>Builds the menu's panel, starts the controller and waits until the built-in pictures are written.</summary>
    public void Start(bool withPanel = true)
    {
        Controller.GameObject.SetActive(true);
        if (withPanel)
        {
            CrossPromPanel.Build(UiFactory.CreateCanvas("Menu"));
        }

        Host.Step();
        Settle();
    }

    /// <summary>Steps until every download, write and load of pictures has come back.</summary>
    public void Settle() =>
        Assert.True(ServicePump.StepUntil(Host, () => !Controller.IsFetching && !Options.Images.Busy), "the promo work did not settle");

    /// <summary>
    /// Builds an ad from the few values a test cares about; the number of images decides how many
    /// picture ids the game has.
    /// </summary>
    public static GameAd Game(string name, string package, float weight, params string[] images) => new()
    {
        m_Name = name,
        m_PackageID = package,
        m_AndroidUrl = "https://example.invalid/" + package,
        m_ImageUrls = images,
        m_Probability = new AdWeight { m_ChanceWeight = weight },
        m_ColorTheme = "#336699",
    };

    /// <summary>
    /// The host goes first, since its platform services work inside the folder that is disposed
    /// next.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
