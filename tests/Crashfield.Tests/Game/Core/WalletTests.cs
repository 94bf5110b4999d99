/*
 * Covers the coin wallet DataContainerZentrik: what a watched rewarded ad pays, how coins are
 * added, and that one wallet serves the whole run. Balances live under the "Coins" key of the
 * fixture's store, so tests compare that value before and after a call. Boot comes first, since it
 * brings up the wallet that Instance returns. The last test follows a balance change to the text
 * labels, which catch up a frame later.
 */
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Core;

public sealed class WalletTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1, 2000, 1)]
    [InlineData(2, 1000, 1)]
    [InlineData(3, 0, 0)]
    [InlineData(0, 500, 0)] // the main menu's coin panel pays its own reward
    [InlineData(4, 0, 0)] // no gameplay HUD: nothing to revive
    [InlineData(5, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void RewardedAdWatched_PaysWhatTheRewardIdNames(int rewardId, int paid, int notifications)
    {
        _game.Boot();
        // Booting seeds the store, so the reward is measured as a difference and not as a total.
        int before = _game.Store.GetInt("Coins");
        int raised = 0;
        DataContainerZentrik.Instance!.onCoinsUpdate.AddListener(() => raised++);

        DataContainerZentrik.currentRewardedAdId = rewardId;
        DataContainerZentrik.RewardedAdWatched();

        Assert.Equal(before + paid, _game.Store.GetInt("Coins"));
        Assert.Equal(notifications, raised);
        Assert.Equal(1, _game.Log.Count("Reward Received"));
        Assert.Equal(rewardId, DataContainerZentrik.currentRewardedAdId);
    }

    [Fact]
    public void RewardIdZero_PaysTheOpenCoinPanel()
    {
        _game.Boot();
        int paid = 0;
        // Id 0 goes to this callback rather than straight to the balance; the fixture's Dispose
        // clears it for later tests.
        DataContainerZentrik.CoinPanelVideoReward = () => paid++;
        DataContainerZentrik.currentRewardedAdId = 0;
        DataContainerZentrik.RewardedAdWatched();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void CoinsAddition_LogsAndAllowsNegatives()
    {
        _game.Boot();
        _game.Store.SetInt("Coins", 100);
        DataContainerZentrik.CoinsAddition(-250);
        // 100 - 250 gives -150: the balance is not clamped at zero.
        Assert.Equal(-150, _game.Store.GetInt("Coins"));
        Assert.Contains("-250 Coins Added", _game.Log.Messages);
    }

    [Fact]
    public void TwoWalletsInOneScene_TheSecondGoesAtOnce()
    {
        _game.Boot();
        var first = DataContainerZentrik.Instance;
        var second = new GameObject("Second wallet");
        second.AddComponent<DataContainerZentrik>();
        // No frame has run since AddComponent, so a destruction deferred to the frame's end would
        // fail here.
        Assert.True(second.IsDestroyed, "destroyed within the same frame");
        Assert.Same(first, DataContainerZentrik.instance);
        Assert.Single(EngineObject.FindObjectsOfType<DataContainerZentrik>());
    }

    [Fact]
    public void WalletFromTheBootScene_ServesEveryLaterScene_AndPaysOnce()
    {
        _game.Boot();
        var wallet = DataContainerZentrik.Instance;
        _game.Play(0, 0);
        _game.Host.LoadScene(Constant.HomeScreen);
        _game.Host.RunFrames(2);
        Assert.Same(wallet, DataContainerZentrik.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<DataContainerZentrik>());
        int before = _game.Store.GetInt("Coins");
        DataContainerZentrik.CoinsAddition(10);
        Assert.Equal(before + 10, _game.Store.GetInt("Coins"));
    }

    [Fact]
    public void SetCurrentCoins_ShowsOnEveryLabelTheNextFrame()
    {
        _game.Boot();
        var canvas = UiFactory.CreateCanvas("Coins");
        var handlers = new[] { canvas.GameObject.AddComponent<CoinsTextHandlerScript>(), canvas.GameObject.AddComponent<CoinsTextHandlerScript>() };
        var labels = new[] { UiFactory.CreateText(canvas, "a", "?"), UiFactory.CreateText(canvas, "b", "?"), UiFactory.CreateText(canvas, "c", "?") };
        // The labels are split over two handlers so that a change made through one has to reach
        // the other's label.
        handlers[0].coinTexts = new[] { labels[0], labels[1] };
        handlers[1].coinTexts = new[] { labels[2] };
        _game.Host.RunFrames(1);

        handlers[0].setCurrentCoins(500);
        // The label still has its old text here, because the new amount is written on the next
        // frame.
        Assert.NotEqual("500", labels[0].Value);
        _game.Host.RunFrames(1);
        Assert.All(labels, l => Assert.Equal("500", l.Value));

        handlers[1].incrementCoins(25);
        _game.Host.RunFrames(1);
        Assert.All(labels, l => Assert.Equal("525", l.Value));
        Assert.Equal(525, handlers[0].getCurrentCoins());
    }
}
