/*
 * Runs the truck selection screen in a headless host over an in-memory preference store, covering
 * browsing, buying and the choice handed to gameplay. The store outlives the host, so a test can
 * dispose the host, build the screen again and see what was saved. The unlock flags are static and
 * outlive both, which is why they are reset around each test. Build must finish its step before a
 * test reads the screen.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Storage;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;

namespace Crashfield.Tests.Game.Menus;

public sealed class VehicleSelectionTests : IDisposable
{
    /// <summary>
    /// The index is the truck number, and the price of 0 belongs to truck 0, the one a fresh
    /// install has unlocked.
    /// </summary>
    private static readonly int[] Prices = { 0, 5000, 12000, 30000 };
    /// <summary>
    /// Kept apart from the host so that Relaunch can give the same saved values to a new one.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private HeadlessHost _host;
    private vehicleSelection _vs = null!;

    /// <summary>
    /// The reset comes before Build, because flags left by an earlier test would otherwise show
    /// trucks as unlocked here.
    /// </summary>
    public VehicleSelectionTests()
    {
        vehicleSelection.ResetFlags();
        _host = new HeadlessHost(_store);
        Build();
    }

    public void Dispose()
    {
        _host.Dispose();
        vehicleSelection.ResetFlags();
    }

    [Fact]
    public void FreshInstall_OnlyTruckZeroIsUnlocked_ContinueShows_BuyHidden()
    {
        Assert.True(vehicleSelection.unlockVehicleFlag[0]);
        Assert.DoesNotContain(true, vehicleSelection.unlockVehicleFlag.Skip(1));
        Assert.True(_vs.playButton!.ActiveSelf);
        Assert.False(_vs.RequireCoinsButton!.ActiveSelf);
        Assert.False(_vs.DontEnoughCoins!.ActiveSelf);

        _vs.NextVehicle();
        Assert.Equal("5000", _vs.RequiresCoinsText!.Value);
        Assert.True(_vs.RequireCoinsButton.ActiveSelf);
        Assert.False(_vs.playButton.ActiveSelf);
        Assert.True(_vs.VehicleArray[1]!.ActiveSelf);
        Assert.False(_vs.VehicleArray[0]!.ActiveSelf);
    }

    /// <summary>
    /// Truck 1 costs 5000, so 9000 coins leave 4000, while 4999 stay untouched.
    /// </summary>
    [Theory]
    [InlineData(5000, true, 0)] // exactly the price: bought, nothing left
    [InlineData(4999, false, 4999)] // one short: the notice, nothing else changes
    [InlineData(9000, true, 4000)]
    public void Purchase_NeedsAtLeastThePrice(int coins, bool bought, int left)
    {
        _store.SetInt("Coins", coins);
        _vs.NextVehicle();
        using var log = Log.Capture();
        _vs.Purchase();
        Assert.Equal(left, _store.GetInt("Coins"));
        Assert.Equal(bought, vehicleSelection.unlockVehicleFlag[1]);
        Assert.Equal(bought ? 1 : 0, _store.GetInt("VehiclePurchaseIndex1"));
        Assert.Equal(!bought, _vs.DontEnoughCoins!.ActiveSelf);
        Assert.Equal(bought, _vs.playButton!.ActiveSelf);
        // A refused purchase leaves truck 0 as the chosen one, although locked truck 1 is on show.
        Assert.Equal(bought ? 1 : 0, _vs.UserCurrentVehicle);
        if (bought)
        {
            Assert.Equal(new[] { "congratx", "unlockvehicleflageTruefrom index1" }, log.Messages);
        }
        else
        {
            Assert.Equal(new[] { "sorry better luck next time" }, log.Messages);
        }
    }

    [Fact]
    public void NotEnoughCoins_NoticeHidesOnePointFiveSecondsAfterTheFirstPress()
    {
        _store.SetInt("Coins", 10);
        _vs.NextVehicle();
        _vs.Purchase();
        _host.RunSeconds(1f);
        _vs.Purchase();
        Assert.True(_vs.DontEnoughCoins!.ActiveSelf);
        // This ends 1.55 s after the first press but only 0.55 s after the second. Had the second
        // press restarted the 1.5 s, the notice would still be showing.
        _host.RunSeconds(0.55f);
        Assert.False(_vs.DontEnoughCoins.ActiveSelf);
    }

    [Fact]
    public void Browsing_DoesNotWrap_AtEitherEnd()
    {
        _vs.PreviousVehicle();
        Assert.Equal(0, _vs.vehiclenum);
        Assert.True(_vs.VehicleArray[0]!.ActiveSelf);
        // Ten presses are far more than four trucks need, so the number has to stop at 3 rather
        // than run past the array or return to 0.
        for (var i = 0; i < 10; i++)
        {
            _vs.NextVehicle();
        }

        Assert.Equal(3, _vs.vehiclenum);
        Assert.True(_vs.VehicleArray[3]!.ActiveSelf);
        Assert.Equal(1, _vs.VehicleArray.Count(v => v!.ActiveSelf));
    }

    [Fact]
    public void ChosenTruck_FollowsTheLastUnlockedTruckOnShow()
    {
        // Unlocks truck 2 through the saved key alone, leaving truck 1 locked between two unlocked
        // ones; the relaunch makes a new screen pick it up.
        _store.SetInt("VehiclePurchaseIndex2", 1);
        Relaunch();
        _vs.NextVehicle();
        _vs.NextVehicle();
        Assert.Equal(2, _vs.UserCurrentVehicle);
        _vs.NextVehicle(); // locked truck 3
        // Truck 3 is on show but locked, so the choice stays at the last unlocked truck shown.
        Assert.Equal(2, _vs.UserCurrentVehicle);
        Assert.False(_vs.playButton!.ActiveSelf);

        // Back to truck 0, past locked truck 1: truck 0 is chosen again.
        _vs.PreviousVehicle();
        _vs.PreviousVehicle();
        _vs.PreviousVehicle();
        Assert.Equal(0, _vs.UserCurrentVehicle);
        _vs.GoToGameplay();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _store.GetInt("CurrentVehicle", -1));
        Assert.False(_vs.vehicles!.ActiveSelf);
    }

    [Fact]
    public void GoToGameplay_StoresTheChosenTruck()
    {
        _store.SetInt("Coins", 100000);
        _vs.NextVehicle();
        _vs.NextVehicle();
        // Truck 2 is bought with truck 1 still locked, so purchases need not follow the order of
        // the trucks.
        _vs.Purchase();
        using var log = Log.Capture();
        _vs.GoToGameplay();
        Assert.Equal(2, _store.GetInt("CurrentVehicle"));
        Assert.Contains("vehicle selected2", log.Messages);
    }

    [Fact]
    public void Purchase_SurvivesARestart()
    {
        _store.SetInt("Coins", 100000);
        _vs.NextVehicle();
        _vs.Purchase();
        // Clears the static flags as a new process would, so truck 1 can only come back unlocked
        // from the store.
        vehicleSelection.ResetFlags();
        Relaunch();
        Assert.True(vehicleSelection.unlockVehicleFlag[1]);
        Assert.False(vehicleSelection.unlockVehicleFlag[2]);
        _vs.NextVehicle();
        Assert.True(_vs.playButton!.ActiveSelf);
        Assert.Equal(1, _vs.UserCurrentVehicle);
    }

    /// <summary>
    /// Stands in for restarting the game: the old host goes first, then a new host and screen start
    /// on the same store. The static flags survive unless the test resets them itself.
    /// </summary>
    private void Relaunch()
    {
        _host.Dispose();
        _host = new HeadlessHost(_store);
        Build();
    }

    /// <summary>
    /// Wires up the screen by hand. The closing step comes last so that the screen gets its first
    /// frame with all these references set.
    /// </summary>
    private void Build()
    {
        var vehicles = new GameObject("Vehicles");
        _vs = new GameObject("Selection").AddComponent<vehicleSelection>();
        _vs.vehicles = vehicles;
        // Truck i sits at the same index as its price, and only truck 0 starts active, matching
        // the number the screen starts from.
        _vs.VehicleArray = Prices.Select((_, i) =>
        {
            var truck = new GameObject($"Truck {i}", vehicles.Transform);
            truck.SetActive(i == 0);
            return truck;
        }).ToArray<GameObject?>();
        _vs.vehiclesPrice = Prices;
        _vs.RequireCoinsButton = new GameObject("Buy");
        _vs.playButton = new GameObject("Continue");
        _vs.DontEnoughCoins = new GameObject("Not enough");
        _vs.coinsHandler = new GameObject("Coins");
        _vs.coinsHandler.AddComponent<CoinsTextHandlerScript>();
        _vs.RequiresCoinsText = new GameObject("Price").AddComponent<Text>();
        _host.Step();
    }
}
