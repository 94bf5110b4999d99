using Crashfield.Engine.Events;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Engine.UI;

/// <summary>
/// A pressable area: the graphics of its object and children catch the pointer for it. Events follow a touch screen:
/// <see cref="OnPointerDown"/> when a press lands on it, <see cref="OnPointerUp"/> when that press ends (wherever it ends,
/// or when the button goes away while held), and <see cref="OnClick"/> after the up only when the press also ended over
/// it. Enter or gamepad A on the focused button raise the same three events.
/// </summary>
public sealed class Button : Behaviour
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; by default the first graphic on the button's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GameObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    public GameEvent OnClick { get; set; } = new();

    public GameEvent OnPointerDown { get; set; } = new();

    public GameEvent OnPointerUp { get; set; } = new();

    /// <summary>Interactable, enabled and active.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    /// <summary>A press (pointer or submit key) that began on this button is held.</summary>
    [field: NonCloned]
    public bool IsPressed { get; internal set; }

    [field: NonCloned]
    public bool IsHovered { get; internal set; }

    [field: NonCloned]
    public bool IsFocused { get; internal set; }

    internal Color StateColor =>
        !IsInteractable ? DisabledColor
        : IsPressed ? PressedColor
        : IsHovered || IsFocused ? HighlightedColor
        : NormalColor;
}
