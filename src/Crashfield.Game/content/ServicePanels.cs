using System.Numerics;
using Crashfield.Engine.UI;
using Crashfield.Game.Menus;
using Crashfield.Game.Promo;
using Crashfield.Game.Services;

namespace Crashfield.Game.Content;

/// <summary>Places the services' panels on the menu screens: the coin panel, the cross-promotion panel and the banner's slot.</summary>
public static class ServicePanels
{
    /// <summary>The main screen's right column (coin panel, then more games) and a banner slot along the bottom between its buttons.</summary>
    public static void AddToMainMenu(RectTransform screen)
    {
        var store = StorePanel.Build(screen);
        store.GetComponent<RectTransform>()!.Place(Vector2.UnitX, new Vector2(-22f, 86f), StorePanel.Size);
        CrossPromPanel.Build(screen)?.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-22f, -90f), CrossPromPanel.Size);
        var slot = UiFactory.CreateRect(screen, "Banner slot").Place(new Vector2(0f, 1f), new Vector2(264f, -16f), new Vector2(310f, HouseBanner.Height));
        slot.GameObject.AddComponent<AdBannerSlot>();
    }
}
