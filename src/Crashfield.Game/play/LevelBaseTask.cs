using Crashfield.Engine.Hosting;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Play;

/// <summary>
/// The objective checker on a level template's root: publishes the kill target when the level is
/// built, spawns the player's truck at <see cref="playerPosition"/> when it starts, and after each
/// kill says whether the level is won.
/// </summary>
public class LevelBaseTask : Behaviour
{
    static LevelBaseTask() => ProcessStatics.Register(static () => instance = null);

    public static LevelBaseTask? instance;

    /// <summary>Spawn point (position and rotation) of the player's truck.</summary>
    public Transform? playerPosition;

    /// <summary>Opponents to destroy in this level.</summary>
    public int tagetkill;

    public GameObject? MainCamera;

    public GameObject? canvas;

    public GameObject? SoundManager;

    public static LevelBaseTask? Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindObjectOfType<LevelBaseTask>();
            }

            return instance;
        }
    }

    /// <summary>True when the kills reached the target and no outcome has been decided yet.</summary>
    public bool CheckLevelWinCondition()
    {
        var registry = GameobjectsContainers.Instance;
        if (registry is null)
        {
            return false;
        }

        tagetkill = registry.enemiesKilled;
        return registry.enemiesKilled >= registry.totalEnimiesToKill && !registry.isLevelWinCalledFlag && !registry.isLevelFailedCalledFlag;
    }

    /// <summary>True when no outcome has been decided and the player's truck has no health left.</summary>
    public bool CheckLevelFailCondition()
    {
        var registry = GameobjectsContainers.Instance;
        if (registry is null)
        {
            return false;
        }

        tagetkill = registry.enemiesKilled;
        var health = registry.playerObject.IsAlive() ? registry.playerObject.GetComponent<IVehicleHealth>() : null;
        return !registry.isLevelWinCalledFlag && !registry.isLevelFailedCalledFlag && health is not null && health.CurrentHealth <= 0f;
    }

    protected override void Awake()
    {
        var registry = GameobjectsContainers.Instance;
        if (registry is null)
        {
            Log.Error($"{GameObject.Name}: no registry in the scene; the kill target is not published.");
            return;
        }

        registry.totalEnimiesToKill = tagetkill;
        if (registry.targetKillText.IsAlive())
        {
            registry.targetKillText.Value = CountText.Of(tagetkill);
        }
    }

    protected override void Start()
    {
        MainCamera = GameObject.FindWithTag("MainCamera");
        canvas = GameObject.FindWithTag("Menu");
        SoundManager = GameObject.FindWithTag("Sound");

        var registry = GameobjectsContainers.Instance;
        if (registry is null || !registry.playerObject.IsAlive())
        {
            Log.Error($"{GameObject.Name}: there is no player truck to spawn.");
            return;
        }

        var at = playerPosition.IsAlive() ? playerPosition : Transform;
        registry.playerObject = Instantiate(registry.playerObject, at.Position, at.Rotation);
    }
}
