/*
 * Sets a house interstitial over a dialog whose button has the keyboard focus, then presses Enter.
 * The button writes its clicks to a journal, so the test can tell whether the key reached the ad
 * or the dialog beneath it.
 */
using System.Numerics;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Engine.UI;
using Crashfield.Game.Services;
using Crashfield.Tests.UI;

namespace Crashfield.Tests.Game.Services;

/// <summary>A full-screen house ad over a dialog: Enter closes the ad and does not press the dialog's button underneath.</summary>
public sealed class HouseAdsKeyboardTests
{
    [Fact]
    public void Enter_ClosesTheInterstitialNotTheFocusedButtonUnderIt()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var next = UiFixture.MakeButton(UiFactory.CreateCanvas("Dialog"), "Next", new Vector2(400f, 300f), new Vector2(160f, 60f), journal);
        var ads = new GameObject("Ads").AddComponent<HouseAds>();
        ads.LoadLatencySeconds = 0f;
        ui.Host.Step();
        ui.Ui.Focus(next);
        var interstitial = ads.CreateInterstitial("unit");
        int closed = 0;
        interstitial.OnAdClosed += () => closed++;
        interstitial.LoadAd(new AdRequest.Builder().Build());
        // Even with zero latency the load is waited for by stepping frames, because Show needs a
        // loaded ad.
        Assert.True(ServicePump.StepUntil(ui.Host, interstitial.IsLoaded));
        interstitial.Show();
        ui.Host.RunFrames(3);
        ui.Key(Key.Enter);
        Assert.Equal(1, closed);
        // Next was focused before the ad opened, so a key that leaked through would be journalled
        // here.
        Assert.DoesNotContain("Next.click", journal);
        Assert.False(ads.IsShowingFullScreen);
    }
}
