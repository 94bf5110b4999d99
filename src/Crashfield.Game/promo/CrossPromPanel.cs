using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Promo;

/// <summary>
/// Builds the cross-promotion panel for a menu screen and hands its views to the long-lived
/// controller: picture, title, description, a tinted frame, close and download buttons, and the
/// starter that begins the show cycle when the screen starts.
/// </summary>
public static class CrossPromPanel
{
    public static readonly Vector2 Size = new(300f, 250f);

    /// <summary>The panel under <paramref name="parent"/>, at its bottom-right corner; null without a controller.</summary>
    public static GameObject? Build(Component parent)
    {
        var controller = CrossPromController.Instance;
        if (controller is null)
        {
            return null;
        }

        var frame = UiFactory.CreateImage(parent, "Cross Promotion", CrossPromOptions.FallbackTheme);
        frame.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), Size);
        var ui = frame.GameObject.AddComponent<CrossPromBasicUI>();
        var inner = UiFactory.CreateImage(frame, "Inner", new Color(0.07f, 0.08f, 0.11f, 0.96f));
        inner.RectTransform.Stretch(3f);
        var tag = UiFactory.CreateText(inner, "Tag", "MORE GAMES", 13f, TextAnchor.UpperLeft);
        tag.Bold = true;
        tag.Color = new Color(1f, 1f, 1f, 0.6f);
        tag.RectTransform.Place(Vector2.Zero, new Vector2(10f, 6f), new Vector2(200f, 18f));
        var picture = UiFactory.CreateImage(inner, "Picture", Color.White);
        picture.PreserveAspect = true;
        picture.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(276f, 120f));
        var title = UiFactory.CreateText(inner, "Title", string.Empty, 20f);
        title.Bold = true;
        title.Wrap = false;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 148f), new Vector2(276f, 26f));
        var description = UiFactory.CreateText(inner, "Description", string.Empty, 14f);
        description.Color = new Color(0.85f, 0.85f, 0.9f);
        description.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 174f), new Vector2(276f, 36f));
        var download = UiFactory.CreateButton(inner, "Download", "GET IT", CrossPromOptions.FallbackTheme, ui.DownloadButtonClicked, 16f);
        download.TargetGraphic!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(140f, 30f));
        var close = UiFactory.CreateButton(inner, "Close", "X", new Color(0.25f, 0.25f, 0.3f), ui.ExitButtonClicked, 14f);
        close.TargetGraphic!.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(24f, 24f));

        controller.m_AdPanelObject = frame.GameObject;
        controller.m_Title = title;
        controller.m_Description = description;
        controller.m_Image = picture;
        controller.m_ColorableImages = [frame, download.GetComponent<Image>()!];
        frame.GameObject.SetActive(false);

        // The starter lives beside the panel: the panel itself is hidden until the first pick.
        UiFactory.CreateRect(parent, "Cross Promotion Starter").GameObject.AddComponent<DemoController>();
        return frame.GameObject;
    }
}
