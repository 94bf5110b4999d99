using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Crashfield.Engine.Events;

namespace Crashfield.Engine.Objects;

/// <summary>
/// Copies an object tree for instantiate. Each component is constructed fresh and then given the
/// source's settings: what can be set from outside, i.e. its public fields and public read-write
/// properties (not [NonCloned] ones). Private and internal state is not copied: the copy builds its
/// own in its creation steps. References to objects or components inside the copied tree point at
/// their copies; arrays and lists are copied; events keep their listeners, rebound to the copies
/// where they belonged to the tree. Read-only lists and events receive the source's contents.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, ClonedMember[]> MemberCache = new();

    public static Dictionary<EngineObject, EngineObject> Clone(GameObject source, Transform? parent, out GameObject copy)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        copy = CopyTree(source, parent, map, pairs);
        object? Remap(object? value) => value is EngineObject o && map.TryGetValue(o, out var mapped) ? mapped : value;
        foreach (var (src, dst) in pairs)
        {
            CopyFields(src, dst, Remap);
        }

        // Attach behaviours last so their creation steps see a complete, configured tree.
        foreach (var (_, dst) in pairs)
        {
            dst.GameObject.AttachComponent(dst, alreadyListed: true);
        }

        return map;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(source.Name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        go.SetActiveSilently(source.ActiveSelf);
        go.Transform.CopyLocalPose(source.Transform);
        map[source] = go;
        map[source.Transform] = go.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var fresh = (Component)Activator.CreateInstance(component.GetType())!;
            go.ListComponent(fresh);
            map[component] = fresh;
            pairs.Add((component, fresh));
        }

        foreach (var child in source.Transform.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child.GameObject, go.Transform, map, pairs);
            }
        }

        return go;
    }

    private static void CopyFields(Component source, Component target, Func<object?, object?> remap)
    {
        if (source is Behaviour sb && target is Behaviour tb)
        {
            tb.SetEnabledSilently(sb.Enabled);
        }

        foreach (var member in MembersOf(source.GetType()))
        {
            object? value = member.Get(source);
            if (member.Set is { } set)
            {
                set(target, CopyValue(value, remap));
            }
            else
            {
                CopyInto(value, member.Get(target), remap);
            }
        }
    }

    // A read-only list or event keeps the copy's own instance; only its contents are copied.
    private static void CopyInto(object? source, object? target, Func<object?, object?> remap)
    {
        if (source is null || target is null || ReferenceEquals(source, target))
        {
            return;
        }

        if (source is IRemappable events && target is IRemappable targetEvents)
        {
            targetEvents.CopyRemappedFrom(events, remap);
        }
        else if (source is IList list && target is IList targetList && IsGenericList(source))
        {
            targetList.Clear();
            foreach (var item in list)
            {
                targetList.Add(item is EngineObject ? remap(item) : item);
            }
        }
    }

    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject:
                return remap(value);
            case IRemappable remappable:
                return remappable.CloneRemapped(remap);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                if (typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()))
                {
                    for (int i = 0; i < arrayCopy.Length; i++)
                    {
                        arrayCopy.SetValue(remap(arrayCopy.GetValue(i)), i);
                    }
                }

                return arrayCopy;
            case IList list when IsGenericList(value):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(item is EngineObject ? remap(item) : item);
                }

                return listCopy;
            default:
                return value;
        }
    }

    private static bool IsGenericList(object value) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>);

    private static ClonedMember[] MembersOf(Type type) => MemberCache.GetOrAdd(type, static t =>
    {
        var members = new List<ClonedMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(flags))
            {
                if (!field.FieldType.IsPointer && field.GetCustomAttribute<NonClonedAttribute>() is null)
                {
                    members.Add(new ClonedMember(field.GetValue, field.IsInitOnly ? null : field.SetValue));
                }
            }

            foreach (var property in current.GetProperties(flags))
            {
                // Spans and pointers cannot be read through reflection; they are views, not settings.
                if (property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true }
                    && !property.PropertyType.IsByRefLike && !property.PropertyType.IsPointer
                    && property.GetCustomAttribute<NonClonedAttribute>() is null)
                {
                    var setter = property.SetMethod is { IsPublic: true } ? property.SetValue : (Action<object?, object?>?)null;
                    members.Add(new ClonedMember(property.GetValue, setter));
                }
            }
        }

        return members.ToArray();
    });

    private sealed record ClonedMember(Func<object?, object?> Get, Action<object?, object?>? Set);
}
