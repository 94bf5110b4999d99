using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>
/// Builds the coin panel for a menu screen in the menus' style: its title and the balance, and three
/// watch-video buttons (the panel's own reward, 2000 coins, 1000 coins). Place the returned panel where the menu wants it.
/// </summary>
public static class StorePanel
{
    public static readonly Vector2 Size = new(300f, 204f);

    private static readonly (Color Top, Color Bottom, Color Rim) Video =
        (new(0.3f, 0.72f, 1f), new(0.1f, 0.42f, 0.85f), new(0.02f, 0.12f, 0.3f));

    /// <summary>The panel under <paramref name="parent"/>, at its top-right corner; returns its <see cref="Store"/>.</summary>
    public static Store Build(Component parent, int watchVideoReward = 500)
    {
        var panel = MenuStyle.Panel(parent, "Coin Panel", Vector2.UnitX, new Vector2(-16f, 80f), Size);
        var store = panel.GameObject.AddComponent<Store>();
        store.watchVideoReward = watchVideoReward;

        MenuStyle.Label(panel, "Title", "FREE COINS", 18f, TextAnchor.MiddleLeft, MenuStyle.Accent).Place(Vector2.Zero, new Vector2(16f, 10f), new Vector2(150f, 30f));
        UiFactory.CreateImage(panel, "Coin", Color.White, MenuArt.Coin).RectTransform.Place(Vector2.UnitX, new Vector2(-122f, 13f), new Vector2(24f, 24f));
        store.money = MenuStyle.Label(panel, "Coins", "0", 18f, TextAnchor.MiddleRight, MenuStyle.Gold);
        store.money.Place(Vector2.UnitX, new Vector2(-16f, 10f), new Vector2(100f, 30f));

        Offer(panel, store, 0, "+" + watchVideoReward.ToString(CultureInfo.InvariantCulture), 48f);
        Offer(panel, store, 1, "+2000", 98f);
        Offer(panel, store, 2, "+1000", 148f);
        return store;
    }

    private static void Offer(Image panel, Store store, int rewardId, string reward, float y) =>
        MenuStyle.Button(panel, "Watch Video " + rewardId.ToString(CultureInfo.InvariantCulture), "WATCH VIDEO  " + reward, Video,
            new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(268f, 42f), 18f, () => store.WatchVideoBtnClicked(rewardId));
}
