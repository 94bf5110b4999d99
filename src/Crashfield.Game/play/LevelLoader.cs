using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;
using Crashfield.Game.Content;
using Crashfield.Game.Core;

namespace Crashfield.Game.Play;

/// <summary>
/// Builds the chosen level of the chosen arena when the gameplay scene is created: instantiates its
/// template at the origin, hands its objective checker to the registry and switches on that arena's
/// scenery (baking its navigation). A level that is missing or failed to load sends the player back
/// to the main menu instead of leaving an empty arena.
/// </summary>
public class LevelLoader : Behaviour
{
    /// <summary>The 20 levels of arena 0, in level order (the gameplay scene builds only the one played; an entry is empty otherwise or when its file failed to load).</summary>
    public GameObject?[] levelsArray = Array.Empty<GameObject?>();

    public GameObject?[] ENV_2_levels = Array.Empty<GameObject?>();

    public GameObject?[] ENV_3_levels = Array.Empty<GameObject?>();

    public GamePlayHud? GPH;

    /// <summary>The instantiated level.</summary>
    public Transform? CurentLevel;

    protected override void Awake()
    {
        int environment = PlayerPrefsHandler.SelectedEnvironment;
        var levels = environment switch
        {
            0 => levelsArray,
            1 => ENV_2_levels,
            2 => ENV_3_levels,
            _ => null,
        };
        if (levels is null)
        {
            Log.Error($"Arena {environment} does not exist; going back to the main menu.");
            ReturnHome();
            return;
        }

        int level = PlayerPrefsHandler.SelectedLevelWRTEnv;
        var template = level >= 0 && level < levels.Length ? levels[level] : null;
        if (template is null)
        {
            // Never build a level from outside the list (or one whose file is broken).
            Log.Error($"Arena {environment} has no playable level {level}; going back to the main menu.");
            ReturnHome();
            return;
        }

        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        CurentLevel = copy.Transform;
        if (GameobjectsContainers.Instance is { } registry)
        {
            registry.levelController = copy.GetComponent<LevelBaseTask>();
            registry.currentLevelControllerObject = copy;
        }

        ActivateScenery(environment);
    }

    private void ActivateScenery(int environment)
    {
        if (!GPH.IsAlive())
        {
            return;
        }

        for (int i = 0; i < GPH.env.Length; i++)
        {
            GPH.env[i]?.SetActive(i == environment);
        }

        if (environment < GPH.env.Length && GPH.env[environment] is { } scenery && scenery.GetComponent<ArenaNavigation>() is { } navigation)
        {
            // The level's spawners pick their spawn points from the navigation mesh when they start.
            navigation.Bake();
        }
    }

    private static void ReturnHome()
    {
        // The objective dialog has already frozen the scene; the menu must not inherit that.
        Time.TimeScale = 1f;
        Constant.CurrentScene = Constant.HomeScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }
}
