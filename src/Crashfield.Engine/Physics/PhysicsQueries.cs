using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Ray, sphere and overlap queries over the Jitter tree. The filter delegates are made once and read
/// their settings from fields, so a query allocates nothing. Not re-entrant: one query at a time, on
/// the main thread. A ray that starts inside a collider does not report that collider.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>Metres added round swept boxes, well beyond the sweep's own contact tolerance.</summary>
    private const float SweepMargin = 0.05f;

    /// <summary>Metres a shape must sink into another to count as surely inside it, far beyond the sweep's tolerance.</summary>
    private const float InsideDepth = 1e-3f;

    private readonly DynamicTree _tree;
    private readonly CollisionRules _rules;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<int> _candidateNodes = new(64);
    private readonly List<QueryHit> _hits = new(PhysicsCapacities.Queue);
    private readonly List<ColliderBinding> _overlaps = new(PhysicsCapacities.Queue);
    private readonly List<IDynamicTreeProxy> _sweepCandidates = new(64);
    private readonly List<(RigidBodyShape Shape, int Node)> _rayCandidates = new(64);
    private int[] _walk = new int[64];
    private uint _layerMask;
    private bool _hitTriggers;
    private JVector _origin;
    private JVector _direction;
    private ColliderBinding? _sweeper;
    private int _stamp;

    public PhysicsQueries(DynamicTree tree, CollisionRules rules)
    {
        _tree = tree;
        _rules = rules;
        _rayPre = Accepts;
        _rayCollect = Collect;
        _sweepPre = AcceptsForSweep;
    }

    /// <summary>Results of the last <see cref="RaycastAll"/>, nearest first, one per collider.</summary>
    public List<QueryHit> Hits => _hits;

    /// <summary>Results of the last <see cref="OverlapSphere"/>, one per collider.</summary>
    public List<ColliderBinding> Overlaps => _overlaps;

    /// <param name="direction">Unit direction.</param>
    /// <param name="ignored">A body whose colliders the ray passes through (the caster's own), or null.</param>
    public bool Raycast(in JVector origin, in JVector direction, float maxDistance, uint layerMask, bool hitTriggers, out QueryHit hit,
        BodyBinding? ignored = null)
    {
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        bool found = NearestRayHit(origin, direction, MaxLambda(maxDistance), ignored, out var proxy, out var normal, out float lambda);
        return NearestHit(found, proxy, normal, lambda, origin, direction, out hit);
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> (a trigger only when on <paramref name="triggerMask"/> too)
    /// along the ray (unit direction), skipping every collider in the hierarchy of <paramref name="excluded"/>.
    /// Walks the tree itself, pruned by the best hit so far, with the filter inline and balls met by an exact
    /// test instead of the general convex cast: the cheap cast every flying shot makes every step.
    /// </summary>
    public bool RaycastExcluding(in JVector origin, in JVector direction, float maxDistance, uint layerMask, uint triggerMask,
        Objects.Transform? excluded, out QueryHit hit)
    {
        hit = default;
        int root = _tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return false;
        }

        var nodes = _tree.Nodes;
        float best = MaxLambda(maxDistance);
        var inverse = new JVector(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        var stack = WalkStack(nodes[root].Height);
        int top = 0;
        stack[top++] = root;
        IDynamicTreeProxy? nearest = null;
        var nearestNormal = JVector.Zero;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (!Slab(node.ExpandedBox.Min, node.ExpandedBox.Max, origin, inverse, best))
            {
                continue;
            }

            if (node.Proxy is not null)
            {
                if (node.Proxy is IColliderShape shape && AcceptsExcluding(shape.Binding, layerMask, triggerMask, excluded) &&
                    CastOne((RigidBodyShape)node.Proxy, origin, direction, out var normal, out float lambda) && lambda < best)
                {
                    best = lambda;
                    nearest = node.Proxy;
                    nearestNormal = normal;
                }

                continue;
            }

            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }

        return NearestHit(nearest is not null, nearest, nearestNormal, best, origin, direction, out hit);
    }

    /// <summary>
    /// One walk of the tree for several short rays in one place (a truck's wheels): keeps every solid shape on
    /// <paramref name="layerMask"/>, not of <paramref name="ignored"/>, whose tree box meets the box from
    /// <paramref name="min"/> to <paramref name="max"/>, for <see cref="RaycastGathered"/>. Returns how many.
    /// </summary>
    public int GatherForRays(in JVector min, in JVector max, uint layerMask, BodyBinding? ignored)
    {
        _rayCandidates.Clear();
        CollectInBox(new JBoundingBox(min, max));
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is IColliderShape shape && shape is RigidBodyShape castable && Passes(shape.Binding, layerMask, hitTriggers: false) &&
                !ReferenceEquals(shape.Binding.Body, ignored))
            {
                _rayCandidates.Add((castable, _candidateNodes[i]));
            }
        }

        return _rayCandidates.Count;
    }

    /// <summary>
    /// Every proxy whose world box meets <paramref name="box"/> into <see cref="_candidates"/> (their nodes into
    /// <see cref="_candidateNodes"/>): the tree walked exactly as Jitter's box query walks it (the same boxes
    /// tested, the same order), with the kept stack and without its per-call costs.
    /// </summary>
    private void CollectInBox(in JBoundingBox box)
    {
        _candidates.Clear();
        _candidateNodes.Clear();
        int root = _tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return;
        }

        var nodes = _tree.Nodes;
        var stack = WalkStack(nodes[root].Height);
        var treeBox = new TreeBox(box);
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                if (node.Proxy is { } proxy && !JBoundingBox.Disjoint(proxy.WorldBoundingBox, box))
                {
                    _candidates.Add(proxy);
                    _candidateNodes.Add(index);
                }

                continue;
            }

            if (!TreeBox.Disjoint(nodes[node.Left].ExpandedBox, treeBox))
            {
                stack[top++] = node.Left;
            }

            if (!TreeBox.Disjoint(nodes[node.Right].ExpandedBox, treeBox))
            {
                stack[top++] = node.Right;
            }
        }
    }

    /// <summary>
    /// The nearest hit along a ray (unit direction) that lies wholly inside the box of the last
    /// <see cref="GatherForRays"/>, among the shapes it kept: what <see cref="Raycast"/> with the same mask and
    /// ignored body finds, since any shape whose tree box such a ray enters meets that box. The same box test
    /// comes before each shape's own.
    /// </summary>
    public bool RaycastGathered(in JVector origin, in JVector direction, float maxDistance, out QueryHit hit)
    {
        var nodes = _tree.Nodes;
        var ray = new RaySlabs(origin, direction);
        float lambda = MaxLambda(maxDistance);
        RigidBodyShape? nearest = null;
        var nearestNormal = JVector.Zero;
        foreach (var (shape, node) in _rayCandidates)
        {
            if (ray.Enters(nodes[node].ExpandedBox, out float enter) && enter <= lambda &&
                shape.RayCast(origin, direction, out var normal, out float shapeLambda) && shapeLambda < lambda &&
                !(shapeLambda <= 0f && normal.LengthSquared() == 0f))
            {
                nearest = shape;
                nearestNormal = normal;
                lambda = shapeLambda;
            }
        }

        return NearestHit(nearest is not null, nearest, nearestNormal, lambda, origin, direction, out hit);
    }

    /// <summary>Every collider along the ray (unit direction) into <see cref="Hits"/>; returns their number.</summary>
    public int RaycastAll(in JVector origin, in JVector direction, float maxDistance, uint layerMask, bool hitTriggers)
    {
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        _hits.Clear();
        _origin = origin;
        _direction = direction;
        _tree.RayCast(origin, direction, MaxLambda(maxDistance), _rayPre, _rayCollect, out _, out _, out _);
        SortHitsByDistance();
        return _hits.Count;
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/> along the unit <paramref name="direction"/>.</summary>
    public bool SphereCast(in JVector origin, float radius, in JVector direction, float maxDistance, uint layerMask, bool hitTriggers, out QueryHit hit)
    {
        _layerMask = layerMask;
        _hitTriggers = hitTriggers;
        _sweeper = null;
        bool found = _tree.SweepCastSphere(radius, origin, direction, MaxLambda(maxDistance), _sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        hit = default;
        if (!found || proxy is not IColliderShape shape || lambda <= 0f)
        {
            return false;
        }

        hit.Binding = shape.Binding;
        hit.Point = pointB;
        hit.Normal = SurfaceNormal(normal, direction);
        hit.Distance = lambda;
        return true;
    }

    /// <summary>
    /// Sweeps one shape of a moving body along the unit <paramref name="direction"/>, against what that
    /// collider may collide with (never its own body, never triggers).
    /// </summary>
    public bool SweepShape(ColliderBinding binding, RigidBodyShape shape, in JQuaternion orientation, in JVector position,
        in JVector direction, float maxDistance, out QueryHit hit)
    {
        _sweeper = binding;
        _hitTriggers = false;
        _layerMask = uint.MaxValue;
        bool found = _tree.SweepCast(shape, orientation, position, direction, maxDistance, _sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        _sweeper = null;
        hit = default;
        if (!found || proxy is not IColliderShape other)
        {
            return false;
        }

        hit.Binding = other.Binding;
        hit.Point = pointB;
        hit.Normal = SurfaceNormal(normal, direction);
        hit.Distance = lambda;
        return true;
    }

    /// <summary>
    /// Gathers what a sweep of <paramref name="body"/>'s solid shapes along <paramref name="motion"/> could meet:
    /// one look-up of the whole body's swept box, kept for <see cref="MayMeetAlongSweep"/>. A body moving through
    /// open space finds nothing and skips the sweeps of its shapes one by one. Returns how many were found.
    /// </summary>
    public int GatherSweepCandidates(BodyBinding body, in JQuaternion orientation, in JVector position, in JVector motion)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var collider in body.Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            foreach (var shape in collider.Shapes)
            {
                shape.CalculateBoundingBox(orientation, position, out var box);
                min = JVector.Min(min, box.Min);
                max = JVector.Max(max, box.Max);
            }
        }

        CollectInBox(Swept(min, max, motion));
        _sweepCandidates.Clear();
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape other || (!ReferenceEquals(other.Binding.Body, body) && !other.Binding.IsTrigger))
            {
                _sweepCandidates.Add(proxy);
            }
        }

        return _sweepCandidates.Count;
    }

    /// <summary>
    /// Whether one shape's swept box meets the box of anything <see cref="GatherSweepCandidates"/> found: a sweep
    /// can only stop at something whose box it passes through, so a shape that meets none needs no sweep.
    /// </summary>
    public bool MayMeetAlongSweep(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector motion)
    {
        shape.CalculateBoundingBox(orientation, position, out var box);
        var swept = Swept(box.Min, box.Max, motion);
        var moving = shape as ColliderShape;
        var centre = moving is null ? JVector.Zero : position + JVector.Transform(moving.Translation, orientation);
        foreach (var proxy in _sweepCandidates)
        {
            if (JBoundingBox.Disjoint(swept, proxy.WorldBoundingBox))
            {
                continue;
            }

            // Boxes and balls that pass each other clear (both grown by the sweep's margin) need no sweep either.
            if (moving is null || proxy is not ColliderShape other)
            {
                return true;
            }

            ref var body = ref other.RigidBody.Data;
            var otherCentre = body.Position + JVector.Transform(other.Translation, body.Orientation);
            if (PlacedShapeOverlap.MayMeetMoving(moving, orientation, centre, motion, other, body.Orientation, otherCentre, SweepMargin, out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the box or ball <paramref name="shape"/> of <paramref name="collider"/> already sinks (a millimetre and
    /// more) into a box or ball that <see cref="GatherSweepCandidates"/> found and its sweep could stop at: that sweep
    /// would stop where it starts, which leaves the body where it is (trucks pushing each other, every step).
    /// </summary>
    public bool StartsInsideSweepCandidate(ColliderBinding collider, RigidBodyShape shape, in JQuaternion orientation, in JVector position)
    {
        if (shape is not ColliderShape moving)
        {
            return false;
        }

        var centre = position + JVector.Transform(moving.Translation, orientation);
        foreach (var proxy in _sweepCandidates)
        {
            if (proxy is not ColliderShape other || other.Binding.IsTrigger || !_rules.CanCollide(collider, other.Binding))
            {
                continue;
            }

            ref var body = ref other.RigidBody.Data;
            var otherCentre = body.Position + JVector.Transform(other.Translation, body.Orientation);
            if (PlacedShapeOverlap.Test(moving, orientation, centre, other, body.Orientation, otherCentre, out bool settled, -InsideDepth) && settled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The box from min..max moved along <paramref name="motion"/>, with a margin for the sweep's tolerance.</summary>
    private static JBoundingBox Swept(in JVector min, in JVector max, in JVector motion)
    {
        var margin = new JVector(SweepMargin);
        return new JBoundingBox(JVector.Min(min, min + motion) - margin, JVector.Max(max, max + motion) + margin);
    }

    /// <summary>Every collider whose shape truly overlaps the sphere into <see cref="Overlaps"/>; returns their number.</summary>
    public int OverlapSphere(in JVector center, float radius, uint layerMask, bool hitTriggers)
    {
        _overlaps.Clear();
        int stamp = ++_stamp;
        var extent = new JVector(radius);
        var box = new JBoundingBox(center - extent, center + extent);
        CollectInBox(box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape owner || owner.Binding.QueryStamp == stamp || !Passes(owner.Binding, layerMask, hitTriggers))
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, center, body.Position))
            {
                owner.Binding.QueryStamp = stamp;
                _overlaps.Add(owner.Binding);
            }
        }

        return _overlaps.Count;
    }

    /// <summary>
    /// The nearest accepted hit along a ray, found by walking Jitter's tree exactly as its own ray query does
    /// (the same box tests in the same arithmetic, the same visiting order and pruning, so the same answer)
    /// without its per-call costs: a kept stack and box tests the compiler can inline. Rays are the most
    /// frequent query (wheels, feelers, sight lines: dozens every step). The shapes of <paramref name="ignored"/>
    /// are passed by without a test: a truck's wheel and feeler rays start among its own boxes and balls.
    /// </summary>
    private bool NearestRayHit(in JVector origin, in JVector direction, float maxLambda, BodyBinding? ignored, out IDynamicTreeProxy? proxy,
        out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        int root = _tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return false;
        }

        var nodes = _tree.Nodes;
        var stack = WalkStack(nodes[root].Height);
        int top = 0;
        stack[top++] = root;
        bool found = false;
        var ray = new RaySlabs(origin, direction);
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                // The layer test before the cast, and the placed shapes (nearly every leaf) by their class.
                var leaf = node.Proxy;
                var castable = leaf as ColliderShape ?? leaf as RigidBodyShape;
                var binding = castable is ColliderShape placed ? placed.Binding : (leaf as IColliderShape)?.Binding;
                if (binding is not null && castable is not null && Passes(binding, _layerMask, _hitTriggers) && !ReferenceEquals(binding.Body, ignored)
                    && castable.RayCast(origin, direction, out var leafNormal, out float leafLambda)
                    && leafLambda < lambda && !(leafLambda <= 0f && leafNormal.LengthSquared() == 0f))
                {
                    proxy = leaf;
                    normal = leafNormal;
                    lambda = leafLambda;
                    found = true;
                }

                continue;
            }

            bool left = ray.Enters(nodes[node.Left].ExpandedBox, out float enterLeft) && enterLeft <= lambda;
            bool right = ray.Enters(nodes[node.Right].ExpandedBox, out float enterRight) && enterRight <= lambda;
            if (left && right)
            {
                // The nearer child is searched first, so farther boxes are pruned by its hits.
                if (enterLeft < enterRight)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
            else if (left)
            {
                stack[top++] = node.Left;
            }
            else if (right)
            {
                stack[top++] = node.Right;
            }
        }

        return found;
    }

    /// <summary>
    /// The kept stack of a depth-first walk of a tree <paramref name="height"/> high: at most one pending node per
    /// level, plus the one it stands on. Kept rather than on the call's own stack, which would keep the compiler from
    /// ever optimising the ray walk further than its first compilation.
    /// </summary>
    private int[] WalkStack(int height)
    {
        if (_walk.Length < height + 2)
        {
            _walk = new int[height + 2];
        }

        return _walk;
    }

    /// <summary>Jitter reports a ray that starts inside a shape as a hit at 0 with no normal.</summary>
    private static bool StartsInside(in DynamicTree.RayCastResult result) => result.Lambda <= 0f && result.Normal.LengthSquared() == 0f;

    private static float MaxLambda(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Max(maxDistance, 0f) : float.MaxValue;

    /// <summary>Sweep normals come out along the motion; report them facing back at the caster.</summary>
    private static JVector SurfaceNormal(in JVector normal, in JVector direction) =>
        JVector.Dot(normal, direction) > 0f ? -normal : normal;

    private static bool Passes(ColliderBinding binding, uint layerMask, bool hitTriggers) =>
        (layerMask & (1u << binding.Layer)) != 0 && (hitTriggers || !binding.IsTrigger);

    private bool Accepts(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Passes(shape.Binding, _layerMask, _hitTriggers);

    private static bool AcceptsExcluding(ColliderBinding binding, uint layerMask, uint triggerMask, Objects.Transform? excluded)
    {
        uint bit = 1u << binding.Layer;
        if ((bit & layerMask) == 0 || (binding.IsTrigger && (bit & triggerMask) == 0))
        {
            return false;
        }

        return excluded is null || binding.Owner is not Collider collider || !collider.Transform.IsChildOf(excluded);
    }

    private static bool NearestHit(bool found, IDynamicTreeProxy? proxy, in JVector normal, float lambda, in JVector origin, in JVector direction, out QueryHit hit)
    {
        hit = default;
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit.Binding = shape.Binding;
        hit.Normal = normal;
        hit.Distance = lambda;
        hit.Point = origin + lambda * direction;
        return true;
    }

    /// <summary>One shape against the ray; a ray that starts inside it does not hit it.</summary>
    private static bool CastOne(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        shape.RayCast(origin, direction, out normal, out lambda) && !(lambda <= 0f && normal.LengthSquared() == 0f);

    private static float Inverse(float d) => 1f / (MathF.Abs(d) < 1e-20f ? 1e-20f : d);

    /// <summary>Whether the ray enters the box before <paramref name="maxLambda"/>.</summary>
    private static bool Slab(in JVector min, in JVector max, in JVector origin, in JVector inverse, float maxLambda)
    {
        float x1 = (min.X - origin.X) * inverse.X;
        float x2 = (max.X - origin.X) * inverse.X;
        float y1 = (min.Y - origin.Y) * inverse.Y;
        float y2 = (max.Y - origin.Y) * inverse.Y;
        float z1 = (min.Z - origin.Z) * inverse.Z;
        float z2 = (max.Z - origin.Z) * inverse.Z;
        float enter = MathF.Max(MathF.Max(MathF.Min(x1, x2), MathF.Min(y1, y2)), MathF.Max(MathF.Min(z1, z2), 0f));
        float exit = MathF.Min(MathF.Min(MathF.Max(x1, x2), MathF.Max(y1, y2)), MathF.Min(MathF.Max(z1, z2), maxLambda));
        return enter <= exit;
    }

    private bool AcceptsForSweep(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape || !Passes(shape.Binding, _layerMask, _hitTriggers))
        {
            return false;
        }

        var sweeper = _sweeper;
        return sweeper is null || (!ReferenceEquals(shape.Binding.Body, sweeper.Body) && _rules.CanCollide(sweeper, shape.Binding));
    }

    /// <summary>Keeps the nearest hit of every collider and rejects them all, so the tree walks the whole ray.</summary>
    private bool Collect(DynamicTree.RayCastResult result)
    {
        if (StartsInside(result) || result.Entity is not IColliderShape shape)
        {
            return false;
        }

        float distance = result.Lambda;
        for (int i = 0; i < _hits.Count; i++)
        {
            if (ReferenceEquals(_hits[i].Binding, shape.Binding))
            {
                if (distance < _hits[i].Distance)
                {
                    _hits[i] = MakeHit(shape.Binding, result, distance);
                }

                return false;
            }
        }

        _hits.Add(MakeHit(shape.Binding, result, distance));
        return false;
    }

    private QueryHit MakeHit(ColliderBinding binding, in DynamicTree.RayCastResult result, float distance) => new()
    {
        Binding = binding,
        Normal = result.Normal,
        Distance = distance,
        Point = _origin + distance * _direction,
    };

    private void SortHitsByDistance()
    {
        for (int i = 1; i < _hits.Count; i++)
        {
            var item = _hits[i];
            int j = i - 1;
            while (j >= 0 && _hits[j].Distance > item.Distance)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }

            _hits[j + 1] = item;
        }
    }
}
