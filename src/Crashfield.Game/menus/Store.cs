using System.Globalization;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Services;

namespace Crashfield.Game.Menus;

/// <summary>
/// The coin panel: a label that always shows the balance, and watch-video buttons that earn coins
/// through a rewarded video. The wallet pays when the video has been watched to the end; for reward
/// id 0 it calls back into this panel.
/// </summary>
public class Store : Behaviour
{
    /// <summary>Shows the balance as a plain decimal number.</summary>
    public Text? money;

    /// <summary>Coins paid for a watched video requested with reward id 0.</summary>
    public int watchVideoReward = 500;

    private int _shown = int.MinValue;

    public static int GetCoins() => Prefs.GetInt(Constant.PlayerCoins, 0);

    public static void SetCoins(int coins) => Prefs.SetInt(Constant.PlayerCoins, coins);

    protected override void OnEnable() => DataContainerZentrik.CoinPanelVideoReward = WatchVideoSuccess;

    protected override void OnDisable()
    {
        if (DataContainerZentrik.CoinPanelVideoReward == WatchVideoSuccess)
        {
            DataContainerZentrik.CoinPanelVideoReward = null;
        }
    }

    protected override void Start()
    {
        ShowBalance();
        Log.Info(money?.Value ?? string.Empty);
    }

    // Only a changed balance is formatted, so a steady frame allocates nothing.
    protected override void Update() => ShowBalance();

    /// <summary>A watch-video button, bound with the reward id it requests.</summary>
    public void WatchVideoBtnClicked(int value)
    {
        if (Application.IsInternetReachable)
        {
            ShowRewardedAd(value);
        }
    }

    public void ShowRewardedAd(int rewardedAdId)
    {
        if (!Application.IsInternetReachable)
        {
            return;
        }

        DataContainerZentrik.currentRewardedAdId = rewardedAdId;
        if (JsonParsing.AdsOn)
        {
            GoogleAdMobController.Instance?.ShowRewardedAd();
            Log.Info("after ad showing");
        }
    }

    /// <summary>The wallet's payment for reward id 0.</summary>
    public void WatchVideoSuccess()
    {
        Log.Info("in watch video success");
        SetCoins(GetCoins() + watchVideoReward);
        ShowBalance();
        Log.Info(money?.Value ?? string.Empty);
    }

    private void ShowBalance()
    {
        int coins = GetCoins();
        if (money is not null && coins != _shown)
        {
            _shown = coins;
            money.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
