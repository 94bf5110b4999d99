using Crashfield.Engine.Objects;

namespace Crashfield.Game.Menus;

/// <summary>
/// One truck slot of the turntable: the model is built the first time the slot is shown, so the menu opens with only
/// the truck on show in memory and the rest arrive as the player browses.
/// </summary>
public class TurntableModel : Behaviour
{
    /// <summary>The truck's index in the line-up.</summary>
    public int Index;

    /// <summary>The built model; none until the slot has been shown.</summary>
    public GameObject? Model { get; private set; }

    /// <summary>An inactive slot for truck <paramref name="index"/> under <paramref name="parent"/>.</summary>
    public static GameObject Slot(int index, Transform parent)
    {
        var slot = new GameObject(MenuTruckLineup.Trucks[index].Name, parent);
        slot.SetActive(false);
        slot.AddComponent<TurntableModel>().Index = index;
        return slot;
    }

    protected override void OnEnable()
    {
        if (Model == null)
        {
            Model = MenuTruckLineup.BuildModel(Index, Transform);
        }
    }
}
