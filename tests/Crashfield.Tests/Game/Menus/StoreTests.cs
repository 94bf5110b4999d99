/*
 * Drives the coin panel on an ads scene whose rewarded ad is a fake, so the tests raise the loaded
 * and earned events by hand. A press stores its id in the static
 * DataContainerZentrik.currentRewardedAdId, and that id decides how the earned reward is paid. The
 * results are read back from the preferences (the balance) and from the panel's money label.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using Crashfield.Tests.Game.Services;
using Prefs = Crashfield.Engine.Storage.Preferences;

namespace Crashfield.Tests.Game.Menus;

/// <summary>The coin panel's watch-video buttons, paid through the wallet when the video was watched to the end.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Stores the balance before the panel's first frame, so the label starts from it, then reports
    /// the ad as loaded so that a press can show it.
    /// </summary>
    private static Store Panel(AdsScene scene, int coins, int reward = 50)
    {
        Prefs.SetInt(Constant.PlayerCoins, coins);
        var store = StorePanel.Build(UiFactory.CreateCanvas("Menu"), reward);
        scene.Host.Step();
        scene.Fake.LastRewarded.RaiseLoaded();
        return store;
    }

    [Fact]
    public void WatchedVideoWithIdZero_AddsThePanelsRewardAndShowsItAtOnce()
    {
        using var scene = AdsScene.Ready();
        var store = Panel(scene, 100);
        Assert.Equal("100", store.money!.Value);
        using var log = Log.Capture();
        // Id 0 pays the panel's own reward, 100 + 50 = 150, and the label is checked without
        // stepping a frame.
        store.WatchVideoBtnClicked(0);
        Assert.Equal(0, DataContainerZentrik.currentRewardedAdId);
        Assert.Equal(1, scene.Fake.LastRewarded.Shows);
        scene.Fake.LastRewarded.RaiseEarned();
        Assert.Equal(150, Prefs.GetInt(Constant.PlayerCoins));
        Assert.Equal("150", store.money.Value);
        Assert.Equal(new[] { "after ad showing", "Reward Received", "in watch video success", "150" }, log.Messages.Take(4));
    }

    /// <summary>
    /// Id 1 adds 2000 and id 2 adds 1000 to the starting 100; the panel's reward of 50 plays no
    /// part.
    /// </summary>
    [Theory]
    [InlineData(1, 2100)]
    [InlineData(2, 1100)]
    public void IdsOneAndTwo_PayThroughTheWalletAndTheLabelFollowsNextFrame(int rewardId, int expected)
    {
        using var scene = AdsScene.Ready();
        var store = Panel(scene, 100);
        store.WatchVideoBtnClicked(rewardId);
        scene.Fake.LastRewarded.RaiseEarned();
        Assert.Equal(expected, Prefs.GetInt(Constant.PlayerCoins));
        scene.Host.Step();
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), store.money!.Value);
    }

    [Fact]
    public void PressOffline_ChangesNothingNotEvenTheRewardId()
    {
        using var scene = AdsScene.Ready();
        var store = Panel(scene, 100);
        // 4 is neither of the ids pressed below, so a write by either call would show.
        DataContainerZentrik.currentRewardedAdId = 4;
        scene.Platform.IsInternetReachable = false;
        store.WatchVideoBtnClicked(1);
        store.ShowRewardedAd(2);
        Assert.Equal(4, DataContainerZentrik.currentRewardedAdId);
        Assert.Equal(0, scene.Fake.LastRewarded.Shows);
        Assert.Equal(100, Prefs.GetInt(Constant.PlayerCoins));
    }

    [Fact]
    public void AdsSwitchedOff_StoresTheIdButShowsAndPaysNothing()
    {
        using var scene = AdsScene.Ready(adsOn: false);
        // Panel can't be used here: with ads off no rewarded ad is created, so there is none to
        // report as loaded.
        Prefs.SetInt(Constant.PlayerCoins, 100);
        var store = StorePanel.Build(UiFactory.CreateCanvas("Menu"), 50);
        scene.Host.Step();
        store.WatchVideoBtnClicked(1);
        Assert.Equal(1, DataContainerZentrik.currentRewardedAdId);
        Assert.Empty(scene.Fake.Rewardeds);
        Assert.Equal(100, Prefs.GetInt(Constant.PlayerCoins));
    }

    [Fact]
    public void RewardZeroAfterThePanelIsGone_IsLost()
    {
        using var scene = AdsScene.Ready();
        var store = Panel(scene, 100);
        store.WatchVideoBtnClicked(0);
        Crashfield.Engine.Objects.EngineObject.Destroy(store.GameObject);
        // The panel has to be gone before the reward is raised, since id 0 is paid by the panel
        // itself.
        scene.Host.Step();
        scene.Fake.LastRewarded.RaiseEarned();
        Assert.Equal(100, Prefs.GetInt(Constant.PlayerCoins));
    }

    [Fact]
    public void SteadyFrames_DoNotReformatTheBalance()
    {
        using var scene = AdsScene.Ready();
        var store = Panel(scene, 100);
        string shown = store.money!.Value;
        scene.Host.RunFrames(3);
        // Compares references, so a newly formatted "100" would fail although its text is equal.
        Assert.Same(shown, store.money.Value);
    }
}
