using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>
/// Keeps the menus usable without a mouse: the focus always sits on a button of the topmost open panel (its preferred
/// one when the focus is elsewhere), and Esc, Backspace or gamepad B press that panel's back button.
/// </summary>
public class MenuNavigator : Behaviour
{
    protected override void Update()
    {
        var panel = MenuPanel.Topmost;
        if (panel is null)
        {
            return;
        }

        var ui = UiSystem.Of(Runtime.Current);
        var focused = ui.Focused;
        if (focused == null || !focused.IsInteractable || !focused.Transform.IsChildOf(panel.Transform))
        {
            if (panel.PreferredButton() is { } preferred)
            {
                ui.Focus(preferred);
            }
        }

        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || Input.GetGamepadButtonDown(GamepadButton.B))
        {
            if (panel.BackButton != null && panel.BackButton.IsInteractable)
            {
                panel.BackButton.OnClick.Invoke();
            }
        }
    }
}
