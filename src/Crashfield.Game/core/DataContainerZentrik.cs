using Crashfield.Engine.Hosting;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Events;
using Crashfield.Engine.Objects;
using Crashfield.Game.Play;

namespace Crashfield.Game.Core;

/// <summary>
/// The wallet: reads and writes the coin balance, adds coins with a change notification, and pays
/// what a finished rewarded video earned, chosen by <see cref="currentRewardedAdId"/>. One lives on a
/// boot-scene object that survives every load; a later copy destroys itself at once.
/// </summary>
public class DataContainerZentrik : Behaviour
{
    static DataContainerZentrik() => ProcessStatics.Register(static () =>
    {
        instance = null;
        currentRewardedAdId = 0;
        RewardedVideoShower = null;
        CoinPanelVideoReward = null;
    });

    public static DataContainerZentrik? instance;

    /// <summary>What the next finished rewarded video pays: 0 coin panel, 1 2000 coins, 2 1000 coins, 4 revive.</summary>
    public static int currentRewardedAdId;

    /// <summary>Shows a rewarded video and returns true when one was shown; set by the ads glue. Without one the reward is paid at once.</summary>
    public static Func<bool>? RewardedVideoShower;

    /// <summary>Pays the coin panel's video reward (reward id 0) when a coin panel is open; set by the coin panel.</summary>
    public static Action? CoinPanelVideoReward;

    /// <summary>Raised after every write of the balance through <see cref="Coins"/>.</summary>
    public GameEvent onCoinsUpdate = new();

    public static DataContainerZentrik? Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindObjectOfType<DataContainerZentrik>();
            }

            return instance;
        }
    }

    public int Coins
    {
        get => Prefs.GetInt(Constant.PlayerCoins, 0);
        set
        {
            Prefs.SetInt(Constant.PlayerCoins, value);
            onCoinsUpdate.Invoke();
        }
    }

    /// <summary>Adds (or, when negative, subtracts) coins; there is no lower bound.</summary>
    public static void CoinsAddition(int coins)
    {
        var wallet = Instance;
        if (wallet is null)
        {
            Log.Error($"No wallet in the loaded scenes; {coins} coins were not added.");
            return;
        }

        wallet.Coins = coins + wallet.Coins;
        Log.Info($"{coins} Coins Added");
    }

    /// <summary>The ads glue reports an earned reward: pay what <see cref="currentRewardedAdId"/> names.</summary>
    public static void RewardedAdWatched()
    {
        Log.Info("Reward Received");
        switch (currentRewardedAdId)
        {
            case 0:
                CoinPanelVideoReward?.Invoke();
                break;
            case 1:
                CoinsAddition(2000);
                break;
            case 2:
                CoinsAddition(1000);
                break;
            case 4:
                if (GamePlayHud.Instance is { } hud)
                {
                    hud.Revive();
                }

                break;
        }
    }

    /// <summary>Asks for a rewarded video paying <paramref name="rewardId"/>; with no ads service the reward is paid straight away.</summary>
    public static void RequestRewardedVideo(int rewardId)
    {
        currentRewardedAdId = rewardId;
        if (RewardedVideoShower?.Invoke() != true)
        {
            RewardedAdWatched();
        }
    }

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
        else if (instance != this)
        {
            DestroyImmediate(GameObject);
        }
    }

    protected override void Start() => DontDestroyOnLoad(GameObject);
}
