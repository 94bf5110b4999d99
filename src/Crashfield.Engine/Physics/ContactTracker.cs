using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Follows Jitter's arbiters per collider pair and turns them into Enter/Stay/Exit with contact
/// samples after each step. Stay is not reported while both bodies sleep (their contacts are frozen).
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<ulong, ColliderBinding> _shapes;
    /// <summary>Pairs made ahead, with their buffers, so the first pile-up of a scene allocates nothing.</summary>
    private const int PooledPairs = 48;

    private readonly Dictionary<ulong, ContactPair> _pairs = new(PooledPairs);
    private readonly Stack<ContactPair> _pool = new(PooledPairs);
    private readonly List<ContactPair> _releaseAfterDispatch = new(PooledPairs);

    /// <param name="makeView">Makes the object layer's reusable callback object of one side of a pair.</param>
    public ContactTracker(Dictionary<ulong, ColliderBinding> shapes, Func<object>? makeView = null)
    {
        _shapes = shapes;
        OnBeginCollide = BeginCollide;
        OnEndCollide = EndCollide;
        for (int i = 0; i < PooledPairs; i++)
        {
            _pool.Push(new ContactPair { ViewA = makeView?.Invoke(), ViewB = makeView?.Invoke() });
        }
    }

    /// <summary>Cached handlers, subscribed to every body's BeginCollide/EndCollide.</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    public Action<Arbiter> OnEndCollide { get; }

    /// <summary>Adds every pair with something to report after the step just taken.</summary>
    public void Collect(List<ContactPair> events)
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Arbiters.Count > 0)
            {
                // A hard hit may be solved apart within its first step: Enter then keeps the points it began with.
                Sample(pair, keepIfNone: !pair.Touching);
                if (!pair.Touching)
                {
                    pair.Touching = true;
                    pair.Phase = PairPhase.Enter;
                    events.Add(pair);
                }
                else if (Awake(pair.A) || Awake(pair.B))
                {
                    pair.RelativeVelocity = Velocity(pair.B) - Velocity(pair.A);
                    pair.Phase = PairPhase.Stay;
                    events.Add(pair);
                }
            }
            else
            {
                _pairs.Remove(key);
                pair.SampleCount = 0;
                if (pair.Touching)
                {
                    pair.Phase = PairPhase.Exit;
                    events.Add(pair);
                }

                _releaseAfterDispatch.Add(pair);
            }
        }
    }

    /// <summary>
    /// The collider's shapes were rebuilt or it left the world: forget the arbiters of its old shapes.
    /// With <paramref name="removed"/> the pairs go too, without Exit (as with a destroyed object);
    /// otherwise they live on and continue as Stay if the new shapes still touch.
    /// </summary>
    public void Forget(ColliderBinding binding, bool removed)
    {
        foreach (var (key, pair) in _pairs)
        {
            if (!ReferenceEquals(pair.A, binding) && !ReferenceEquals(pair.B, binding))
            {
                continue;
            }

            pair.Arbiters.Clear();
            if (removed)
            {
                _pairs.Remove(key);
                pair.Removed = true;
                _releaseAfterDispatch.Add(pair);
            }
        }
    }

    /// <summary>After the callbacks ran: pairs that ended go back to the pool, keeping their buffers.</summary>
    public void EndDispatch()
    {
        foreach (var pair in _releaseAfterDispatch)
        {
            pair.A = null!;
            pair.B = null!;
            pair.Arbiters.Clear();
            _pool.Push(pair);
        }

        _releaseAfterDispatch.Clear();
    }

    private static bool Awake(ColliderBinding binding) => binding.Body is not null && binding.Body.Body.IsActive;

    private static JVector Velocity(ColliderBinding binding) => binding.Body?.Body.Velocity ?? JVector.Zero;

    private void BeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(data.Key.Key1, out var first) || !_shapes.TryGetValue(data.Key.Key2, out var second))
        {
            return;
        }

        var key = CollisionRules.PairKey(first.Id, second.Id);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists)
        {
            slot = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            (slot.A, slot.B) = first.Id < second.Id ? (first, second) : (second, first);
            slot.Touching = false;
            slot.Removed = false;
            slot.Phase = PairPhase.None;
            slot.SampleCount = 0;
        }

        var pair = slot!;

        // Both bodies raise BeginCollide for the same arbiter.
        if (pair.Arbiters.Contains(arbiter))
        {
            return;
        }

        pair.Arbiters.Add(arbiter);
        data.Friction = 0.5f * (first.Friction + second.Friction);
        data.Restitution = 0.5f * (first.Bounciness + second.Bounciness);
        if (!pair.Touching && pair.Arbiters.Count == 1)
        {
            pair.RelativeVelocity = Velocity(pair.B) - Velocity(pair.A);
            Sample(pair, keepIfNone: false);
        }
    }

    private void EndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_shapes.TryGetValue(data.Key.Key1, out var first) && _shapes.TryGetValue(data.Key.Key2, out var second) &&
            _pairs.TryGetValue(CollisionRules.PairKey(first.Id, second.Id), out var pair))
        {
            pair.Arbiters.Remove(arbiter);
        }
    }

    private static void Sample(ContactPair pair, bool keepIfNone)
    {
        if (keepIfNone && !HasContacts(pair))
        {
            return;
        }

        int count = 0;
        foreach (var arbiter in pair.Arbiters)
        {
            ref var data = ref arbiter.Handle.Data;
            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;

            // Jitter's normal points from Body1 into Body2; ours from B into A.
            float sign = ReferenceEquals(body1.Tag, pair.A.Body) ? -1f : 1f;
            for (int i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (ContactData.MaskContact0 << i)) == 0)
                {
                    continue;
                }

                ref var contact = ref ContactAt(ref data, i);
                var p1 = body1.Position + contact.RelativePosition1;
                var p2 = body2.Position + contact.RelativePosition2;
                var normal = contact.Normal;
                if (count == pair.Samples.Length)
                {
                    Array.Resize(ref pair.Samples, count * 2);
                }

                ref var sample = ref pair.Samples[count++];
                sample.Point = 0.5f * (p1 + p2);
                sample.Normal = sign * normal;
                sample.Separation = JVector.Dot(p2 - p1, normal);
                sample.Impulse = contact.Impulse;
            }
        }

        pair.SampleCount = count;
    }

    private static bool HasContacts(ContactPair pair)
    {
        foreach (var arbiter in pair.Arbiters)
        {
            if ((arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0)
            {
                return true;
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }
}
