using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;

namespace Crashfield.Game.Content;

/// <summary>Until the gameplay HUD exists: the pause action goes back to the main menu through the loading scene.</summary>
public class PlaceholderReturn : Behaviour
{
    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.Pause))
        {
            Constant.CurrentScene = Constant.HomeScreen;
            SceneManager.LoadScene(Constant.LoadingScreen);
        }
    }
}
