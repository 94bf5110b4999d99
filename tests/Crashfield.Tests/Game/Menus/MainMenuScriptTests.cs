/*
 * Runs the main menu script without a display and checks how it starts up and how its buttons
 * change panels, switches, stored values and opened links. A test first seeds the in-memory store
 * and the static fields of Constant, then calls Build, which assembles the menu and steps the host
 * once. The seeding must come before Build, because the start-up code reads those values in that
 * step. After it the tests call the menu's handlers directly and read the results back from the
 * panels, the store, the click probe and the platform services. Constant and BackStack are static,
 * so Dispose restores or empties them for the next test.
 */
using Crashfield.Engine.Audio;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;

namespace Crashfield.Tests.Game.Menus;

public sealed class MainMenuScriptTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the store starts empty and a key
    /// exists only if the test or the menu wrote it.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessPlatformServices _platform = new(Path.GetTempPath());
    private readonly HeadlessHost _host;
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the static values
    /// from before the host exists and before a test changes them.
    /// </summary>
    private readonly bool _savedIsnext = Constant.Isnext;
    private readonly int _savedLevel = Constant.currentLevel;
    private readonly int _savedUnlock = Constant.NumberOfLeveUnlock;
    /// <summary>
    /// Null until Build assigns it, so a test must call Build before it touches the menu or the
    /// sound probe.
    /// </summary>
    private MainMenuScript _menu = null!;
    private SoundProbe _sound = null!;

    public MainMenuScriptTests()
    {
        // The platform services are kept in a field as well, because the link tests count what was
        // recorded in OpenedLinks.
        _host = new HeadlessHost(_store, platform: _platform);
        // An empty scene is enough here: loadGameplayScene needs a registered name to switch to,
        // not any content.
        SceneManager.Register("Loading", () => { });
    }

    public void Dispose()
    {
        _host.Dispose();
        Constant.Isnext = _savedIsnext;
        Constant.currentLevel = _savedLevel;
        Constant.NumberOfLeveUnlock = _savedUnlock;
        // The stack is static, so panels left on it by one test would still be on top in the next.
        BackStack.stack.Clear();
    }

    [Theory]
    [InlineData(false, true)] // first run: the help image shows and "key" is written
    [InlineData(true, false)]
    public void Start_ShowsTheHelpImageOnlyOnTheFirstRun(bool keyStored, bool helpShown)
    {
        // The stored value is 0, the same one the menu writes itself, so it is the presence of the
        // key that decides and not its value.
        if (keyStored)
        {
            _store.SetInt("key", 0);
        }

        Build();
        Assert.Equal(helpShown, _menu.LevelHelpImage!.ActiveSelf);
        Assert.True(_store.HasKey("key"));
        // The default of -1 tells a stored 0 apart from a missing key, which would otherwise both
        // read as 0.
        Assert.Equal(0, _store.GetInt("key", -1));
        Assert.False(_store.IsDirty); // saved at once
    }

    /// <summary>
    /// A stored 27 goes to currentLevel whole while the unlock count ends at 7; a stored 2 gives 2
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(27, 27, 7)]
    [InlineData(2, 2, 2)]
    [InlineData(1, 5, 5)] // 0 or 1 leave the boot values alone
    [InlineData(0, 5, 5)]
    public void Start_CopiesTheStoredLevelCounter_WhenAboveOne(int stored, int currentLevel, int unlock)
    {
        _store.SetInt("Level", stored);
        // 5 differs from every stored value in the table, so a field that was left alone can be
        // told from one that was copied.
        Constant.currentLevel = 5;
        Constant.NumberOfLeveUnlock = 5;
        Build();
        Assert.Equal(currentLevel, Constant.currentLevel);
        Assert.Equal(unlock, Constant.NumberOfLeveUnlock);
    }

    /// <summary>
    /// With Isnext set the menu skips its main panel and opens the trucks during start-up. The flag
    /// survives that and is cleared only by going back from the level panel, which also returns to
    /// the arenas.
    /// </summary>
    [Fact]
    public void Start_WithIsnext_OpensTruckSelectionWithOneClick_AndBackFromLevelsClearsIt()
    {
        Constant.Isnext = true;
        Build();
        Assert.False(_menu.MainMenu3D!.ActiveSelf);
        Assert.True(_menu.MonsterSelection!.ActiveSelf);
        Assert.Equal(1, _sound.Clicks);
        // Peek leaves the entry in place, so the back press below still finds its panel on the
        // stack.
        Assert.Same(_menu.Episode, BackStack.stack.Peek());

        _menu.GoToEnviromenetSelection();
        _menu.SelectEnvironment(1);
        _menu.OnBackPressed();
        Assert.False(Constant.Isnext);
        Assert.True(_menu.enviromentselection!.ActiveSelf);
        Assert.False(_menu.Episode!.ActiveSelf);
    }

    /// <summary>
    /// Isnext is not set here, so the test relies on the static being false, which is why Dispose
    /// puts the saved value back after the tests that change it.
    /// </summary>
    [Fact]
    public void Start_WithoutIsnext_StaysOnTheMainMenu_Silently()
    {
        Build();
        Assert.True(_menu.MainMenu3D!.ActiveSelf);
        Assert.False(_menu.MonsterSelection!.ActiveSelf);
        Assert.Equal(0, _sound.Clicks);
    }

    /// <summary>
    /// A stored 1 means switched off. Starting from 0, the presses store 1 and then 0 again, and
    /// the two faces swap each time.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void SoundSwitch_PressedTwice_ReturnsFacesAndStoredValue(int stored)
    {
        _store.SetInt("Sound", stored);
        Build();
        // Build leaves both faces active, so exactly one being active here proves that start-up
        // hid the other.
        var on = _menu.SoundON!.ActiveSelf;
        var off = _menu.SoundOff!.ActiveSelf;
        Assert.Equal(stored == 1, off); // the faces match the stored switch when the menu opens
        Assert.NotEqual(on, off);

        _menu.OnSoundPressed();
        Assert.Equal(1 - stored, _store.GetInt("Sound"));
        Assert.Equal(!on, _menu.SoundON.ActiveSelf);
        Assert.Equal(!off, _menu.SoundOff.ActiveSelf);

        _menu.OnSoundPressed();
        Assert.Equal(stored, _store.GetInt("Sound"));
        Assert.Equal(on, _menu.SoundON.ActiveSelf);
        Assert.Equal(off, _menu.SoundOff.ActiveSelf);
    }

    /// <summary>
    /// A stored 0 plays and a stored 1 is silent. From 1, the first press stores 0, starts the
    /// music and shows the on face; the second stores 1 and stops it again.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void MusicSwitch_PressedTwice_ReturnsFacesAndStoredValue_AndStopsOrRestartsTheMusic(int stored)
    {
        _store.SetInt("MenuMusic", stored);
        Build();
        var music = _menu.MenuMusic!.GetComponent<AudioSource>()!;
        Assert.Equal(stored == 0, music.IsPlaying);
        Assert.Equal(stored == 1, _menu.MusicOFF!.ActiveSelf);

        _menu.OnMusicPressed();
        Assert.Equal(1 - stored, _store.GetInt("MenuMusic"));
        Assert.Equal(stored == 1, music.IsPlaying);
        Assert.Equal(stored == 0, _menu.MusicOFF.ActiveSelf);
        Assert.Equal(stored == 1, _menu.MusicON!.ActiveSelf);

        _menu.OnMusicPressed();
        Assert.Equal(stored, _store.GetInt("MenuMusic"));
        Assert.Equal(stored == 0, music.IsPlaying);
        Assert.Equal(stored == 1, _menu.MusicOFF.ActiveSelf);
    }

    /// <summary>
    /// One continuous walk through the panels: each step starts from the state the step before it
    /// left, so reordering the calls changes what the later checks mean.
    /// </summary>
    [Fact]
    public void PanelFlow_FollowsTheTable()
    {
        Build();
        _menu.Play();
        Assert.True(_menu.MonsterSelection!.ActiveSelf);
        _menu.backMonsterSelectionToMAin();
        Assert.True(_menu.MainMenu3D!.ActiveSelf);
        Assert.False(_menu.MonsterSelection.ActiveSelf);

        _menu.Play();
        _menu.GoToEnviromenetSelection();
        Assert.True(_menu.enviromentselection!.ActiveSelf);
        // The vehicles object is hidden along with the truck panel and must return with it, or the
        // trucks would be missing after going back.
        Assert.False(_menu.vs!.vehicles!.ActiveSelf);
        _menu.BAckFromEnviromenetSelection();
        Assert.True(_menu.MonsterSelection.ActiveSelf);
        Assert.True(_menu.vs.vehicles.ActiveSelf);

        // Straight to the levels: the stored arena stays as it was.
        _menu.GoToLevelSelection();
        Assert.True(_menu.Episode!.ActiveSelf);
        Assert.False(_store.HasKey("SelectedEnvironment"));
        // The levels were opened from the truck panel, yet going back leads to the arenas.
        _menu.OnBackPressed();
        Assert.True(_menu.enviromentselection.ActiveSelf);
        _menu.SelectEnvironment(2);
        Assert.Equal(2, _store.GetInt("SelectedEnvironment"));
        Assert.True(_menu.Episode.ActiveSelf);
        Assert.False(_menu.enviromentselection.ActiveSelf);
    }

    [Fact]
    public void LoadGameplayScene_EmptiesTheBackStack_AndGoesThroughLoading()
    {
        Build();
        _menu.Play();
        // Isnext and the coins get values that differ from the expected ones, so the checks below
        // can only pass if the call resets them.
        Constant.Isnext = true;
        Constant.LevelBaseCoins = 9;
        _menu.loadGameplayScene();
        Assert.Empty(BackStack.stack);
        Assert.False(Constant.Isnext);
        Assert.Equal(0, Constant.LevelBaseCoins);
        Assert.Equal("GamePlayNew", Constant.CurrentScene);
        // The scene change shows after a step: CurrentScene already names the gameplay scene while
        // the active one is the loading scene.
        _host.Step();
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Both links get the same address, so either two are opened or none. The click count is 2 in
    /// every case, so a refused link still clicks.
    /// </summary>
    [Theory]
    [InlineData("https://crashfield.games/privacy", true)]
    [InlineData("http://crashfield.games/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Links_AreOpenedOnlyWhenHttpOrHttps(string url, bool opened)
    {
        Build();
        _menu.PrivacyPolicyUrl = url;
        _menu.DeveloperPage = url;
        _menu.PrivacyPolicy();
        _menu.MoregamesPressed();
        Assert.Equal(opened ? 2 : 0, _platform.OpenedLinks.Count);
        Assert.Equal(2, _sound.Clicks);
    }

    [Fact]
    public void RateUs_OpensTheStorePageOfThisApplication()
    {
        Build();
        _menu.RateUs();
        // Assert.Single returns the one recorded link and fails if there are none or several.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, _menu.StorePageFormat, ApplicationInfo.Identifier), Assert.Single(_platform.OpenedLinks));
    }

    [Fact]
    public void CloseLevelUpDialog_ClicksAndHides()
    {
        Build();
        // Build leaves the dialog hidden, so it is shown first to give the close something to do.
        _menu.LevelupDialog!.SetActive(true);
        _menu.CloseLevelUpDialog();
        Assert.False(_menu.LevelupDialog.ActiveSelf);
        Assert.Equal(1, _sound.Clicks);
    }

    /// <summary>
    /// Builds the smallest menu that start-up can run against, then runs it. The sound probe is
    /// created first so that a click made during start-up is already counted.
    /// </summary>
    private void Build()
    {
        _sound = SoundProbe.Create(_host);
        var root = new GameObject("Menu");
        // Makes a child of the menu root in the given state. The switch faces are passed as
        // active, on and off alike, so that start-up has to choose between them.
        GameObject Panel(string name, bool active)
        {
            var go = new GameObject(name, root.Transform);
            go.SetActive(active);
            return go;
        }

        _menu = root.AddComponent<MainMenuScript>();
        _menu.MainMenu3D = Panel("Main", true);
        _menu.MonsterSelection = Panel("Trucks", false);
        _menu.enviromentselection = Panel("Arenas", false);
        _menu.Episode = Panel("Levels", false);
        _menu.LevelupDialog = Panel("LevelUp", false);
        _menu.LevelHelpImage = Panel("Help", false);
        _menu.SoundON = Panel("SoundOn", true);
        _menu.SoundOff = Panel("SoundOff", true);
        _menu.MusicON = Panel("MusicOn", true);
        _menu.MusicOFF = Panel("MusicOff", true);
        _menu.MenuMusic = Panel("Music", true);
        var music = _menu.MenuMusic.AddComponent<AudioSource>();
        music.Clip = new AudioClip("Music", new short[4410]);
        music.Loop = true;
        // With PlayOnAwake off, the music can only be playing because the menu started it; looping
        // keeps the short clip from ending on its own.
        music.PlayOnAwake = false;
        var vehicles = Panel("Vehicles", true);
        _menu.vs = vehicles.AddComponent<vehicleSelection>();
        // The component points at the very object it sits on, so hiding the vehicles deactivates
        // its own object too.
        _menu.vs.vehicles = vehicles;
        // Start-up runs in this step, so every reference must be assigned above it.
        _host.Step();
    }
}
