/*
 * Redraws the whole card from the selection's current index, the truck line-up and the shared
 * unlock flags. OnEnable draws once and subscribes Refresh to Shown, which is raised on browsing
 * and on a purchase, so the owned text follows both. The subscription lasts until OnDestroy.
 */
using System.Globalization;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>The truck-selection card: the name and stat bars of the truck on show, and whether it is owned.</summary>
public class TruckStatsCard : Behaviour
{
    /// <summary>
    /// Must be set before the card is enabled, or nothing is drawn or subscribed until the next
    /// enable.
    /// </summary>
    public vehicleSelection? Selection;

    public Text? NameText;

    public Text? StatusText;

    /// <summary>Speed, acceleration, handling, armour and firepower fills.</summary>
    public Image?[] Bars = Array.Empty<Image?>();

    protected override void OnEnable()
    {
        if (Selection is not null)
        {
            // Removing first keeps a single subscription, as OnEnable can run again without an
            // OnDestroy between.
            Selection.Shown -= Refresh;
            Selection.Shown += Refresh;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Selection is not null)
        {
            Selection.Shown -= Refresh;
        }
    }

    private void Refresh()
    {
        if (Selection is null)
        {
            return;
        }

        // Needs at least one truck in the line-up: a count of 0 makes the upper bound -1 and
        // Math.Clamp throws.
        var index = Math.Clamp(Selection.vehiclenum, 0, MenuTruckLineup.Trucks.Count - 1);
        var truck = MenuTruckLineup.Trucks[index];
        if (NameText is not null)
        {
            NameText.Value = truck.Name;
        }

        // An index beyond the flags counts as not owned.
        var owned = index < vehicleSelection.unlockVehicleFlag.Length && vehicleSelection.unlockVehicleFlag[index];
        if (StatusText is not null)
        {
            StatusText.Value = owned
                ? $"TRUCK {index + 1} / {MenuTruckLineup.Trucks.Count}  ·  OWNED"
                : $"TRUCK {index + 1} / {MenuTruckLineup.Trucks.Count}  ·  {truck.Price.ToString("N0", CultureInfo.InvariantCulture)} COINS";
            StatusText.Color = owned ? MenuStyle.Gold : MenuStyle.Muted;
        }

        float[] values = { truck.Speed, truck.Acceleration, truck.Handling, truck.Armour, truck.Firepower };
        for (var i = 0; i < Bars.Length && i < values.Length; i++)
        {
            if (Bars[i] is { } bar)
            {
                bar.FillAmount = values[i];
            }
        }
    }
}
