using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>
/// The menus' one look: deep navy plates rimmed in orange, chunky orange, green and steel buttons with bold outlined
/// capitals, gold for coins. Every menu screen (and the pause dialog's settings) is built from these helpers.
/// </summary>
public static class MenuStyle
{
    public static readonly Color Ink = new(0.04f, 0.05f, 0.1f);
    public static readonly Color Accent = new(1f, 0.56f, 0.1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.22f);
    public static readonly Color Muted = new(0.72f, 0.78f, 0.9f);
    public static readonly Color Danger = new(1f, 0.3f, 0.25f);

    /// <summary>Button colour schemes: top of the gradient, bottom, rim.</summary>
    public static readonly (Color Top, Color Bottom, Color Rim) Primary = (new(1f, 0.64f, 0.14f), new(0.9f, 0.3f, 0.04f), new(0.28f, 0.08f, 0f));

    public static readonly (Color Top, Color Bottom, Color Rim) Go = (new(0.42f, 0.9f, 0.32f), new(0.1f, 0.56f, 0.16f), new(0.02f, 0.2f, 0.04f));

    public static readonly (Color Top, Color Bottom, Color Rim) Steel = (new(0.3f, 0.42f, 0.64f), new(0.13f, 0.2f, 0.36f), new(0.03f, 0.06f, 0.13f));

    public static readonly (Color Top, Color Bottom, Color Rim) PanelFace =
        (new(0.13f, 0.16f, 0.27f, 0.95f), new(0.05f, 0.07f, 0.13f, 0.95f), new(1f, 0.56f, 0.1f));

    /// <summary>A plate-backed panel placed in its parent; the plate is painted at its size.</summary>
    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, Color.White, Plate(size, 18, PanelFace));
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    /// <summary>A full-screen object that blocks the pointer and darkens what lies under an overlay.</summary>
    public static Image Shade(Component parent, string name, float alpha = 0.72f)
    {
        var image = UiFactory.CreateImage(parent, name, new Color(0.01f, 0.02f, 0.05f, alpha));
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>A chunky button with a bold outlined capital label.</summary>
    public static Button Button(Component parent, string name, string label, (Color Top, Color Bottom, Color Rim) scheme,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 26f, Action? onClick = null)
    {
        var button = UiFactory.CreateButton(parent, name, string.Empty, Color.White, onClick);
        var image = (Image)button.TargetGraphic!;
        image.Texture = Plate(size, (int)MathF.Min(16f, size.Y * 0.3f), scheme);
        image.RectTransform.Place(anchor, position, size);
        button.NormalColor = new Color(0.9f, 0.9f, 0.9f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        button.DisabledColor = new Color(0.34f, 0.36f, 0.42f, 0.92f);
        if (!string.IsNullOrEmpty(label))
        {
            var text = Label(image, "Label", label, fontSize);
            text.RectTransform.Stretch(4f);
        }

        return button;
    }

    /// <summary>
    /// Bold white text with a hard dark drop shadow, readable over any part of the 3D scene; headings of 34 px and more
    /// get a full outline (it costs eight extra copies of the text, so only the big ones carry it).
    /// </summary>
    public static Text Label(Component parent, string name, string value, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = UiFactory.CreateText(parent, name, value, fontSize, alignment);
        text.Bold = true;
        text.Effect = fontSize >= 34f ? TextEffect.Outline : TextEffect.Shadow;
        text.EffectColor = new Color(0.02f, 0.02f, 0.06f, 0.9f);
        text.EffectDistance = MathF.Max(1.5f, fontSize / 16f);
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>Plain body text with a soft shadow.</summary>
    public static Text Body(Component parent, string name, string value, float fontSize, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = UiFactory.CreateText(parent, name, value, fontSize, alignment);
        text.Effect = TextEffect.Shadow;
        text.EffectDistance = 1.5f;
        text.Color = new Color(0.88f, 0.91f, 0.97f);
        return text;
    }

    public static RectTransform Place(this Component component, Vector2 anchor, Vector2 position, Vector2 size) =>
        component.GetComponent<RectTransform>()!.Place(anchor, position, size);

    private static Texture2D Plate(Vector2 size, int radius, (Color Top, Color Bottom, Color Rim) scheme) =>
        MenuArt.Plate((int)MathF.Round(size.X), (int)MathF.Round(size.Y), radius, scheme.Top, scheme.Bottom, scheme.Rim);
}
