/*
 * Reflects over a behaviour type's public callback methods on the first request and keeps the
 * overridden ones as a bit mask, so later requests cost one dictionary look-up.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Physics;

/// <summary>Which physics callbacks a behaviour type overrides, found once per type, so others are skipped for free.</summary>
[Flags]
internal enum PhysicsHooks
{
    /// <summary>
    /// Each callback has its own bit, so masks combine with OR: overriding OnCollisionEnter and
    /// OnTriggerEnter gives 1 | 8 = 9.
    /// </summary>
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
}

internal static class PhysicsHookCache
{
    private static readonly ConcurrentDictionary<Type, PhysicsHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Compute; the mask depends on the type alone, so
    /// they agree.
    /// </summary>
    public static PhysicsHooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static PhysicsHooks Compute(Type type) =>
        Hook(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision), PhysicsHooks.CollisionEnter) |
        Hook(type, nameof(Behaviour.OnCollisionStay), typeof(Collision), PhysicsHooks.CollisionStay) |
        Hook(type, nameof(Behaviour.OnCollisionExit), typeof(Collision), PhysicsHooks.CollisionExit) |
        Hook(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider), PhysicsHooks.TriggerEnter) |
        Hook(type, nameof(Behaviour.OnTriggerStay), typeof(Collider), PhysicsHooks.TriggerStay) |
        Hook(type, nameof(Behaviour.OnTriggerExit), typeof(Collider), PhysicsHooks.TriggerExit);

    private static PhysicsHooks Hook(Type type, string name, Type argument, PhysicsHooks flag)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, new[] { argument });
        // An inherited override counts too, since its declaring type is the intermediate class;
        // only a method still declared by Behaviour itself gives None.
        return method is not null && method.DeclaringType != typeof(Behaviour) ? flag : PhysicsHooks.None;
    }
}
