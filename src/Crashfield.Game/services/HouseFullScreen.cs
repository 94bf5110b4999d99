using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>The full-screen layout the interstitial and the rewarded video share: backdrop, picture, texts, call to action, close.</summary>
internal static class HouseFullScreen
{
    public static readonly Vector2 CardSize = new(720f, 500f);

    /// <param name="ownPromotion">The call to action of a promotion without a link (the game's own trucks and arenas).</param>
    public static GameObject Build(HouseAds service, HouseAdArt art, string name, string closeLabel, Action close, Action ownPromotion, out Button closeButton)
    {
        var creative = art.Creative;
        var backdrop = UiFactory.CreateImage(service.Canvas, name, new Color(0f, 0f, 0f, 0.86f));
        backdrop.RectTransform.Stretch();
        var card = HouseAds.Card(backdrop, "Card", creative.Theme, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var picture = UiFactory.CreateImage(card, "Picture", Color.White, art.Picture);
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(640f, 300f));
        var headline = UiFactory.CreateText(card, "Headline", creative.Headline, 30f);
        headline.Bold = true;
        headline.Effect = TextEffect.Shadow;
        headline.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(660f, 40f));
        var body = UiFactory.CreateText(card, "Body", creative.Body, 18f);
        body.Color = new Color(0.85f, 0.85f, 0.9f);
        body.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 372f), new Vector2(640f, 48f));
        var action = UiFactory.CreateButton(card, "CallToAction", creative.CallToAction, creative.Theme, () =>
        {
            if (string.IsNullOrEmpty(creative.Link))
            {
                ownPromotion();
            }
            else
            {
                service.OpenLink(creative.Link);
            }
        }, 22f);
        action.TargetGraphic!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-110f, -16f), new Vector2(200f, 48f));
        closeButton = UiFactory.CreateButton(card, "Close", closeLabel, new Color(0.25f, 0.25f, 0.3f), close, 20f);
        closeButton.TargetGraphic!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(110f, -16f), new Vector2(200f, 48f));
        HouseAds.AdTag(card, new Vector2(0f, 0f), new Vector2(12f, 28f));

        // Keyboard and gamepad players close it with Enter or A; the dialog underneath lost its focus to the backdrop.
        service.FocusSoon(closeButton);
        return backdrop.GameObject;
    }
}
