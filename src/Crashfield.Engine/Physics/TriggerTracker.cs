namespace Crashfield.Engine.Physics;

/// <summary>
/// Turns the overlaps recorded by the broad-phase filter into Enter/Stay/Exit per collider pair.
/// A compound body with three colliders inside a trigger makes three pairs (one Enter each), a mesh
/// collider whose triangles overlap makes one. A pair whose bodies both sleep is kept as it is, since
/// Jitter stops testing sleeping pairs; it exits when one side wakes and no longer overlaps.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly object _gate = new();
    private readonly Dictionary<ulong, TriggerPair> _pairs = new(PhysicsCapacities.Pairs);
    private readonly Stack<TriggerPair> _pool = new(PhysicsCapacities.Queue);
    private readonly List<TriggerPair> _releaseAfterDispatch = new(PhysicsCapacities.Queue);

    /// <summary>Pairs made up front, so the first pickups, shots and hazards touched in play make none.</summary>
    public TriggerTracker()
    {
        for (int i = 0; i < PhysicsCapacities.Queue; i++)
        {
            _pool.Push(new TriggerPair());
        }
    }
    private int _step;

    public int Count => _pairs.Count;

    public void BeginStep() => _step++;

    /// <summary>Called by the broad-phase filter for every overlapping shape pair with a trigger in it.</summary>
    public void Record(ColliderBinding a, ColliderBinding b)
    {
        var key = CollisionRules.PairKey(a.Id, b.Id);
        lock (_gate)
        {
            if (!_pairs.TryGetValue(key, out var pair))
            {
                pair = _pool.Count > 0 ? _pool.Pop() : new TriggerPair();
                (pair.A, pair.B) = a.Id < b.Id ? (a, b) : (b, a);
                pair.Entered = false;
                pair.Removed = false;
                pair.Phase = PairPhase.None;
                _pairs.Add(key, pair);
            }

            pair.LastSeenStep = _step;
        }
    }

    /// <summary>Adds every pair with something to report after the step just taken.</summary>
    public void Collect(List<TriggerPair> events)
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.LastSeenStep == _step)
            {
                pair.Phase = pair.Entered ? PairPhase.Stay : PairPhase.Enter;
                pair.Entered = true;
                events.Add(pair);
            }
            else if (!Sleeping(pair.A) || !Sleeping(pair.B))
            {
                _pairs.Remove(key);
                if (pair.Entered)
                {
                    pair.Phase = PairPhase.Exit;
                    events.Add(pair);
                }

                _releaseAfterDispatch.Add(pair);
            }
        }
    }

    /// <summary>Drops every pair of a collider that leaves the world, without Exit (as a destroyed object would).</summary>
    public void Forget(ColliderBinding binding)
    {
        foreach (var (key, pair) in _pairs)
        {
            if (ReferenceEquals(pair.A, binding) || ReferenceEquals(pair.B, binding))
            {
                _pairs.Remove(key);
                pair.Removed = true;
                _releaseAfterDispatch.Add(pair);
            }
        }
    }

    /// <summary>After the callbacks ran: pairs that ended go back to the pool.</summary>
    public void EndDispatch()
    {
        foreach (var pair in _releaseAfterDispatch)
        {
            pair.A = null!;
            pair.B = null!;
            _pool.Push(pair);
        }

        _releaseAfterDispatch.Clear();
    }

    private static bool Sleeping(ColliderBinding binding) => binding.Body is null || !binding.Body.Body.IsActive;
}
