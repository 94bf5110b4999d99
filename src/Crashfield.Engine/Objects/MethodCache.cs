using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Objects;

/// <summary>
/// Finds methods by name for messages and named timers, once per type and name. Parameterless
/// receivers are compiled into delegates, so a repeating timer costs a call, not a reflection invoke.
/// </summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    public static bool HasMethod(Type type, string name) => Lookup(type, name).Length > 0;

    /// <summary>Calls a parameterless method, or a one-parameter method that accepts the argument. False when there is none.</summary>
    public static bool TryCall(Behaviour target, string name, object? argument)
    {
        foreach (var receiver in Lookup(target.GetType(), name))
        {
            if (receiver.Parameter is { } p && (argument is null ? p.IsValueType : !p.IsInstanceOfType(argument)))
            {
                continue;
            }

            try
            {
                if (receiver.Call is { } call)
                {
                    call(target);
                }
                else
                {
                    receiver.Method.Invoke(target, new[] { argument });
                }
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } wrapped } ? wrapped : e;
                Log.Error($"{target.GetType().Name}.{name} on '{target.GameObject.Name}' failed: {inner}");
            }

            return true;
        }

        return false;
    }

    private static Receiver[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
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
        return found.Select(m => new Receiver(m, t)).OrderBy(r => r.Parameter is null ? 0 : 1).ToArray();
    });

    private sealed class Receiver
    {
        public Receiver(MethodInfo method, Type owner)
        {
            Method = method;
            var parameters = method.GetParameters();
            Parameter = parameters.Length == 1 ? parameters[0].ParameterType : null;
            if (Parameter is null)
            {
                var instance = Expression.Parameter(typeof(Behaviour), "target");
                Call = Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(instance, owner), method), instance).Compile();
            }
        }

        public MethodInfo Method { get; }

        public Type? Parameter { get; }

        public Action<Behaviour>? Call { get; }
    }
}
