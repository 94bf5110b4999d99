using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;

namespace Crashfield.Game.Play;

/// <summary>Starts a level the way the level screen does: stores the choice, then goes through the loading scene.</summary>
public static class LevelLaunch
{
    /// <summary>Selects level <paramref name="level"/> (0-19) of arena <paramref name="arena"/> (0-2) and loads it.</summary>
    public static void Start(int arena, int level)
    {
        PlayerPrefsHandler.SelectedEnvironment = arena;
        PlayerPrefsHandler.SelectedLevelWRTEnv = level;
        Constant.Selected_Level = level;
        BackStack.stack.Clear();
        Constant.Isnext = false;
        Constant.LevelBaseCoins = 0;
        Constant.CurrentScene = Constant.GameplayScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }
}
