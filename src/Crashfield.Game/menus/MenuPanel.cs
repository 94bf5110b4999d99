using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>
/// Marks a menu screen or overlay for keyboard and gamepad use: the buttons that take the focus when it opens (the
/// first one that can), and the button that Esc, Backspace or gamepad B press. Overlays sit on a higher
/// <see cref="Layer"/> than the screens under them.
/// </summary>
public class MenuPanel : Behaviour
{
    private static readonly List<MenuPanel> Open = new();

    public Button?[] DefaultButtons = Array.Empty<Button?>();

    /// <summary>Pressed by Esc / Backspace / gamepad B; none = nothing happens.</summary>
    public Button? BackButton;

    public int Layer;

    /// <summary>Raised each time the panel is shown.</summary>
    public event Action? Opened;

    /// <summary>The open panel on the highest layer (the latest opened among equals), or none.</summary>
    public static MenuPanel? Topmost
    {
        get
        {
            MenuPanel? best = null;
            foreach (var panel in Open)
            {
                if (panel.IsActiveAndEnabled && (best is null || panel.Layer >= best.Layer))
                {
                    best = panel;
                }
            }

            return best;
        }
    }

    /// <summary>The first default button that can take the focus.</summary>
    public Button? PreferredButton()
    {
        foreach (var button in DefaultButtons)
        {
            if (button != null && button.IsInteractable)
            {
                return button;
            }
        }

        return null;
    }

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
        Opened?.Invoke();
    }

    protected override void OnDisable() => Open.Remove(this);
}
