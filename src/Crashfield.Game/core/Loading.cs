using System.Collections;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Game.Core;

/// <summary>The loading scene's component: loads the scene named in <see cref="Constant.CurrentScene"/> asynchronously.</summary>
public class Loading : Behaviour
{
    protected override void Start()
    {
        StartCoroutine(LevelCoroutine(Constant.CurrentScene ?? string.Empty));
        Assets.ReleaseUnused();
    }

    private IEnumerator LevelCoroutine(string levelName)
    {
        var operation = SceneManager.LoadSceneAsync(levelName);
        operation.AllowSceneActivation = true;
        while (!operation.IsDone)
        {
            yield return null;
        }

        if (operation.Failed && levelName != Constant.HomeScreen)
        {
            // Never leave the player on the loading screen: fall back to the main menu.
            Log.Warning($"Loading '{levelName}' failed; returning to {Constant.HomeScreen}.");
            SceneManager.LoadScene(Constant.HomeScreen);
        }
    }
}
