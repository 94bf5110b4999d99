namespace Crashfield.Engine.Physics;

/// <summary>
/// Decides whether two colliders may touch: the layer matrix plus pairs ignored one by one.
/// Read by the broadphase filter during the step and by queries and sweeps.
/// </summary>
internal sealed class CollisionRules
{
    private readonly HashSet<ulong> _ignoredPairs = new();
    private readonly Predicate<ulong> _involvesForgotten;
    private int _forgotten;

    public CollisionRules() => _involvesForgotten = key => (int)(key >> 32) == _forgotten || (int)(uint)key == _forgotten;

    public LayerCollisionMatrix Layers { get; } = new();

    public static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public bool CanCollide(ColliderBinding a, ColliderBinding b) =>
        Layers.Collides(a.Layer, b.Layer) && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a.Id, b.Id)));

    public void IgnorePair(ColliderBinding a, ColliderBinding b, bool ignore)
    {
        if (ignore)
        {
            _ignoredPairs.Add(PairKey(a.Id, b.Id));
        }
        else
        {
            _ignoredPairs.Remove(PairKey(a.Id, b.Id));
        }
    }

    /// <summary>A collider that leaves the world forgets its ignored pairs, so ids never alias.</summary>
    public void Forget(ColliderBinding binding)
    {
        if (_ignoredPairs.Count == 0)
        {
            return;
        }

        // A cached predicate: a capturing lambda made garbage every time a collider left.
        _forgotten = binding.Id;
        _ignoredPairs.RemoveWhere(_involvesForgotten);
    }
}
