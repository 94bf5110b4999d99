/*
 * Covers the rules that lock and unlock arenas and levels in the menus, from the saved unlock
 * counts to the buttons a player can press. The panel tests build a small inactive panel by hand,
 * write progress to the store and then activate it, because the handlers work out their locks when
 * the panel is enabled. The two button controllers are tested apart from that, driven by static
 * values on Constant rather than by the store. Those statics outlive a host, so their earlier
 * values are kept in fields and put back in Dispose.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;

namespace Crashfield.Tests.Game.Menus;

public sealed class LevelSelectionTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessHost _host;
    private readonly int _savedLevel = Constant.currentLevel;
    private readonly int _savedUnlock = Constant.NumberOfLeveUnlock;
    private readonly int _savedSelected = Constant.Selected_Level;
    private int _loads;

    public LevelSelectionTests()
    {
        _host = new HeadlessHost(_store);
        // The "Loading" scene builds nothing and counts how often it is loaded, which shows
        // whether a press started one level or several.
        SceneManager.Register("Loading", () => _loads++);
    }

    public void Dispose()
    {
        _host.Dispose();
        Constant.currentLevel = _savedLevel;
        Constant.NumberOfLeveUnlock = _savedUnlock;
        Constant.Selected_Level = _savedSelected;
        // BackStack.stack is static as well, so whatever a test left on it would reach the next
        // one.
        BackStack.stack.Clear();
    }

    /// <summary>
    /// An arena opens at three unlocked levels in the one before it, whether or not that one is
    /// open itself: with counts 1 and 3, arena 1 stays locked while arena 2 opens.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, false)] // fresh install: arena 0 only
    [InlineData(2, 1, false, false)]
    [InlineData(3, 1, true, false)] // two levels of arena 0 completed
    [InlineData(20, 1, true, false)] // progress in arena 0 alone never opens arena 2
    [InlineData(3, 3, true, true)]
    [InlineData(1, 3, false, true)]
    public void ArenaLocks_OpenAtThreeUnlockedLevelsOfThePreviousArena(int unlocked0, int unlocked1, bool arena1, bool arena2)
    {
        _store.SetInt("UnlockLevelWRTEnv0", unlocked0);
        _store.SetInt("UnlockLevelWRTEnv1", unlocked1);
        var (panel, handler) = ArenaPanel();
        panel.SetActive(true);
        Assert.True(handler.environmentSelectionBtns[0]!.Interactable);
        Assert.Equal(arena1, handler.environmentSelectionBtns[1]!.Interactable);
        Assert.Equal(arena2, handler.environmentSelectionBtns[2]!.Interactable);
        // Arena 0 has no lock image, so lockImages is shifted by one: index 0 belongs to arena 1.
        Assert.Equal(!arena1, handler.lockImages[0]!.ActiveSelf);
        Assert.Equal(!arena2, handler.lockImages[1]!.ActiveSelf);
    }

    [Fact]
    public void ArenaLocks_AreWorkedOutAgainEachTimeThePanelOpens()
    {
        var (panel, handler) = ArenaPanel();
        panel.SetActive(true);
        Assert.False(handler.environmentSelectionBtns[1]!.Interactable);
        panel.SetActive(false);
        // Progress changes while the panel is closed, so the reopened panel has to read the store
        // again.
        _store.SetInt("UnlockLevelWRTEnv0", 3);
        panel.SetActive(true);
        Assert.True(handler.environmentSelectionBtns[1]!.Interactable);
    }

    [Theory]
    [InlineData(1, 1)] // fresh install: level 0 only
    [InlineData(3, 3)]
    [InlineData(20, 20)]
    [InlineData(21, 20)] // all twenty completed: still exactly twenty
    [InlineData(40, 20)]
    public void LevelButtons_UpToTheUnlockedCount_ArePressable(int unlocked, int pressable)
    {
        _store.SetInt("SelectedEnvironment", 1);
        _store.SetInt("UnlockLevelWRTEnv1", unlocked);
        var (panel, handler) = LevelPanel(20);
        panel.SetActive(true);
        Assert.Equal(pressable, handler.levelButtons.Count(b => b!.Interactable));
        Assert.True(handler.levelButtons[0]!.Interactable);
        Assert.Equal(pressable == 20, handler.levelButtons[19]!.Interactable);
    }

    [Fact]
    public void MaxUnlockedLevel_AboveTwenty_IsLoweredToTwentyOnTheFirstEnable()
    {
        var (panel, handler) = LevelPanel(25);
        Assert.Equal(25, handler.maxUnlockedLevel);
        panel.SetActive(true);
        Assert.Equal(20, handler.maxUnlockedLevel);
    }

    [Fact]
    public void LevelButton_AfterReEnteringThePanelAndChangingArena_StartsOneLevelPerPress()
    {
        _store.SetInt("UnlockLevelWRTEnv0", 5);
        _store.SetInt("UnlockLevelWRTEnv2", 5);
        var (panel, handler) = LevelPanel(20);
        // The loop leaves arena 2 selected (visits 0 and 2 pick it, visit 1 picks 0), and the
        // panel has been enabled four times by the time of the press. A click listener added at
        // each enable would then fire more than once.
        for (var visit = 0; visit < 3; visit++)
        {
            panel.SetActive(true);
            panel.SetActive(false);
            _store.SetInt("SelectedEnvironment", visit % 2 == 0 ? 2 : 0);
        }

        panel.SetActive(true);
        using var log = Log.Capture();
        handler.levelButtons[3]!.OnClick.Invoke();
        _host.Step();
        Assert.Equal(1, log.Count("3 yaha ayya3"));
        Assert.Equal(3, _store.GetInt("SelectedLevelWRTEnv" + _store.GetInt("SelectedEnvironment")));
        Assert.Equal(1, _loads);
    }

    [Fact]
    public void LevelButtonController_PressStoresItsLevel_AndClicks()
    {
        var sound = SoundProbe.Create(_host);
        var go = new GameObject("Level 7");
        var button = go.AddComponent<Button>();
        // The button starts locked so that the controller turning it on shows. Level 7 stays
        // locked at currentLevel 6 and opens at 7.
        button.Interactable = false;
        var controller = go.AddComponent<LevelButtonController>();
        controller.level = 7;
        Constant.currentLevel = 6;
        _host.Step();
        Assert.False(button.Interactable);
        Constant.currentLevel = 7;
        controller.refreshLevel();
        Assert.True(button.Interactable);
        Constant.currentLevel = 1;
        controller.refreshLevel();
        Assert.True(button.Interactable); // it never locks a button

        controller.OnPlayPressed();
        Assert.Equal(7, Constant.Selected_Level);
        Assert.Equal(1, sound.Clicks);

        // With IsSmallLevel off the press stores nothing, so Selected_Level keeps the 7 from
        // before instead of 9.
        controller.IsSmallLevel = false;
        controller.level = 9;
        controller.OnPlayPressed();
        Assert.Equal(7, Constant.Selected_Level);
    }

    /// <summary>
    /// A small lock shows while currentLevel is below its level; medium and high locks compare the
    /// unlock counter with the level and hide at higher currentLevel values. In the last row small
    /// alone would show (4 is below 5), but medium hides it because 9 is not below 5.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 5, 1, 1, true)] // the medium example: shown
    [InlineData(false, true, false, 5, 22, 1, false)] // with currentLevel 22 hidden
    [InlineData(false, true, false, 5, 1, 5, false)]
    [InlineData(true, false, false, 5, 4, 9, true)]
    [InlineData(true, false, false, 5, 5, 0, false)]
    [InlineData(false, false, true, 5, 22, 3, true)] // high below 30 compares the unlock counter
    [InlineData(false, false, true, 5, 31, 0, false)]
    [InlineData(true, true, false, 5, 4, 9, false)] // several rules: the last one wins
    public void LockedButton_Rules(bool small, bool medium, bool high, int level, int currentLevel, int unlock, bool shown)
    {
        Constant.currentLevel = currentLevel;
        Constant.NumberOfLeveUnlock = unlock;
        var lockObject = new GameObject("Lock");
        var controller = lockObject.AddComponent<LockedButtonController>();
        controller.level = level;
        controller.IsSmallLevel = small;
        controller.IsMediumLevel = medium;
        controller.IsHighLevel = high;
        _host.Step();
        Assert.Equal(level, controller.LevelNumber);
        Assert.Equal(shown, lockObject.ActiveSelf);
    }

    /// <summary>
    /// A press moves level 5 to 15 on a medium lock above currentLevel 10, and to 25 on a high lock
    /// above 20; at exactly 10 or 20 it stays 5.
    /// </summary>
    [Theory]
    [InlineData(true, false, 11, 15)]
    [InlineData(true, false, 10, 5)]
    [InlineData(false, true, 21, 25)]
    [InlineData(false, true, 20, 5)]
    [InlineData(true, true, 25, 15)] // medium re-targets first, so high no longer applies
    public void LockedButton_Press_RetargetsOnce(bool medium, bool high, int currentLevel, int expected)
    {
        Constant.currentLevel = currentLevel;
        var controller = new GameObject("Lock").AddComponent<LockedButtonController>();
        controller.level = 5;
        controller.IsMediumLevel = medium;
        controller.IsHighLevel = high;
        _host.Step();
        controller.OnLockedPressed();
        // A second press must change nothing: a target of 15 may not move on to 25.
        controller.OnLockedPressed();
        Assert.Equal(expected, controller.level);
        controller.UnlockLevel();
        Assert.False(controller.GameObject.ActiveSelf);
    }

    private (GameObject Panel, enviromentselectionhandler Handler) ArenaPanel()
    {
        var panel = new GameObject("Arenas");
        // Inactive before the handler is added, so that enabling it later finds its arrays filled.
        panel.SetActive(false);
        var handler = panel.AddComponent<enviromentselectionhandler>();
        handler.levelsCountTExt = new Text?[3];
        handler.environmentSelectionBtns = Enumerable.Range(0, 3).Select(i => new GameObject($"Arena {i}", panel.Transform).AddComponent<Button>()).ToArray<Button?>();
        handler.lockImages = Enumerable.Range(0, 2).Select(i => new GameObject($"Lock {i}", panel.Transform)).ToArray<GameObject?>();
        return (panel, handler);
    }

    private (GameObject Panel, ButtonsLevelHandler Handler) LevelPanel(int max)
    {
        var menu = new GameObject("Menu").AddComponent<MainMenuScript>();
        _store.SetInt("key", 0);
        var panel = new GameObject("Levels");
        panel.SetActive(false);
        var handler = panel.AddComponent<ButtonsLevelHandler>();
        handler.menu = menu;
        handler.maxUnlockedLevel = max;
        handler.levelButtons = Enumerable.Range(0, 20).Select(i => new GameObject($"Level {i}", panel.Transform).AddComponent<Button>()).ToArray<Button?>();
        // The menu gets its first frame while the panel is still inactive, before a test enables
        // it.
        _host.Step();
        return (panel, handler);
    }
}
