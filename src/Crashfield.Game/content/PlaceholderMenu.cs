using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;

namespace Crashfield.Game.Content;

/// <summary>
/// Stands in for the main menu until the real one is built: Enter, a click or gamepad A starts the
/// arena through the loading scene, the way the menu's play button will.
/// </summary>
public class PlaceholderMenu : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetPointerButtonDown(PointerButton.Left) || Input.GetGamepadButtonDown(GamepadButton.A))
        {
            BackStack.stack.Clear();
            Constant.Isnext = false;
            Constant.CurrentScene = Constant.GameplayScreen;
            SceneManager.LoadScene(Constant.LoadingScreen);
        }
    }
}
