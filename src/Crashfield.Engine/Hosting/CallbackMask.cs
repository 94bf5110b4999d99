/*
 * Finds by reflection which per-frame hooks a behaviour type overrides, and caches the answer per
 * type as a set of CallbackKind flags.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Hosting;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class CallbackMask
{
    private static readonly ConcurrentDictionary<Type, CallbackKind> Cache = new();

    public static CallbackKind Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static CallbackKind Compute(Type type)
    {
        var kinds = CallbackKind.None;
        if (Overrides(type, "Update"))
        {
            kinds |= CallbackKind.Update;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            kinds |= CallbackKind.FixedUpdate;
        }

        if (Overrides(type, "LateUpdate"))
        {
            kinds |= CallbackKind.LateUpdate;
        }

        if (Overrides(type, "OnGUI"))
        {
            kinds |= CallbackKind.Gui;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition leads back to where the virtual method was first declared. A real
        // override starts at Behaviour but is declared below it, at any depth; a method that
        // merely shares the name starts elsewhere and does not count.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
