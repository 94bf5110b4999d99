using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>Builds the common UI objects in one call each, for scene builders. Everything is placed with its RectTransform.</summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty UI object (a layout container, or a panel to show and hide).</summary>
    public static RectTransform CreateRect(Component parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    public static Image CreateImage(Component parent, string name, Color color, Texture2D? texture = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    public static Text CreateText(Component parent, string name, string value, float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// A button: a coloured image that catches the pointer, with a centred label child (named "Label") filling it.
    /// <paramref name="onClick"/>, when given, is its first click listener.
    /// </summary>
    public static Button CreateButton(Component parent, string name, string label, Color color, Action? onClick = null, float fontSize = 24f)
    {
        var image = CreateImage(parent, name, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (!string.IsNullOrEmpty(label))
        {
            var text = CreateText(image, "Label", label, fontSize);
            text.RectTransform.Stretch();
        }

        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }
}
