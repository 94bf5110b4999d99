/*
 * Plays one long journey from first launch to the second arena, driving the menus with key presses
 * and checking focus, stored progress and active scene on the way. The fixture supplies the booted
 * game, its store and its HUD; levels are won by calling the HUD instead of driving. Each Enter
 * acts on whatever has focus at that moment, so the presses depend on their order and on the
 * frames run between them.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;

namespace Crashfield.Tests.Game.Menus;

/// <summary>The whole loop as a new keyboard player meets it, headless, with every level playable.</summary>
public sealed class PlayerJourneyTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().WithEveryLevel().Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void FirstLaunch_BuyATruck_WinTwoLevels_NextOpensTheTrucks_AndArenaTwoOpens()
    {
        _game.Host.RunFrames(2);
        Assert.Equal("Got it", Focused());
        _game.Press(Key.Enter); // the help card goes
        Assert.Equal("Play", Focused());
        _game.Press(Key.Enter);
        _game.Press(Key.Right); // CONTINUE -> next truck
        Assert.Equal("Next truck", Focused());
        _game.Press(Key.Enter);
        _game.Press(Key.Down);
        Assert.Equal("Buy", Focused());
        // The price is read from the line-up, so the expected balance follows a price change; only
        // the 100000 starting coins are fixed here.
        var price = MenuTruckLineup.Trucks[1].Price;
        _game.Press(Key.Enter);
        Assert.Equal(100000 - price, _game.Store.GetInt("Coins"));
        Assert.Equal(1, _game.Store.GetInt("VehiclePurchaseIndex1"));
        Assert.Equal("Continue", Focused());
        _game.Press(Key.Enter);
        Assert.Equal(1, _game.Store.GetInt("CurrentVehicle"));
        _game.Press(Key.Enter); // arena 1
        _game.Press(Key.Enter); // level 1
        Assert.True(_game.RunUntilScene(Constant.GameplayScreen));
        _game.Host.RunFrames(2);

        // The dialogs are called directly in place of a played level. Showing the completion
        // dialog is what raises the unlocked level, here to 2.
        _game.Hud.CloseObjectiveDialog();
        _game.Hud.ShowLevelCompleteDialog();
        _game.Host.RunFrames(2);
        Assert.Equal(2, _game.Store.GetInt("UnlockLevelWRTEnv0"));
        _game.Press(Key.Enter); // NEXT
        _game.Host.RunFrames(6);
        Assert.Equal(Constant.GameplayScreen, _game.ActiveScene);
        // The selected level counts from zero, so 1 is the second level, while the unlock value
        // had reached 2.
        Assert.Equal(1, _game.Store.GetInt("SelectedLevelWRTEnv0"));

        // Level 2 won too, then home: the menu opens on the trucks, and arena 2 is open.
        _game.Hud.CloseObjectiveDialog();
        _game.Hud.ShowLevelCompleteDialog();
        _game.Host.RunFrames(2);
        Assert.Equal(3, _game.Store.GetInt("UnlockLevelWRTEnv0"));
        _game.Hud.OnHomePressed();
        Assert.True(_game.RunUntilScene(Constant.HomeScreen));
        _game.Host.RunFrames(3);
        Assert.True(Find("Truck selection").ActiveSelf);
        Assert.False(Find("Main menu").ActiveSelf);
        Assert.False(Find("Help").ActiveSelf);

        // The bought truck is still the current one, so a single Enter moves on to the arenas.
        _game.Press(Key.Enter); // CONTINUE with truck 1
        Assert.True(Find("Arena selection").ActiveSelf);
        _game.Press(Key.Right);
        Assert.Equal("IRON YARD", Focused());
        _game.Press(Key.Enter);
        Assert.Equal(1, _game.Store.GetInt("SelectedEnvironment"));
        Assert.True(Find("Level selection").ActiveSelf);
    }

    /// <summary>
    /// Gives the name of the focused object, or null when nothing has focus, so a lost focus fails
    /// the comparison instead of throwing.
    /// </summary>
    private string? Focused() => UiSystem.Of(_game.Host.Runtime).Focused?.GameObject.Name;

    /// <summary>
    /// Inactive objects are searched too, since the tests also assert that panels are hidden. First
    /// throws when no name matches and takes the first when several do.
    /// </summary>
    private static GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == name).GameObject;
}
