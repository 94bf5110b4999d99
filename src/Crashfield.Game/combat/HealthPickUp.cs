using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Combat;

/// <summary>A health refill: +1 to the stored refill count (it does not heal the truck).</summary>
public sealed class HealthPickUp : AmmoPickUp
{
    protected override void Effect(PickUpsHandler handler) => handler.HealthPickedUpEffectTrigger();

    protected override void AddToCount() => Constant.HealthCount += 1;

    protected override GameObject? ItemRoot() => GameObject;
}
