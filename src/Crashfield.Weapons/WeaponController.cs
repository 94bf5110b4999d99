using Crashfield.Engine.Objects;

namespace Crashfield.Weapons;

/// <summary>
/// The weapons one truck carries: a list of launchers (its children's, in hierarchy order, when not
/// set) and the one in hand. Shots belong to <see cref="Owner"/>, the truck.
/// </summary>
public sealed class WeaponController : Behaviour
{
    /// <summary>The launchers, by index.</summary>
    public WeaponLauncher[] Launchers { get; set; } = Array.Empty<WeaponLauncher>();

    /// <summary>Index of the launcher in hand.</summary>
    public int CurrentWeapon { get; set; }

    /// <summary>Tag of the objects this controller's weapons are meant for.</summary>
    public string TargetTag { get; set; } = "Enemy";

    /// <summary>The object shots belong to; this object's root when none.</summary>
    public GameObject? Owner { get; set; }

    /// <summary>The launcher in hand, if the index is valid.</summary>
    public WeaponLauncher? Current => (uint)CurrentWeapon < (uint)Launchers.Length ? Launchers[CurrentWeapon] : null;

    protected override void Start() => FindLaunchers();

    /// <summary>Fills an empty <see cref="Launchers"/> with the launchers of this object's hierarchy.</summary>
    public void FindLaunchers()
    {
        if (Launchers.Length == 0)
        {
            var found = new List<WeaponLauncher>();
            GameObject.GetComponentsInChildren(found, includeInactive: true);
            Launchers = found.ToArray();
        }
    }

    /// <summary>Makes launcher <paramref name="index"/> the one in hand and fires it once (within its interval and clip).</summary>
    public bool LaunchWeapon(int index)
    {
        FindLaunchers();
        if ((uint)index >= (uint)Launchers.Length || !Launchers[index].IsAlive())
        {
            return false;
        }

        CurrentWeapon = index;
        return Launchers[index].Shoot(Owner.IsAlive() ? Owner : Transform.Root.GameObject);
    }

    /// <summary>Fires the launcher in hand.</summary>
    public bool Shoot() => LaunchWeapon(CurrentWeapon);
}
