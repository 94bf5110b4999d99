using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Combat;
using Crashfield.Game.Content.Levels;
using Crashfield.Game.Content.Templates;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using Crashfield.Game.Radar;
using Crashfield.Game.Services;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content;

/// <summary>
/// The gameplay scene every level runs in: the registry, the camera, the three arenas' scenery
/// (switched off until the level loader switches on the chosen one), the gameplay music, the HUD with
/// its dialogs, and the level loader that builds the chosen level. Of the arenas, the levels and the
/// trucks only those played are built.
/// </summary>
public static class GameplayScene
{
    /// <summary>Builds the scene; <paramref name="levelTemplate"/> gives the template of (arena, level), by default the shipped level files.</summary>
    public static void Build(Func<int, int, GameObject?>? levelTemplate = null)
    {
        levelTemplate ??= LevelLibrary.Template;
        // Creation steps run in this order: the registry, then the HUD, then the level.
        var registry = new GameObject("Registry").AddComponent<GameobjectsContainers>();
        registry.rewardsOnKill = new[]
        {
            TemplateCatalog.Get(TemplateCatalog.BulletPickUp),
            TemplateCatalog.Get(TemplateCatalog.RocketPickUp),
            TemplateCatalog.Get(TemplateCatalog.HealthPickUp),
        };

        ProjectileDamageRule.Install();

        // Whatever is thrown out of an arena falls into this and dies, rather than falling for ever.
        var floor = new GameObject("Kill Floor");
        floor.Transform.Position = new Vector3(0f, -40f, 0f);
        var zone = floor.AddComponent<BoxCollider>();
        zone.Size = new Vector3(4000f, 20f, 4000f);
        zone.IsTrigger = true;
        floor.AddComponent<DownCollider>();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 65f;
        var chase = camera.AddComponent<ChaseCamera>();
        chase.Rig.Height = 4.6f;
        chase.Rig.LookHeight = 2f;
        camera.AddComponent<PlayerCameraFollow>();
        camera.AddComponent<CameraShake>();

        // Only the arena the level is played in is built (a quarter of a second each); the others stand
        // in as empty, switched-off entries, which is all the level loader does with them.
        int played = PlayerPrefsHandler.SelectedEnvironment;
        var arenas = new GameObject[LevelLibrary.Arenas];
        for (int i = 0; i < arenas.Length; i++)
        {
            arenas[i] = i == played ? ArenaScenery.Build(i) : new GameObject($"Arena {i} (not played)");
            arenas[i].SetActive(false);
        }

        var music = new GameObject("Gameplay Music");
        var source = music.AddComponent<AudioSource>();
        source.Clip = GameSounds.GameplayMusic;
        source.Loop = true;
        source.Volume = 0.35f;
        source.PlayOnAwake = false;
        source.IsMusic = true;

        // Only the truck the player drives is built: every other look's meshes and parts would stay unused.
        var trucks = new GameObject?[CombatTemplates.PlayerTrucks];
        int driven = GamePlayHud.ChosenTruck(trucks.Length);
        trucks[driven] = TemplateCatalog.Get(TemplateCatalog.PlayerTruck(driven));

        var hud = GameplayHudBuilder.Build(registry, arenas, trucks, music);
        new GameObject("Radar").AddComponent<RadarMount>();

        var loader = new GameObject("Level Loader").AddComponent<LevelLoader>();
        loader.levelsArray = Levels(0, levelTemplate);
        loader.ENV_2_levels = Levels(1, levelTemplate);
        loader.ENV_3_levels = Levels(2, levelTemplate);
        loader.GPH = hud;
    }

    /// <summary>
    /// An arena's list of levels in which only the level to be played is built (the loader picks that one entry;
    /// the other templates of all three arenas would hold megabytes that nothing uses); the rest stay empty.
    /// </summary>
    private static GameObject?[] Levels(int arena, Func<int, int, GameObject?> template)
    {
        var levels = new GameObject?[LevelLibrary.LevelsPerArena];
        int played = PlayerPrefsHandler.SelectedLevelWRTEnv;
        if (arena == PlayerPrefsHandler.SelectedEnvironment && played >= 0 && played < levels.Length)
        {
            levels[played] = template(arena, played);
        }

        return levels;
    }
}
