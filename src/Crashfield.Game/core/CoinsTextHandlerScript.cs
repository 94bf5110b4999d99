using System.Globalization;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Core;

/// <summary>Keeps coin labels showing the balance (refreshed every frame) and gives plain access to it.</summary>
public class CoinsTextHandlerScript : Behaviour
{
    public Text[] coinTexts = Array.Empty<Text>();

    public string COINS_KEY = "Coins";

    // Formatting only when the balance changed keeps the per-frame refresh free of allocations.
    private int _shown = int.MinValue;
    private string _shownText = string.Empty;

    /// <summary>Shows the balance in decimal on every label.</summary>
    public void onCoinsUpdate()
    {
        int coins = getCurrentCoins();
        if (coins != _shown)
        {
            _shown = coins;
            _shownText = coins.ToString(CultureInfo.InvariantCulture);
        }

        foreach (var label in coinTexts)
        {
            if (label.IsAlive())
            {
                label.Value = _shownText;
            }
        }
    }

    public int getCurrentCoins() => Prefs.GetInt(COINS_KEY, 0);

    /// <summary>Stores the balance; the labels catch up next frame.</summary>
    public void setCurrentCoins(int coins) => Prefs.SetInt(COINS_KEY, coins);

    public void incrementCoins(int increment) => Prefs.SetInt(COINS_KEY, getCurrentCoins() + increment);

    protected override void Update() => onCoinsUpdate();
}
