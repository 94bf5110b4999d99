using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Combat;

/// <summary>Machine-gun rounds: +10 bullets. A fire button or pod hidden earlier in the level stays hidden.</summary>
public sealed class BulletPickUp : AmmoPickUp
{
    protected override void Effect(PickUpsHandler handler) => handler.CompanionPickUpEffectTrigger();

    protected override void AddToCount() => GameobjectsContainers.BulletCount += 10;

    protected override GameObject? ItemRoot() => Grandparent();
}
