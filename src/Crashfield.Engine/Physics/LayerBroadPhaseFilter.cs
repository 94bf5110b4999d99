using Jitter2.Collision;

namespace Crashfield.Engine.Physics;

/// <summary>Drops pairs whose layers do not collide (or that were ignored one by one) before the narrow phase.</summary>
internal sealed class LayerBroadPhaseFilter : IBroadPhaseFilter
{
    private readonly CollisionRules _rules;

    public LayerBroadPhaseFilter(CollisionRules rules)
    {
        _rules = rules;
    }

    /// <remarks>Called from the stepping thread (worker threads when stepping multithreaded); it only reads.</remarks>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        return _rules.CanCollide(a.Binding, b.Binding);
    }
}
