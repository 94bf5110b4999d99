using System.Globalization;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using Crashfield.Game.Services;
using Crashfield.Weapons;

namespace Crashfield.Game.Play;

/// <summary>
/// The gameplay scene's HUD and the place where a level's outcome becomes progress: opens the
/// objective, shows health, kills and ammunition, turns the fire buttons (and keys, mouse and
/// gamepad) into the registry's fire flags, opens the pause, complete, failed and rate-us dialogs,
/// pays 2000 coins and unlocks the next level on a win, and leaves through the loading scene.
/// </summary>
public class GamePlayHud : Behaviour
{
    static GamePlayHud() => ProcessStatics.Register(static () => instance = null);

    /// <summary>Time scale while the objective or the pause dialog is up.</summary>
    public const float PausedTimeScale = 1e-4f;

    /// <summary>Coins paid for a won level.</summary>
    public const int LevelReward = 2000;

    /// <summary>Levels per arena.</summary>
    public const int LevelsPerArena = 20;

    /// <summary>Arenas in the game.</summary>
    public const int Arenas = 3;

    /// <summary>Preference key of the truck the player drives.</summary>
    public const string CurrentVehicleKey = "CurrentVehicle";

    public static GamePlayHud? instance;

    /// <summary>Copy of <see cref="Constant.Selected_Level"/> taken when the HUD is created.</summary>
    public int SelectedLevel;

    public GameObject? HealthBar;
    public GameObject? PauseDialog;
    public GameObject? LevelComplete;
    public GameObject? LevelFail;
    public GameObject? rateUs;
    public GameObject? Objectivedialog;
    public Text? Objective;
    public GameObject? LevelupDialog;
    public GameObject? SoundManager;
    public GameObject? GameplayMusic;

    /// <summary>The in-play controls (fire, rocket, shield, pause); shown while playing, hidden while a dialog is up.</summary>
    public GameObject? CameraRef;

    public GameObject? InventoryPanel;

    /// <summary>The first weapon launcher in the scene; looked up when the missile button is pressed, the only time it is read.</summary>
    public WeaponLauncher? WL;

    /// <summary>The truck templates, indexed like the truck selection; a level builds only the driven one's (<see cref="ChosenTruck"/>).</summary>
    public GameObject?[] totalplayer = Array.Empty<GameObject?>();

    public bool HasRocket;

    public float rocketTime = 10f;

    /// <summary>Arena scenery, index = environment; switched by the level loader.</summary>
    public GameObject[] env = Array.Empty<GameObject>();

    /// <summary>Label of the coins a win paid, in the level-complete dialog.</summary>
    public Text? CoinsWonText;

    /// <summary>The store page of this game the rate-us button opens; {0} becomes the application identifier.</summary>
    public string StorePageFormat = "https://play.google.com/store/apps/details?id={0}";

    private int _shownBullets = int.MinValue;
    private int _shownMissiles = int.MinValue;
    private int _shownKills = int.MinValue;
    private bool _bulletKeyHeld;
    private bool _missileKeyHeld;
    private Button? _focusNext;

    /// <summary>The truck the player drives, of <paramref name="trucks"/>: the key "CurrentVehicle", or the first truck when it names none.</summary>
    public static int ChosenTruck(int trucks)
    {
        int chosen = Prefs.GetInt(CurrentVehicleKey, 0);
        return chosen >= 0 && chosen < trucks ? chosen : 0;
    }

    public static GamePlayHud? Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindObjectOfType<GamePlayHud>();
            }

            return instance;
        }
    }

    /// <summary>True while a dialog that takes the player's input is up (everything but the bare HUD).</summary>
    public bool IsDialogOpen =>
        IsShown(Objectivedialog) || IsShown(PauseDialog) || IsShown(LevelComplete) || IsShown(LevelFail)
        || IsShown(rateUs) || IsShown(LevelupDialog) || IsShown(InventoryPanel);

    // ---- called by other parts of the game ----

    /// <summary>Counts a kill, shows it, and opens the level-complete dialog when the target is met.</summary>
    public void EnemyKilled()
    {
        var registry = GameobjectsContainers.Instance;
        if (registry is null)
        {
            return;
        }

        registry.enemiesKilled++;
        ShowKills(registry);
        if (registry.levelController.IsAlive() && registry.levelController.CheckLevelWinCondition())
        {
            ShowLevelCompleteDialog();
        }
    }

    /// <summary>The level is won: coins, sound, maybe the rate-us prompt, the dialog and the unlock. Once per level.</summary>
    public void ShowLevelCompleteDialog()
    {
        var registry = GameobjectsContainers.Instance;
        if (registry is not null)
        {
            // An outcome is final: a later kill or finish neither reopens the dialog nor pays again.
            if (registry.isLevelWinCalledFlag || registry.isLevelFailedCalledFlag)
            {
                return;
            }

            registry.isLevelWinCalledFlag = true;
            registry.ShootBulletInputFlag = false;
            registry.ShootMissileInputFlag = false;
        }

        CameraRef?.SetActive(false);
        Prefs.SetInt(Constant.PlayerCoins, Prefs.GetInt(Constant.PlayerCoins, 0) + LevelReward);
        PlayResultSound(1);
        if (SelectedLevel == 2 && !Constant.GetRateUsStatus())
        {
            rateUs?.SetActive(true);
        }

        if (CoinsWonText.IsAlive())
        {
            CoinsWonText.Value = "+" + LevelReward.ToString(CultureInfo.InvariantCulture);
        }

        LevelComplete?.SetActive(true);
        FocusFirstButton(IsShown(rateUs) ? rateUs : LevelComplete);

        int unlocked = PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv;
        int level = PlayerPrefsHandler.SelectedLevelWRTEnv;
        if (unlocked == level + 1)
        {
            PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv = unlocked + 1;
            PlayerPrefsHandler.LevelsCompleted++;
        }
    }

    /// <summary>The level is lost: the failed dialog with its revive offer. The wreck takes no driving input meanwhile.</summary>
    public void ShowFailedDialog()
    {
        var registry = GameobjectsContainers.Instance;
        if (registry is not null)
        {
            if (registry.isLevelWinCalledFlag || registry.isLevelFailedCalledFlag)
            {
                return;
            }

            registry.isLevelFailedCalledFlag = true;
            registry.ShootBulletInputFlag = false;
            registry.ShootMissileInputFlag = false;
            if (registry.Player_CarController is { } truck)
            {
                truck.CanControl = false;
            }
        }

        CameraRef?.SetActive(false);
        LevelFail?.SetActive(true);
        FocusFirstButton(LevelFail);
        PlayResultSound(2);
    }

    /// <summary>Health bar fill: 0 empty, 1 full.</summary>
    public void UpdateHeealth(float health)
    {
        if (HealthBar.IsAlive() && HealthBar.GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = Math.Clamp(health, 0f, 1f);
        }
    }

    /// <summary>After the revive video: back to normal speed, full health, controls back half a second later.</summary>
    public void Revive()
    {
        Time.TimeScale = 1f;
        LevelFail?.SetActive(false);
        var registry = GameobjectsContainers.Instance;
        if (registry is not null)
        {
            registry.isLevelFailedCalledFlag = false;
            if (registry.playerObject.IsAlive() && registry.playerObject.GetComponent<IVehicleHealth>() is { } health)
            {
                health.RecoverHealth();
            }

            if (registry.Player_CarController is { } truck)
            {
                truck.CanControl = true;
            }
        }

        UpdateHeealth(1f);
        Invoke(nameof(PlayerCamOn), 0.5f);
    }

    public void PlayerCamOn() => CameraRef?.SetActive(true);

    public void showRocketButton()
    {
        HasRocket = true;
        rocketTime = 10f;
    }

    public void HideRocketButton() => HasRocket = false;

    public void showShieldButton()
    {
    }

    // ---- bound to buttons ----

    public void CloseObjectiveDialog()
    {
        Time.TimeScale = 1f;
        Objectivedialog?.SetActive(false);
        ClearFocus();
    }

    public void OnPausePressed()
    {
        CameraRef?.SetActive(false);
        PauseDialog?.SetActive(true);
        Time.TimeScale = PausedTimeScale;
        FocusFirstButton(PauseDialog);
    }

    public void OnResumePressed()
    {
        CameraRef?.SetActive(true);
        Time.TimeScale = 1f;
        PauseDialog?.SetActive(false);
        ClearFocus();
    }

    public void OnRestartPressed()
    {
        LeaveDialogs();
        Constant.CurrentScene = Constant.GameplayScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    public void OnHomePressed()
    {
        LeaveDialogs();
        Constant.CurrentScene = Constant.HomeScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    /// <summary>
    /// The next level of this arena through the loading scene. After the last level of an arena the next
    /// arena's first level follows; after the last arena the player goes home.
    /// </summary>
    public void OnNextPressed()
    {
        Time.TimeScale = 1f;
        int next = PlayerPrefsHandler.SelectedLevelWRTEnv + 1;
        if (next < LevelsPerArena)
        {
            Constant.Isnext = true;
            PlayerPrefsHandler.SelectedLevelWRTEnv = next;
        }
        else if (PlayerPrefsHandler.SelectedEnvironment + 1 < Arenas)
        {
            Constant.Isnext = true;
            PlayerPrefsHandler.SelectedEnvironment++;
            PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
            Constant.Selected_Level = 0;
            Constant.CurrentScene = Constant.GameplayScreen;
        }
        else
        {
            Constant.Isnext = false;
            Constant.CurrentScene = Constant.HomeScreen;
        }

        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    /// <summary>The revive offer of the failed dialog: a rewarded video that revives (reward id 4).</summary>
    public void OnReviveOfferPressed() => DataContainerZentrik.RequestRewardedVideo(4);

    public void RateUs()
    {
        Application.OpenUrl(string.Format(CultureInfo.InvariantCulture, StorePageFormat, Application.Identifier));
        rateUs?.SetActive(false);
        Constant.SetRateUsStatus(true);
        FocusFirstButton(LevelComplete);
    }

    public void RateUsLater()
    {
        rateUs?.SetActive(false);
        Constant.SetRateUsStatus(true);
        FocusFirstButton(LevelComplete);
    }

    public void GetButtonDownShootBullet() => SetFireFlag(bullets: true, held: true);

    public void GetButtonUpShootBullet() => SetFireFlag(bullets: true, held: false);

    public void GetButtonDownShootMissile()
    {
        SetFireFlag(bullets: false, held: true);
        WL = FindObjectOfType<WeaponLauncher>();
        Log.Info("Missil Value" + (WL?.AmmoInClip ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    public void GetButtonUpShootMissile() => SetFireFlag(bullets: false, held: false);

    /// <summary>The rocket button: the player's truck launches a rocket.</summary>
    public void OnRocketPressed() => TellPlayerTruck("FireRocket");

    /// <summary>The shield button: the player's truck raises its shield.</summary>
    public void OnShieldPressed() => TellPlayerTruck("ActiveShield");

    public void OpenInventoryPanel()
    {
        InventoryPanel?.SetActive(true);
        FocusFirstButton(InventoryPanel);
    }

    public void CloseinvenoryPanel()
    {
        InventoryPanel?.SetActive(false);
        ClearFocus();
    }

    public void CloseLevelUpDialog()
    {
        PlayResultSound(0);
        LevelupDialog?.SetActive(false);
        ClearFocus();
    }

    public void OnBackPressed()
    {
    }

    public void initPlayer()
    {
    }

    // ---- life ----

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
            return;
        }

        var registry = GameobjectsContainers.Instance;
        if (registry is not null && totalplayer.Length > 0)
        {
            int chosen = ChosenTruck(totalplayer.Length);
            if (chosen != Prefs.GetInt(CurrentVehicleKey, 0))
            {
                Log.Warning($"CurrentVehicle {Prefs.GetInt(CurrentVehicleKey, 0)} names no truck; the first truck plays.");
            }

            registry.playerObject = totalplayer[chosen];
        }

        SelectedLevel = Constant.Selected_Level;
        Time.TimeScale = 1f;

        // A level index outside the list still gets a dialog to close, never an invisible freeze.
        int textIndex = Math.Clamp(Constant.Selected_Level, 0, Constant.Objectives.Count - 1);
        if (Objective.IsAlive())
        {
            Objective.Value = Constant.Objectives[textIndex];
        }

        Objectivedialog?.SetActive(true);
        Time.TimeScale = PausedTimeScale;
        FocusFirstButton(Objectivedialog);
    }

    protected override void Start()
    {
        CameraRef?.SetActive(true);
        SoundManager = GameObject.FindWithTag(Services.SoundManager.SoundTag);
        if (GameplayMusic.IsAlive() && GameplayMusic.GetComponent<AudioSource>() is { } music)
        {
            if (Constant.GetMusicStatus())
            {
                music.Stop();
            }
            else
            {
                music.Play();
            }
        }
    }

    protected override void Update()
    {
        ApplyFocus();
        ReadPlayerInput();
        RefreshCounts();
    }

    /// <summary>Keys, mouse and gamepad do what the on-screen buttons do; a press on the HUD never also fires (the UI keeps the pointer).</summary>
    private void ReadPlayerInput()
    {
        if (IsShown(PauseDialog))
        {
            if (Input.GetActionDown(InputAction.Pause) && !SettingsPanel.OwnsEscape)
            {
                OnResumePressed();
            }

            return;
        }

        if (IsShown(InventoryPanel) && (Input.GetActionDown(InputAction.Pause) || InventoryKeyDown()))
        {
            CloseinvenoryPanel();
            return;
        }

        if (IsDialogOpen)
        {
            ReleaseHeldFire();
            return;
        }

        if (Input.GetActionDown(InputAction.Pause))
        {
            ReleaseHeldFire();
            OnPausePressed();
            return;
        }

        if (InventoryKeyDown())
        {
            ReleaseHeldFire();
            OpenInventoryPanel();
            return;
        }

        bool bullets = Input.GetAction(InputAction.FireBullets);
        if (bullets != _bulletKeyHeld)
        {
            _bulletKeyHeld = bullets;
            if (bullets)
            {
                GetButtonDownShootBullet();
            }
            else
            {
                GetButtonUpShootBullet();
            }
        }

        bool missiles = Input.GetAction(InputAction.FireMissiles);
        if (missiles != _missileKeyHeld)
        {
            _missileKeyHeld = missiles;
            if (missiles)
            {
                GetButtonDownShootMissile();
            }
            else
            {
                GetButtonUpShootMissile();
            }
        }

        if (Input.GetActionDown(InputAction.Rocket))
        {
            OnRocketPressed();
        }

        if (Input.GetActionDown(InputAction.Shield))
        {
            OnShieldPressed();
        }
    }

    /// <summary>I, or up on the d-pad (which driving leaves free), opens and closes the inventory.</summary>
    private static bool InventoryKeyDown() => Input.GetKeyDown(Key.I) || Input.GetGamepadButtonDown(GamepadButton.DPadUp);

    private void ReleaseHeldFire()
    {
        if (_bulletKeyHeld)
        {
            _bulletKeyHeld = false;
            GetButtonUpShootBullet();
        }

        if (_missileKeyHeld)
        {
            _missileKeyHeld = false;
            GetButtonUpShootMissile();
        }
    }

    private void RefreshCounts()
    {
        var registry = GameobjectsContainers.Instance;
        if (registry is null)
        {
            return;
        }

        ShowKills(registry);
        SetCount(registry.bulletCountText, GameobjectsContainers.BulletCount, ref _shownBullets);
        SetCount(registry.missileCountText, GameobjectsContainers.MissileCount, ref _shownMissiles);
    }

    private void ShowKills(GameobjectsContainers registry) => SetCount(registry.totalkilltext, registry.enemiesKilled, ref _shownKills);

    // Formats only on change, so the per-frame refresh allocates nothing.
    private static void SetCount(Text? label, int value, ref int shown)
    {
        if (value == shown || !label.IsAlive())
        {
            return;
        }

        shown = value;
        label.Value = CountText.Of(value);
    }

    private static void SetFireFlag(bool bullets, bool held)
    {
        if (GameobjectsContainers.Instance is not { } registry)
        {
            return;
        }

        if (bullets)
        {
            registry.ShootBulletInputFlag = held;
        }
        else
        {
            registry.ShootMissileInputFlag = held;
        }
    }

    private static void TellPlayerTruck(string message)
    {
        if (GameobjectsContainers.Instance?.playerObject is { } player && player.IsAlive() && !player.IsTemplate)
        {
            player.SendMessage(message, null, SendMessageOptions.DontRequireReceiver);
        }
    }

    private void LeaveDialogs()
    {
        CameraRef?.SetActive(true);
        Time.TimeScale = 1f;
        PauseDialog?.SetActive(false);
    }

    private void PlayResultSound(int id)
    {
        if (SoundManager.IsAlive() && SoundManager.GetComponent<SoundManager>() is { } sounds)
        {
            sounds.PlaySound(id);
        }
    }

    private static bool IsShown(GameObject? dialog) => dialog.IsAlive() && dialog.ActiveSelf;

    /// <summary>
    /// The first button of a dialog that just opened takes the focus at the HUD's next update: the UI only
    /// lets a button laid out this frame keep the focus, and a dialog opened by a click is not laid out yet.
    /// </summary>
    private void FocusFirstButton(GameObject? dialog)
    {
        if (dialog.IsAlive() && dialog.GetComponentInChildren<Button>(includeInactive: true) is { } button)
        {
            _focusNext = button;
        }
    }

    private void ClearFocus()
    {
        _focusNext = null;
        UiSystem.Of(Runtime.Current).Focus(null);
    }

    private void ApplyFocus()
    {
        if (_focusNext is { } button)
        {
            _focusNext = null;
            if (button.IsAlive() && button.IsActiveAndEnabled)
            {
                UiSystem.Of(Runtime.Current).Focus(button);
            }
        }
    }
}
