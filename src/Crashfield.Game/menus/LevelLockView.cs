using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>On a level button: shows the padlock and hides the number while the button is locked.</summary>
public class LevelLockView : Behaviour
{
    public Button? Button;

    public GameObject? LockIcon;

    public GameObject? Number;

    protected override void LateUpdate()
    {
        var locked = Button != null && !Button.Interactable;
        LockIcon?.SetActive(locked);
        Number?.SetActive(!locked);
    }
}
