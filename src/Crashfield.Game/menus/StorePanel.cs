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
    public static readonly Vector2 Size = new(300f, 196f);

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

        var title = UiFactory.CreateText(panel, "Title", "FREE COINS", 18f, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(Vector2.Zero, new Vector2(14f, 8f), new Vector2(150f, 30f));
        var coin = UiFactory.CreateImage(panel, "Coin", Coin);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-126f, 13f), new Vector2(20f, 20f));
        store.money = UiFactory.CreateText(panel, "Coins", "0", 18f, TextAnchor.MiddleRight);
        store.money.Bold = true;
        store.money.Color = Coin;
        store.money.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-14f, 8f), new Vector2(108f, 30f));

        Offer(panel, store, 0, "+" + watchVideoReward.ToString(CultureInfo.InvariantCulture) + " coins", 46f);
        Offer(panel, store, 1, "+2000 coins", 94f);
        Offer(panel, store, 2, "+1000 coins", 142f);
        return store;
    }

    private static void Offer(Image panel, Store store, int rewardId, string reward, float y)
    {
        var button = UiFactory.CreateButton(panel, "Watch Video " + rewardId.ToString(CultureInfo.InvariantCulture),
            "Watch video  " + reward, Video, () => store.WatchVideoBtnClicked(rewardId), 17f);
        button.TargetGraphic!.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(272f, 42f));
    }
}
