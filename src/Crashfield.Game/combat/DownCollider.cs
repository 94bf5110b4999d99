/*
 * Kills through the ordinary damage path, so HealthScript runs its usual HUD update or wreck
 * sequence.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Core;

namespace Crashfield.Game.Combat;

/// <summary>A kill trigger: any truck entering it takes 1000 damage.</summary>
public sealed class DownCollider : Behaviour
{
    public const float KillDamage = 1000f;

    public override void OnTriggerEnter(Collider other)
    {
        var entering = other.GameObject;
        if (entering.CompareTag(Constant.Playertag) || entering.CompareTag(Constant.Enemytag))
        {
            // From the default 100 health this leaves -900, below the zero that Damage tests for
            // death.
            entering.GetComponent<HealthScript>()?.Damage(KillDamage);
            Log.Info("down collide");
        }
    }
}
