/*
 * Asks the shared CrossPromController for a first ad when the scene starts, then logs shows and
 * download clicks through its events. The ads and internet conditions are tested just once, in
 * Start, so switching ads on later does not start the cycle from here.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Game.Services;

namespace Crashfield.Game.Promo;

/// <summary>Turns the cross-promotion on when its scene starts, if ads are on by then.</summary>
public class DemoController : Behaviour
{
    protected override void Start()
    {
        Log.Info("I am in Start");
        var controller = CrossPromController.Instance;
        if (controller is null)
        {
            return;
        }

        Log.Info("I am in If Condition");
        if (JsonParsing.AdsOn && Application.IsInternetReachable)
        {
            controller.InvokeNewAd();
            controller.Event_OnAdShow.AddListener(TempEventShow);
            Log.Info("I am in If Condition02");
            controller.Event_OnAdDownload.AddListener(TempEventDownloadClick);
        }
    }

    /// <summary>
    /// The controller outlives this object, so a listener left behind would keep calling into a
    /// destroyed behaviour. The removal also runs when Start added nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        var controller = CrossPromController.Instance;
        controller?.Event_OnAdShow.RemoveListener(TempEventShow);
        controller?.Event_OnAdDownload.RemoveListener(TempEventDownloadClick);
    }

    public void TempEventShow(GameAd ad) => Log.Info("Showed ad for " + PrintableText.Of(ad.m_Name));

    public void TempEventDownloadClick(GameAd ad) => Log.Info("Download clicked on " + PrintableText.Of(ad.m_Name));

    public void TempEventQuit(GameAd ad) => Log.Info("Ad quit for " + PrintableText.Of(ad.m_Name));
}
