using System.Numerics;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Queries and settings of the current runtime's physics world. Queries see the world as of the
/// last step (plus colliders added or moved since, which are placed at once). Directions need not be
/// normalised. Nothing here allocates; the NonAlloc forms fill the caller's array.
/// </summary>
public static class Physics
{
    /// <summary>The layers ray casts test unless told otherwise.</summary>
    public const int DefaultRaycastLayers = LayerMask.Everything;

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Stops (or restores) collisions between every collider on layer <paramref name="a"/> and every one on <paramref name="b"/>.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) =>
        PhysicsWorld.Current.Simulation.Rules.Layers.Ignore(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => !PhysicsWorld.Current.Simulation.Rules.Layers.Collides(a, b);

    /// <summary>Stops (or restores) collisions between two colliders while both stay in the world.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.Binding is null || b.Binding is null)
        {
            return;
        }

        PhysicsWorld.Current.Simulation.Rules.IgnorePair(a.Binding, b.Binding, ignore);
    }

    /// <summary>The nearest collider along the ray. A ray that starts inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        NearestAlong(origin, direction, out hit, maxDistance, layerMask, triggers == QueryTriggerInteraction.Collide, null);

    /// <summary>
    /// The nearest collider along the ray that is not one of <paramref name="ignored"/>'s own (a truck's wheel and
    /// feeler rays, which start among its own colliders and never stop at them): the same answer as
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/> when the ray
    /// cannot meet that body, for less work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignored) =>
        NearestAlong(origin, direction, out hit, maxDistance, layerMask, hitTriggers: false, ignored?.Binding);

    /// <summary>
    /// Readies <see cref="RaycastGathered"/> for several short rays that all lie inside the box from
    /// <paramref name="min"/> to <paramref name="max"/> (a truck's wheel rays): one look at the world for all of
    /// them. Triggers are left out; so are <paramref name="ignored"/>'s own colliders. Good until the next call or
    /// the next physics step.
    /// </summary>
    public static void GatherForRays(Vector3 min, Vector3 max, int layerMask, Rigidbody? ignored) =>
        PhysicsWorld.Current.Simulation.Queries.GatherForRays(min, max, (uint)layerMask, ignored?.Binding);

    /// <summary>
    /// A ray inside the box of the last <see cref="GatherForRays"/>: the same answer as
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, Rigidbody?)"/> with that call's mask and ignored body.
    /// </summary>
    public static bool RaycastGathered(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!TryNormalize(direction, out var unit) ||
            !PhysicsWorld.Current.Simulation.Queries.RaycastGathered(origin, unit, maxDistance, out var found))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// The nearest collider along the ray that does not belong to the hierarchy of <paramref name="excluded"/>
    /// (a shot leaving its own truck), on <paramref name="layerMask"/>; a trigger only when it is on
    /// <paramref name="triggerLayers"/> too. Cheaper than filtering <see cref="RaycastNonAlloc"/>: the walk
    /// stops at the nearest accepted collider.
    /// </summary>
    public static bool RaycastExcluding(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        int triggerLayers, Objects.Transform? excluded)
    {
        hit = default;
        if (!TryNormalize(direction, out var unit))
        {
            return false;
        }

        if (!PhysicsWorld.Current.Simulation.Queries.RaycastExcluding(origin, unit, maxDistance, (uint)layerMask, (uint)triggerLayers, excluded, out var found))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, as many as fit in <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (!TryNormalize(direction, out var unit))
        {
            return 0;
        }

        var queries = PhysicsWorld.Current.Simulation.Queries;
        int found = queries.RaycastAll(origin, unit, maxDistance, (uint)layerMask, triggers == QueryTriggerInteraction.Collide);
        int count = Math.Min(found, results.Length);
        for (int i = 0; i < count; i++)
        {
            results[i] = ToHit(queries.Hits[i]);
        }

        return count;
    }

    /// <summary>Sweeps a ball of <paramref name="radius"/> along the ray; reports the first collider it touches.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        if (!TryNormalize(direction, out var unit) || radius <= 0f)
        {
            return false;
        }

        if (!PhysicsWorld.Current.Simulation.Queries.SphereCast(origin, radius, unit, maxDistance, (uint)layerMask,
                triggers == QueryTriggerInteraction.Collide, out var found))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    /// <summary>
    /// Every collider whose shape truly overlaps the ball (not just its bounding box), as many as fit
    /// in <paramref name="results"/>, in no particular order; returns how many.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        if (radius < 0f || !float.IsFinite(radius))
        {
            return 0;
        }

        var queries = PhysicsWorld.Current.Simulation.Queries;
        int found = queries.OverlapSphere(center, radius, (uint)layerMask, triggers == QueryTriggerInteraction.Collide);
        int count = Math.Min(found, results.Length);
        for (int i = 0; i < count; i++)
        {
            results[i] = (Collider)queries.Overlaps[i].Owner!;
        }

        return count;
    }

    private static bool NearestAlong(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers,
        BodyBinding? ignored)
    {
        hit = default;
        if (!TryNormalize(direction, out var unit))
        {
            return false;
        }

        if (!PhysicsWorld.Current.Simulation.Queries.Raycast(origin, unit, maxDistance, (uint)layerMask, hitTriggers, out var found, ignored))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    private static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        unit = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
        return unit != Vector3.Zero;
    }

    private static RaycastHit ToHit(in QueryHit hit) => new((Collider)hit.Binding.Owner!, hit.Point, hit.Normal, hit.Distance);
}
