/*
 * Builds the native ad panel as a small object tree in code. A stretched holder carries the Admob
 * component, and beneath it sits the visible panel with its icon, AdChoices mark, texts and
 * button. Build creates these pieces first, then gives Admob references to the ones it fills and
 * returns it with the panel hidden, so showing the panel is left to other code.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>Builds the native ad panel (icon, AdChoices mark, headline, advertiser, call to action) and its <see cref="Admob"/> for a menu screen.</summary>
public static class NativeAdPanel
{
    public static readonly Vector2 Size = new(300f, 96f);

    /// <summary>The panel under <paramref name="parent"/>, pinned at <paramref name="anchor"/>, hidden until an ad with an icon arrives.</summary>
    public static Admob Build(Component parent, Vector2 anchor, Vector2 position)
    {
        var holder = UiFactory.CreateRect(parent, "Native Ad");
        var panel = UiFactory.CreateImage(holder, "Native Ad Panel", new Color(0.07f, 0.08f, 0.11f, 0.94f));
        panel.RectTransform.Place(anchor, position, Size);
        holder.Stretch();
        var icon = UiFactory.CreateImage(panel, "Icon", Color.White);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(72f, 72f));
        var choices = UiFactory.CreateImage(panel, "AdChoices", Color.White);
        choices.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(16f, 16f));
        var headline = UiFactory.CreateText(panel, "Headline", string.Empty, 18f, TextAnchor.UpperLeft);
        headline.Bold = true;
        headline.Wrap = false;
        // The text column starts at 92: the icon's offset of 10, its width of 72 and a gap of 10.
        // With a width of 190 it ends at 282, inside the panel's 300.
        headline.RectTransform.Place(new Vector2(0f, 0f), new Vector2(92f, 10f), new Vector2(190f, 24f));
        var advertiser = UiFactory.CreateText(panel, "Advertiser", string.Empty, 14f, TextAnchor.UpperLeft);
        advertiser.Color = new Color(0.8f, 0.8f, 0.85f);
        advertiser.RectTransform.Place(new Vector2(0f, 0f), new Vector2(92f, 36f), new Vector2(190f, 20f));
        var action = UiFactory.CreateImage(panel, "Call To Action", new Color(0.96f, 0.55f, 0.1f));
        action.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -8f), new Vector2(120f, 28f));
        var actionText = UiFactory.CreateText(action, "Label", string.Empty, 15f);
        actionText.Bold = true;
        actionText.RectTransform.Stretch();

        // Admob sits on the holder rather than on the panel, so hiding the panel does not
        // deactivate the object that carries it.
        var admob = holder.GameObject.AddComponent<Admob>();
        admob.adNativePanel = panel.GameObject;
        admob.adIcon = icon;
        admob.adChoices = choices;
        admob.adHeadline = headline;
        admob.adAdvertiser = advertiser;
        admob.adCallToAction = actionText;
        panel.GameObject.SetActive(false);
        return admob;
    }
}
