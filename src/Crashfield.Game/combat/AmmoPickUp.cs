using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Core;

namespace Crashfield.Game.Combat;

/// <summary>
/// What the three pickups share: only a collider tagged "Player" takes them; the truck's pickup handler (on
/// the collider's object or its nearest ancestor with one) flashes the effect, the count grows, the item hides.
/// </summary>
public abstract class AmmoPickUp : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        // A truck touches with several colliders at once; the first one takes the item.
        if (!other.CompareTag(Constant.Playertag) || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        var handler = other.GetComponentInParent<PickUpsHandler>();
        if (handler is not null)
        {
            Effect(handler);
        }

        AddToCount();
        ItemRoot()?.SetActive(false);
    }

    protected abstract void Effect(PickUpsHandler handler);

    protected abstract void AddToCount();

    /// <summary>The object hidden once taken.</summary>
    protected abstract GameObject? ItemRoot();

    /// <summary>The ammunition items' trigger sits two levels below the item's root.</summary>
    protected GameObject? Grandparent() => Transform.Parent?.Parent?.GameObject;
}
