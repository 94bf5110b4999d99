using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>
/// Builds the coin panel for a menu screen: the balance with a coin mark, and three watch-video
/// buttons (the panel's own reward, 2000 coins, 1000 coins). Place the returned root where the menu wants it.
/// </summary>
public static class StorePanel
{
    public static readonly Vector2 Size = new(300f, 232f);

    private static readonly Color PanelColour = new(0.07f, 0.08f, 0.11f, 0.92f);
    private static readonly Color Coin = new(1f, 0.82f, 0.22f);
    private static readonly Color Video = new(0.2f, 0.62f, 0.95f);

    /// <summary>The panel under <paramref name="parent"/>, placed at its top-right corner; returns its <see cref="Store"/>.</summary>
    public static Store Build(Component parent, int watchVideoReward = 500)
    {
        var panel = UiFactory.CreateImage(parent, "Coin Panel", PanelColour);
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 80f), Size);
        var store = panel.GameObject.AddComponent<Store>();
        store.watchVideoReward = watchVideoReward;

        var coin = UiFactory.CreateImage(panel, "Coin", Coin);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(28f, 28f));
        store.money = UiFactory.CreateText(panel, "Coins", "0", 28f, TextAnchor.MiddleLeft);
        store.money.Bold = true;
        store.money.RectTransform.Place(new Vector2(0f, 0f), new Vector2(54f, 10f), new Vector2(230f, 40f));

        Offer(panel, store, 0, "+" + watchVideoReward.ToString(CultureInfo.InvariantCulture) + " coins", 62f);
        Offer(panel, store, 1, "+2000 coins", 118f);
        Offer(panel, store, 2, "+1000 coins", 174f);
        return store;
    }

    private static void Offer(Image panel, Store store, int rewardId, string reward, float y)
    {
        var button = UiFactory.CreateButton(panel, "Watch Video " + rewardId.ToString(CultureInfo.InvariantCulture),
            "Watch video  " + reward, Video, () => store.WatchVideoBtnClicked(rewardId), 18f);
        button.TargetGraphic!.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(268f, 46f));
    }
}
