using Crashfield.Engine.Audio;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>
/// The main menu's controller: switches its panels in answer to the buttons, runs the sound and music switches, opens
/// the store, developer and privacy-policy pages and starts a level through the loading scene.
/// </summary>
public class MainMenuScript : Behaviour
{
    private const string HelpShownKey = "key";

    public vehicleSelection? vs;

    /// <summary>The main-menu group; hidden while another panel is open.</summary>
    public GameObject? MainMenu3D;

    public GameObject? MonsterSelection;

    public GameObject? enviromentselection;

    /// <summary>The level-selection panel.</summary>
    public GameObject? Episode;

    public GameObject? LevelupDialog;

    public GameObject? LevelHelpImage;

    /// <summary>Carries the audio source that plays the menu music.</summary>
    public GameObject? MenuMusic;

    public GameObject? SoundON;

    public GameObject? SoundOff;

    public GameObject? MusicON;

    public GameObject? MusicOFF;

    /// <summary>The object tagged "Sound" (the sound manager), found at start.</summary>
    public GameObject? SoundManager;

    /// <summary>The store page of this game; {0} becomes the application identifier.</summary>
    public string StorePageFormat = "https://play.google.com/store/apps/details?id={0}";

    public string DeveloperPage = "https://play.google.com/store/apps/developer?id=Crashfield+Games";

    public string PrivacyPolicyUrl = "https://crashfield.games/privacy-policy";

    public void Play()
    {
        Click();
        if (Episode is not null)
        {
            BackStack.stack.Push(Episode);
        }

        MainMenu3D?.SetActive(false);
        MonsterSelection?.SetActive(true);
    }

    public void backMonsterSelectionToMAin()
    {
        MainMenu3D?.SetActive(true);
        MonsterSelection?.SetActive(false);
    }

    public void GoToEnviromenetSelection()
    {
        vs?.GoToGameplay();
        enviromentselection?.SetActive(true);
        MonsterSelection?.SetActive(false);
    }

    public void GoToLevelSelection()
    {
        vs?.GoToGameplay();
        if (Episode is not null)
        {
            BackStack.stack.Push(Episode);
        }

        Episode?.SetActive(true);
        MainMenu3D?.SetActive(false);
        MonsterSelection?.SetActive(false);
    }

    public void BAckFromEnviromenetSelection()
    {
        enviromentselection?.SetActive(false);
        MonsterSelection?.SetActive(true);
        vs?.vehicles?.SetActive(true);
    }

    public void SelectEnvironment(int i)
    {
        PlayerPrefsHandler.SelectedEnvironment = i;
        enviromentselection?.SetActive(false);
        Episode?.SetActive(true);
        Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void OnBackPressed()
    {
        Episode?.SetActive(false);
        Click();
        enviromentselection?.SetActive(true);
        Constant.Isnext = false;
    }

    /// <summary>Starts the stored level of the stored arena with the stored truck, through the loading scene.</summary>
    public void loadGameplayScene()
    {
        BackStack.stack.Clear();
        Constant.Isnext = false;
        Constant.LevelBaseCoins = 0;
        Constant.CurrentScene = Constant.GameplayScreen;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    public void CloseLevelUpDialog()
    {
        Click();
        LevelupDialog?.SetActive(false);
    }

    public void OnSoundPressed()
    {
        var off = Constant.GetSoundStatus();
        SoundOff?.SetActive(!off);
        SoundON?.SetActive(off);
        Constant.SetSoundStatus(!off);
    }

    public void OnMusicPressed()
    {
        var off = Constant.GetMusicStatus();
        MusicOFF?.SetActive(!off);
        MusicON?.SetActive(off);
        Constant.SetMusicStatus(!off);
        var source = MenuMusic?.GetComponent<AudioSource>();
        if (off)
        {
            source?.Play();
        }
        else
        {
            source?.Stop();
        }
    }

    public void RateUs()
    {
        Click();
        Application.OpenUrl(string.Format(System.Globalization.CultureInfo.InvariantCulture, StorePageFormat, Application.Identifier));
    }

    public void MoregamesPressed()
    {
        Click();
        Application.OpenUrl(DeveloperPage);
    }

    public void PrivacyPolicy()
    {
        Click();
        Application.OpenUrl(PrivacyPolicyUrl);
    }

    protected override void Start()
    {
        if (!Prefs.HasKey(HelpShownKey))
        {
            Prefs.SetInt(HelpShownKey, 0);
            LevelHelpImage?.SetActive(true);
            Prefs.Save();
        }
        else
        {
            LevelHelpImage?.SetActive(false);
        }

        SoundManager = GameObject.FindWithTag(Services.SoundManager.SoundTag);
        if (Constant.Isnext)
        {
            Play();
        }

        var counter = Prefs.GetInt(Constant.level, 0);
        if (counter > 1)
        {
            Constant.currentLevel = counter;
            Constant.NumberOfLeveUnlock = counter % 10;
        }

        ShowStoredSwitches();
    }

    /// <summary>The switch faces and the menu music follow what is stored, so the menu never shows a stale switch.</summary>
    private void ShowStoredSwitches()
    {
        var soundOff = Constant.GetSoundStatus();
        SoundOff?.SetActive(soundOff);
        SoundON?.SetActive(!soundOff);
        var musicOff = Constant.GetMusicStatus();
        MusicOFF?.SetActive(musicOff);
        MusicON?.SetActive(!musicOff);
        var source = MenuMusic?.GetComponent<AudioSource>();
        if (source is null)
        {
            return;
        }

        if (musicOff)
        {
            source.Stop();
        }
        else if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    private void Click() => MenuSounds.Click(SoundManager);
}
