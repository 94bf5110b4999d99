using System.Collections.Concurrent;
using System.Reflection;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Objects;

/// <summary>Finds methods by name for messages and named timers, once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static bool HasMethod(Type type, string name) => Lookup(type, name).Length > 0;

    /// <summary>Calls a parameterless method, or a one-parameter method that accepts the argument. False when there is none.</summary>
    public static bool TryCall(Behaviour target, string name, object? argument)
    {
        foreach (var method in Lookup(target.GetType(), name))
        {
            var parameters = method.GetParameters();
            object?[]? args = null;
            if (parameters.Length == 1)
            {
                var p = parameters[0].ParameterType;
                if (argument is null ? p.IsValueType : !p.IsInstanceOfType(argument))
                {
                    continue;
                }

                args = new[] { argument };
            }

            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{target.GetType().Name}.{name} on '{target.GameObject.Name}' failed: {e.InnerException ?? e}");
            }

            return true;
        }

        return false;
    }

    private static MethodInfo[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var m in current.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }

        // Parameterless first: a message without an argument prefers it.
        found.Sort((a, b) => a.GetParameters().Length.CompareTo(b.GetParameters().Length));
        return found.ToArray();
    });
}
