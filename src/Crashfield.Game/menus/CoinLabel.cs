using System.Globalization;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>Shows the coin balance; the text is rebuilt only when the balance changes.</summary>
public class CoinLabel : Behaviour
{
    public Text? Label;

    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        var coins = Prefs.GetInt(Constant.PlayerCoins, 0);
        if (coins != _shown && Label is not null)
        {
            _shown = coins;
            Label.Value = coins.ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
