using System.Collections.Concurrent;
using System.Reflection;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Objects;

/// <summary>
/// Finds methods by name for messages and named timers, once per type and name. Parameterless
/// receivers are bound to delegates, so a repeating timer costs a call, not a reflection invoke.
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
                    receiver.Method.Invoke(target, receiver.Parameter is null ? null : new[] { argument });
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
        private static readonly MethodInfo BindMethod = typeof(Receiver).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

        public Receiver(MethodInfo method, Type owner)
        {
            Method = method;
            var parameters = method.GetParameters();
            Parameter = parameters.Length == 1 ? parameters[0].ParameterType : null;
            if (Parameter is null && method.ReturnType == typeof(void))
            {
                // An open delegate over the owner type: no expression compiler (and its dynamic code) for a message.
                Call = (Action<Behaviour>)BindMethod.MakeGenericMethod(owner).Invoke(null, new object[] { method })!;
            }
        }

        public MethodInfo Method { get; }

        public Type? Parameter { get; }

        public Action<Behaviour>? Call { get; }

        private static Action<Behaviour> Bind<T>(MethodInfo method)
            where T : Behaviour
        {
            var call = method.CreateDelegate<Action<T>>();
            return target => call((T)target);
        }
    }
}
