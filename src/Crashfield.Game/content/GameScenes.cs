using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using Crashfield.Game.Services;

namespace Crashfield.Game.Content;

/// <summary>Registers the game's scenes with the current runtime. The boot scene is the first one loaded.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public const string LevelSelectionMode = "LevelSelectionMode";

    /// <summary>Registers every scene; <paramref name="clearDataAtBoot"/> is the boot scene's developer wipe switch.</summary>
    public static void RegisterAll(bool clearDataAtBoot = false)
    {
        GameControls.Install();
        SceneManager.Register(Boot, () => BuildBoot(clearDataAtBoot));
        SceneManager.Register(Constant.HomeScreen, MainMenuScene.Build);

        // The truck selection's BackToMain names this scene: it is the main menu, so that button is never a dead end.
        SceneManager.Register(LevelSelectionMode, MainMenuScene.Build);
        SceneManager.Register(Constant.LoadingScreen, BuildLoading);
        SceneManager.Register(Constant.GameplayScreen, BuildGameplay);
        CombatShowcase.RegisterAll();
        SceneManager.FallbackScene = Constant.HomeScreen;
    }

    private static void BuildBoot(bool clearData)
    {
        var boot = new GameObject("GameState");
        boot.AddComponent<GameState>().Cleardata = clearData;
        boot.AddComponent<SettingsApplier>();
        LongLivedServices.Create();
        ServiceObjects.Create(ServiceSettings.Current);
        TitleCard.Build("Crashfield", "Starting up");
    }

    private static void BuildLoading()
    {
        new GameObject("Loading").AddComponent<Loading>();
        TitleCard.Build("Crashfield", "Loading...");
    }

    private static void BuildGameplay() => GameplayScene.Build();
}
