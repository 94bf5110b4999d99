using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Combat;
using Crashfield.Game.Play;
using Crashfield.Vehicles;
using Crashfield.Weapons;

namespace Crashfield.Game.Core;

/// <summary>
/// The gameplay scene's registry, through which the scripts of one level find each other: the player's
/// truck, the objective checker, the HUD, the live opponents, the kill counters, the fire-button flags
/// and the HUD objects the firing step hides. The ammunition counts are preference keys, so they carry
/// over between levels and launches. One per gameplay scene; a second destroys itself.
/// </summary>
public class GameobjectsContainers : Behaviour
{
    static GameobjectsContainers() => ProcessStatics.Register(static () => instance = null);

    public static GameobjectsContainers? instance;

    public static readonly string bulletCount = "bulletCount";
    public static readonly string missileCount = "missileCount";

    /// <summary>Objective checker of the level that is playing.</summary>
    public LevelBaseTask? levelController;

    /// <summary>The HUD, told of every kill.</summary>
    public GamePlayHud? gameController;

    /// <summary>Opponent trucks spawned so far (the spawners add, the death sequence removes).</summary>
    public List<GameObject> enemiesCarContainer = new();

    /// <summary>Banner announcing that opponents are coming.</summary>
    public GameObject? enemiesComingBar;

    /// <summary>Pickups a killed opponent may leave behind (one picked at random).</summary>
    public GameObject[] rewardsOnKill = Array.Empty<GameObject>();

    public Text? targetKillText;

    public Text? totalkilltext;

    /// <summary>The machine gun is held down.</summary>
    public bool ShootBulletInputFlag;

    /// <summary>The missile button is held down.</summary>
    public bool ShootMissileInputFlag;

    public GameObject? bulletShootingButton;

    public GameObject? missileShootingButton;

    /// <summary>The chosen truck's template until the objective checker spawns it; the live truck afterwards.</summary>
    public GameObject? playerObject;

    public int totalEnimiesToKill;

    public int enemiesKilled;

    /// <summary>The level has been won; no later outcome counts.</summary>
    public bool isLevelWinCalledFlag;

    /// <summary>The level has been lost (cleared again by a revive).</summary>
    public bool isLevelFailedCalledFlag;

    public LevelBaseTask? levelControllerScript_ref;

    public GameObject? currentLevelControllerObject;

    public GameObject? healthRecoveryButton;

    public Text? bulletCountText;

    public Text? missileCountText;

    public Text? healthCountText;

    private readonly Dictionary<Type, Component> _playerComponents = new();

    public static GameobjectsContainers? Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindObjectOfType<GameobjectsContainers>();
            }

            return instance;
        }
    }

    /// <summary>Machine-gun rounds held; 10 on a fresh store. Not clamped.</summary>
    public static int BulletCount
    {
        get => Prefs.GetInt(bulletCount, 10);
        set => Prefs.SetInt(bulletCount, value);
    }

    /// <summary>Missiles held; 5 on a fresh store. Not clamped.</summary>
    public static int MissileCount
    {
        get => Prefs.GetInt(missileCount, 5);
        set => Prefs.SetInt(missileCount, value);
    }

    /// <summary>The cached objective checker while it lives, otherwise the one on <see cref="currentLevelControllerObject"/>.</summary>
    public LevelBaseTask? currentLevelController_Script
    {
        get
        {
            if (levelControllerScript_ref == null && currentLevelControllerObject.IsAlive())
            {
                levelControllerScript_ref = currentLevelControllerObject.GetComponent<LevelBaseTask>();
            }

            return levelControllerScript_ref;
        }
    }

    /// <summary>The vehicle package's controller of the player's truck (on it or a child), cached while it lives.</summary>
    public TruckController? Player_CarController => PlayerComponent<TruckController>(inChildren: true);

    /// <summary>The pickup handler on the player's truck itself, cached while it lives.</summary>
    public PickUpsHandler? Player_PickUp_Component => PlayerComponent<PickUpsHandler>(inChildren: false);

    /// <summary>The weapon package's weapon controller of the player's truck (first in its hierarchy), cached while it lives.</summary>
    public WeaponController? Player_WeaponController => PlayerComponent<WeaponController>(inChildren: true);

    /// <summary>The damage manager of the player's truck: its health (first in its hierarchy), cached while it lives.</summary>
    public HealthScript? Player_DamageManager => PlayerComponent<HealthScript>(inChildren: true);

    /// <summary>
    /// A component of <see cref="playerObject"/> (or, with <paramref name="inChildren"/>, of its hierarchy), cached:
    /// a living cached component is returned even after <see cref="playerObject"/> changed.
    /// </summary>
    public T? PlayerComponent<T>(bool inChildren)
        where T : Component
    {
        if (_playerComponents.TryGetValue(typeof(T), out var cached) && cached.IsAlive())
        {
            return (T)cached;
        }

        var player = playerObject;
        if (!player.IsAlive())
        {
            return null;
        }

        var found = inChildren ? player.GetComponentInChildren<T>(includeInactive: true) : player.GetComponent<T>();
        if (found is null)
        {
            _playerComponents.Remove(typeof(T));
            return null;
        }

        _playerComponents[typeof(T)] = found;
        return found;
    }

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }
}
