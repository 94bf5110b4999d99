using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Combat;

/// <summary>Missiles: +3 missiles. A fire button or pod hidden earlier in the level stays hidden.</summary>
public sealed class RocketPickUp : AmmoPickUp
{
    protected override void Effect(PickUpsHandler handler) => handler.CompanionPickUpEffectTrigger();

    protected override void AddToCount() => GameobjectsContainers.MissileCount += 3;

    protected override GameObject? ItemRoot() => Grandparent();
}
