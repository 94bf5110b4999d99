/*
 * Drives a booted game through its HUD and checks what the dialogs, buttons and keys do to the
 * store, the time scale, the input flags and the loaded scenes. A case boots the fixture, plays an
 * arena and level, then presses keys, moves the pointer or calls the HUD's handlers directly, and
 * runs frames so that the effect can arrive before it is checked. The objective, pause and result
 * dialogs share one global time scale: 1e-4 while the objective or pause dialog is open, 1 when
 * play goes on or a win is shown.
 */
using System.Numerics;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Play;

namespace Crashfield.Tests.Game.Play;

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a case starts with its own
    /// fixture and Dispose ends it.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The level played stays 0 while selectedLevel varies, so the text must follow selectedLevel.
    /// Values outside the list take the text of the nearest end: 25 reads like 19 and -3 reads like
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Destroy your opponents With Powerfull Rockets")]
    [InlineData(9, "Do or Die, eliminate your five Boss Enemies for survive ")]
    [InlineData(19, "Do or Die, eliminate your opponent for survive")]
    [InlineData(25, "Do or Die, eliminate your opponent for survive")] // out of the list: still a dialog to close
    [InlineData(-3, "Destroy your opponents With Powerfull Rockets")]
    public void TheSceneOpensOnTheObjective_FrozenUntilItCloses(int selectedLevel, string text)
    {
        _game.Boot().Play(0, 0, selectedLevel);
        Assert.True(_game.Hud.Objectivedialog!.ActiveSelf);
        Assert.Equal(text, _game.Hud.Objective!.Value);
        Assert.Equal(1e-4f, Time.TimeScale);

        _game.Press(Key.Enter); // the play button has the focus
        Assert.False(_game.Hud.Objectivedialog.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Progress moves only when level + 1 equals the unlocked count. Level 2 with 3 unlocked gives
    /// 4 unlocked and 3 completed; level 0 with 5 unlocked leaves both numbers alone, yet the 2000
    /// coins are paid in each row.
    /// </summary>
    [Theory]
    // level won, unlocked before, completed before, rate-us done -> unlocked after, completed after, rate-us shown
    [InlineData(2, 3, 2, false, 4, 3, true)]
    [InlineData(2, 3, 2, true, 4, 3, false)]
    [InlineData(0, 5, 4, false, 5, 4, false)] // replaying an old level: coins only
    [InlineData(0, 1, 0, false, 2, 1, false)]
    public void Winning_PaysAndUnlocksTheNextLevelOnlyFromTheFurthestOne(int level, int unlocked, int completed, bool rated,
        int unlockedAfter, int completedAfter, bool rateUsShown)
    {
        _game.WithEveryLevel().Boot();
        // The row's progress is written after WithEveryLevel and Boot, so these values are the
        // ones in force when the level is won.
        _game.Store.SetInt("UnlockLevelWRTEnv0", unlocked);
        _game.Store.SetInt("LevelsCompleted", completed);
        Constant.SetRateUsStatus(rated);
        // Read before the win, because the reward is checked as a difference and not as a total.
        int coins = _game.Store.GetInt("Coins");
        _game.Play(0, level, selectedLevel: level);
        _game.Start();

        _game.Hud.ShowLevelCompleteDialog();

        Assert.Equal(coins + 2000, _game.Store.GetInt("Coins"));
        Assert.Equal(unlockedAfter, _game.Store.GetInt("UnlockLevelWRTEnv0"));
        Assert.Equal(completedAfter, _game.Store.GetInt("LevelsCompleted"));
        Assert.Equal(rateUsShown, _game.Hud.rateUs!.ActiveSelf);
        Assert.True(_game.Hud.LevelComplete!.ActiveSelf);
        Assert.False(_game.Hud.CameraRef!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PauseThenHome_OpensTheMainMenuAtNormalSpeedThroughLoading()
    {
        _game.Boot().Play(0, 0).Start();
        _game.Press(Key.Escape);
        Assert.True(_game.Hud.PauseDialog!.ActiveSelf);
        Assert.Equal(1e-4f, Time.TimeScale);

        _game.Hud.OnHomePressed();
        Assert.True(_game.RunUntilScene(Constant.HomeScreen));
        Assert.Equal(1f, Time.TimeScale);
        // SkipWhile drops the scenes loaded during boot and Skip(1) drops the gameplay scene
        // itself, which leaves only the way home: loading first, then the menu.
        Assert.Equal(new[] { Constant.LoadingScreen, Constant.HomeScreen }, _game.ScenesLoaded.SkipWhile(s => s != Constant.GameplayScreen).Skip(1));
    }

    [Fact]
    public void PauseFreezesPlay_AndEscapeResumes()
    {
        _game.Boot().Play(0, 0).Start();
        _game.Press(Key.Escape);
        var truck = _game.Registry.playerObject!.Transform;
        // Taken once, after the pause has begun; both distances below are measured from this
        // point.
        var at = truck.Position;
        _game.Input.Hold(Key.W);
        _game.Host.RunSeconds(1f);
        // The paused time scale is 1e-4 and not zero, so the truck is allowed a centimetre of
        // drift instead of none.
        Assert.True(Vector3.Distance(at, truck.Position) < 0.01f, "nothing moves while paused");
        // The throttle is let go before play resumes, so the later movement comes only from the
        // second hold.
        _game.Input.Release(Key.W);
        _game.Press(Key.Escape);
        Assert.False(_game.Hud.PauseDialog!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        _game.Input.Hold(Key.W);
        _game.Host.RunSeconds(1f);
        _game.Input.Release(Key.W);
        Assert.True(Vector3.Distance(at, truck.Position) > 1f, "the throttle drives the truck once play resumes");
    }

    /// <summary>
    /// Next raises the stored level of arena 1 from 0 to 1 but leaves Constant.Selected_Level at 0.
    /// The objective text follows the latter, so the new level still opens with the first text.
    /// </summary>
    [Fact]
    public void Next_PlaysTheNextLevel_KeepingSelectedLevel()
    {
        _game.WithEveryLevel().Boot().Play(1, 0, selectedLevel: 0).Start();
        Constant.CurrentScene = Constant.GameplayScreen;
        _game.Hud.ShowLevelCompleteDialog();
        _game.Hud.OnNextPressed();
        // Four frames must be enough to pass through loading and be back in the gameplay scene.
        _game.Host.RunFrames(4);
        Assert.Equal(1, _game.Store.GetInt("SelectedLevelWRTEnv1"));
        Assert.Equal(0, Constant.Selected_Level);
        Assert.True(Constant.Isnext);
        Assert.Equal(Constant.GameplayScreen, _game.ActiveScene);
        Assert.Equal("Destroy your opponents With Powerfull Rockets", _game.Hud.Objective!.Value);
    }

    /// <summary>
    /// Levels count from 0, so 19 is the twentieth. From there arena 0 leads to 1 and arena 1 to 2,
    /// while arena 2 has no successor and keeps its number.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "GamePlayNew")] // the next arena's first level
    [InlineData(1, 2, "GamePlayNew")]
    [InlineData(2, 2, "MainMenu")] // after the very last level: home
    public void NextAfterTheTwentiethLevel_NeverBuildsALevelOutsideTheList(int arena, int arenaAfter, string scene)
    {
        _game.WithEveryLevel().Boot().Play(arena, 19).Start();
        Constant.CurrentScene = Constant.GameplayScreen;
        _game.Hud.OnNextPressed();
        // The scene column only chooses what to wait for: rows that go on to another arena stop at
        // the loading screen, where the new selection must already be stored.
        Assert.True(_game.RunUntilScene(scene == "MainMenu" ? Constant.HomeScreen : Constant.LoadingScreen));
        Assert.Equal(arenaAfter, _game.Store.GetInt("SelectedEnvironment"));
        Assert.InRange(_game.Store.GetInt("SelectedLevelWRTEnv" + arenaAfter), 0, 19);
    }

    [Fact]
    public void BulletButton_HeldSetsTheFlag_ReleasedClearsIt_AndAClickOnItNeverAlsoFires()
    {
        _game.Boot().Play(0, 0).Start();
        var button = _game.Registry.bulletShootingButton!.GetComponent<RectTransform>()!;
        // The pointer is placed from the button's laid-out rectangle, so the test goes through the
        // real hit test and keeps working if the layout moves.
        _game.Input.MovePointer(button.ScreenRect.Center);
        _game.Input.Hold(PointerButton.Left);
        _game.Host.RunFrames(2);
        Assert.True(_game.Registry.ShootBulletInputFlag);
        // The left button is still down here, so the HUD flag is set while the general fire action
        // has to stay false for the same press.
        Assert.False(Crashfield.Engine.Input.Input.GetAction(InputAction.FireBullets), "the press belongs to the HUD");
        _game.Input.Release(PointerButton.Left);
        _game.Host.RunFrames(2);
        Assert.False(_game.Registry.ShootBulletInputFlag);

        // A press on another HUD button (pause) does not fire either.
        var pause = EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == "Pause Button").GetComponent<RectTransform>()!;
        _game.Input.MovePointer(pause.ScreenRect.Center);
        _game.Input.Hold(PointerButton.Left);
        _game.Host.RunFrames(1);
        Assert.False(_game.Registry.ShootBulletInputFlag);
        _game.Input.Release(PointerButton.Left);
        _game.Host.RunFrames(1);
        // Looked at only after the release and one more frame, when the click is complete.
        Assert.True(_game.Hud.PauseDialog!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.J, true)]
    [InlineData(Key.K, false)]
    public void HeldFireKeys_SetTheFlagsUntilReleased(Key key, bool bullets)
    {
        _game.Boot().Play(0, 0).Start();
        // A local function, so that the flag is read afresh at each check; a value stored once
        // would still show the state before the key was pressed.
        bool Flag() => bullets ? _game.Registry.ShootBulletInputFlag : _game.Registry.ShootMissileInputFlag;
        _game.Input.Hold(key);
        _game.Host.RunFrames(10);
        Assert.True(Flag());
        _game.Input.Release(key);
        _game.Host.RunFrames(1);
        Assert.False(Flag());
    }

    /// <summary>
    /// Failing takes control away and sets the failed flag; reviving must undo both, or the later
    /// win could not be reached.
    /// </summary>
    [Fact]
    public void Failed_TheWreckTakesNoInput_ReviveGivesItBack_AndTheLevelCanStillBeWon()
    {
        _game.Boot().Play(0, 0).Start();
        var truck = _game.Registry.Player_CarController!;
        _game.Hud.ShowFailedDialog();
        Assert.True(_game.Hud.LevelFail!.ActiveSelf);
        Assert.False(truck.CanControl);
        Assert.True(_game.Registry.isLevelFailedCalledFlag);

        _game.Hud.OnReviveOfferPressed(); // no ads service here: the reward comes straight away
        Assert.Equal(4, DataContainerZentrik.currentRewardedAdId);
        Assert.False(_game.Hud.LevelFail.ActiveSelf);
        Assert.True(truck.CanControl);
        Assert.False(_game.Registry.isLevelFailedCalledFlag);
        // The camera is checked only after 0.6 s of running, not straight after the revive.
        _game.Host.RunSeconds(0.6f);
        Assert.True(_game.Hud.CameraRef!.ActiveSelf);

        // With the target lowered to 1, a single kill is enough to show that the earlier failure
        // no longer stands in the way of a win.
        _game.Registry.totalEnimiesToKill = 1;
        _game.Hud.EnemyKilled();
        Assert.True(_game.Hud.LevelComplete!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.I)]
    [InlineData(Key.Escape)]
    public void InventoryKey_OpensTheInventory_AndItOrEscapeClosesIt(Key close)
    {
        _game.Boot().Play(0, 0).Start();
        _game.Press(Key.I);
        Assert.True(_game.Hud.InventoryPanel!.ActiveSelf);
        var texts = new List<Text>();
        _game.Hud.InventoryPanel.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == "Bullets: 10");
        _game.Press(close);
        Assert.False(_game.Hud.InventoryPanel.ActiveSelf);
        // Escape also opens the pause dialog during play, so this makes sure that one key press
        // closes the inventory and does nothing more.
        Assert.False(_game.Hud.PauseDialog!.ActiveSelf);
    }

    /// <summary>
    /// Both answers store the rated status, which keeps the prompt away on later wins; only rating
    /// opens a store link.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RateUs_RatingOrLater_HidesThePromptForGood(bool rate)
    {
        // Level 2 is used because winning it brings up the prompt as long as the status is not yet
        // set.
        _game.WithEveryLevel().Boot().Play(0, 2, selectedLevel: 2).Start();
        _game.Hud.ShowLevelCompleteDialog();
        Assert.True(_game.Hud.rateUs!.ActiveSelf);
        if (rate)
        {
            _game.Hud.RateUs();
        }
        else
        {
            _game.Hud.RateUsLater();
        }

        Assert.False(_game.Hud.rateUs.ActiveSelf);
        Assert.True(Constant.GetRateUsStatus());
        // The headless platform records links instead of opening them, so they can be counted: 1
        // after rating, 0 after later.
        var links = ((Crashfield.Engine.Platform.HeadlessPlatformServices)_game.Host.Runtime.Platform).OpenedLinks;
        Assert.Equal(rate ? 1 : 0, links.Count(l => l.StartsWith("https://play.google.com/store/apps/details?id=", StringComparison.Ordinal)));
    }

    [Fact]
    public void Restart_ReloadsTheLevelThroughLoading()
    {
        _game.Boot().Play(0, 0).Start();
        _game.Hud.OnPausePressed();
        _game.Hud.OnRestartPressed();
        _game.Host.RunFrames(4);
        Assert.Equal(Constant.GameplayScreen, _game.ActiveScene);
        // Only the last three loads are compared, so the scenes that boot went through do not
        // matter.
        Assert.Equal(new[] { Constant.GameplayScreen, Constant.LoadingScreen, Constant.GameplayScreen }, _game.ScenesLoaded.TakeLast(3));
        // The objective dialog is open again, which shows that the level was loaded anew and not
        // merely resumed.
        Assert.True(_game.Hud.Objectivedialog!.ActiveSelf);
    }

    /// <summary>
    /// The focus starts on next, so two steps to the right reach home; arriving at the home scene
    /// proves that Enter pressed that button and not a neighbour.
    /// </summary>
    [Fact]
    public void DialogButtons_AreReachedWithTheKeyboard()
    {
        _game.Boot().Play(0, 0).Start();
        _game.Hud.ShowLevelCompleteDialog();
        _game.Host.RunFrames(1); // next has the focus
        _game.Press(Key.Right); // restart
        _game.Press(Key.Right); // home
        _game.Press(Key.Enter);
        Assert.True(_game.RunUntilScene(Constant.HomeScreen));
    }

    [Fact]
    public void ResultSounds_PlayThroughTheSoundManager()
    {
        _game.Boot().Play(0, 0).Start();
        _game.Hud.ShowLevelCompleteDialog();
        _game.Host.RunFrames(2);
        // Matched by its beginning, so whatever follows the clip's name in the recorded call is
        // left unchecked.
        Assert.Contains(_game.Audio.Calls, c => c.StartsWith("play LevelComplete", StringComparison.Ordinal));
    }
}
