/*
 * Writes the carried counts into their labels once per enable, so a count that changes while the
 * panel stays open shows only after it is reopened.
 */
using System.Globalization;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;

namespace Crashfield.Game.Play;

/// <summary>Shows what the player carries while the inventory panel is open.</summary>
public class InventoryCounts : Behaviour
{
    public Text? bullets;
    public Text? missiles;
    public Text? healthRefills;

    protected override void OnEnable()
    {
        Show(bullets, "Bullets", GameobjectsContainers.BulletCount);
        Show(missiles, "Missiles", GameobjectsContainers.MissileCount);
        Show(healthRefills, "Health refills", Constant.HealthCount);
    }

    private static void Show(Text? label, string caption, int count)
    {
        // A label left unset is skipped and the others still fill in; 12 bullets read "Bullets:
        // 12".
        if (label.IsAlive())
        {
            label.Value = caption + ": " + count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
