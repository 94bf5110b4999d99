using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>Reads and writes the coin balance through the coin label on a holder object.</summary>
internal static class CoinPurse
{
    public static int Get(GameObject? holder) => Prefs.GetInt(Constant.PlayerCoins, 0);

    public static void Set(GameObject? holder, int coins) => Prefs.SetInt(Constant.PlayerCoins, coins);
}
