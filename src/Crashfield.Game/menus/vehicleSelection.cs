using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Menus;

/// <summary>
/// The truck-selection panel: one truck on show at a time, the price and buy button of a locked truck, and the last
/// unlocked truck on show as the chosen one. Truck 0 is free; every other truck is bought once and stays unlocked.
/// </summary>
#pragma warning disable CS8981 // the designers named it in lower case; scenes refer to it by this name
public class vehicleSelection : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Unlock flags of every truck index for the whole process; the line-up holds at most 17 trucks.</summary>
    public static bool[] unlockVehicleFlag = NewFlags();

    static vehicleSelection() => ProcessStatics.Register(ResetFlags);

    public GameObject?[] VehicleArray = Array.Empty<GameObject?>();

    /// <summary>Parent of all truck models; hidden when the player moves on.</summary>
    public GameObject? vehicles;

    public int[] vehiclesPrice = Array.Empty<int>();

    public GameObject? RequireCoinsButton;

    public Text? RequiresCoinsText;

    public GameObject? playButton;

    /// <summary>Carries the coin label through which the balance is read and written.</summary>
    public GameObject? coinsHandler;

    public GameObject? DontEnoughCoins;

    public GameObject? LoadingScreen;

    /// <summary>Index of the truck on show.</summary>
    public int vehiclenum;

    /// <summary>Index of the chosen truck.</summary>
    public int UserCurrentVehicle;

    /// <summary>Raised after a different truck comes on show (the stats card follows it).</summary>
    public event Action? Shown;

    public void NextVehicle()
    {
        if (vehiclenum >= VehicleArray.Length - 1)
        {
            return;
        }

        SetShown(vehiclenum, false);
        SetShown(vehiclenum + 1, true);
        vehiclenum++;
        ShowVehicle(vehiclenum);
    }

    public void PreviousVehicle()
    {
        if (vehiclenum <= 0)
        {
            return;
        }

        SetShown(vehiclenum, false);
        SetShown(vehiclenum - 1, true);
        vehiclenum--;
        ShowVehicle(vehiclenum);
    }

    /// <summary>Buys the truck on show with coins; a balance equal to the price is enough.</summary>
    public void Purchase()
    {
        var coins = coinsHandler?.GetComponent<CoinsTextHandlerScript>();
        var balance = coins?.getCurrentCoins() ?? 0;
        var price = PriceOf(vehiclenum);
        if (balance < price)
        {
            DontEnoughCoins?.SetActive(true);
            Invoke(nameof(closeEnoughCoins), 1.5f);
            Log.Info("sorry better luck next time");
            return;
        }

        Log.Info("congratx");
        playButton?.SetActive(true);
        UserCurrentVehicle = vehiclenum;
        RequireCoinsButton?.SetActive(false);
        coins?.setCurrentCoins(balance - price);
        unlockVehicleFlag[vehiclenum] = true;
        Prefs.SetInt(PurchaseKey(vehiclenum), 1);
        Log.Info("unlockvehicleflage" + unlockVehicleFlag[vehiclenum] + "from index" + vehiclenum);
        Shown?.Invoke();
    }

    /// <summary>The player moves on with the chosen truck.</summary>
    public void GoToGameplay()
    {
        vehicles?.SetActive(false);
        Log.Info("vehicle selected" + UserCurrentVehicle);
        Prefs.SetInt("CurrentVehicle", UserCurrentVehicle);
    }

    public void BackToMain()
    {
        LoadingScreen?.SetActive(true);
        SceneManager.LoadScene("LevelSelectionMode");
    }

    internal static string PurchaseKey(int index) => "VehiclePurchaseIndex" + index;

    internal static void ResetFlags() => unlockVehicleFlag = NewFlags();

    protected override void Start()
    {
        for (var i = 0; i < VehicleArray.Length && i < unlockVehicleFlag.Length; i++)
        {
            unlockVehicleFlag[i] = i == 0 || Prefs.GetInt(PurchaseKey(i), 0) != 0;
        }

        DontEnoughCoins?.SetActive(false);
    }

    protected override void Update()
    {
        if (vehiclenum == 0)
        {
            playButton?.SetActive(true);
            RequireCoinsButton?.SetActive(false);
        }
    }

    private void closeEnoughCoins() => DontEnoughCoins?.SetActive(false);

    private void ShowVehicle(int n)
    {
        if (RequiresCoinsText is not null)
        {
            RequiresCoinsText.Value = PriceOf(n).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Log.Info("vehicnume" + n);
        if (unlockVehicleFlag[n])
        {
            UserCurrentVehicle = n;
            RequireCoinsButton?.SetActive(false);
            playButton?.SetActive(true);
        }
        else
        {
            RequireCoinsButton?.SetActive(true);
            playButton?.SetActive(false);
        }

        Shown?.Invoke();
    }

    private int PriceOf(int n) => n < vehiclesPrice.Length ? vehiclesPrice[n] : 0;

    private void SetShown(int n, bool shown) => VehicleArray[n]?.SetActive(shown);

    private static bool[] NewFlags()
    {
        var flags = new bool[17];
        flags[0] = true;
        return flags;
    }
}
