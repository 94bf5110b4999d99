using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>Something the retained UI draws inside its object's <see cref="UI.RectTransform"/>.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic catches the pointer: the topmost catching graphic decides what a press hits.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The layout of this graphic; added to the object when missing.</summary>
    public RectTransform RectTransform =>
        _rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The button state colour multiplied into <see cref="Color"/> (white when no button drives this graphic).</summary>
    [field: NonCloned]
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Adds this graphic's draw commands for a rectangle in screen pixels at the given canvas scale.</summary>
    internal abstract void Emit(UiDrawList list, Rect screenRect, float scale);
}
