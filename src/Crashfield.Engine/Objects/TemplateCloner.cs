/*
 * Copies a GameObject tree in an order that Clone fixes. CopyTree builds the bare objects with
 * freshly constructed components and fills a map from source to copy; the caller's callback then
 * receives the new root. One pass copies plain settings, a second copies delegates and events, and
 * attaching the components comes last. A Remapper lives for one Clone call and carries the map
 * through both passes, so references and delegate targets are translated the same way wherever
 * they turn up. The members to copy for a type are found by reflection and kept in static caches
 * shared between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Crashfield.Engine.Events;

namespace Crashfield.Engine.Objects;

/// <summary>
/// Copies an object tree for instantiate. Each component is constructed fresh and then given the
/// source's settings: what can be set from outside, i.e. its public fields and public read-write
/// properties (not [NonCloned] ones). A get-only settings object (a camera rig, say) keeps the
/// copy's own instance and receives the source's settings the same way, nested objects included.
/// Private and internal state is not copied: the copy builds its own in its creation steps.
/// References to objects or components inside the copied tree point at their copies; arrays, lists
/// and dictionaries are copied; delegates, public events and event listeners are rebound to the
/// copies where they were bound to the tree (closures included). A delegate the copy could only
/// share with the template (bound to a template object outside the copied tree, or capturing tree
/// objects inside a collection) is refused with an error naming the member.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, ClonedMember[]> MemberCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EventFieldCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ClosureFieldCache = new();

    public static Dictionary<EngineObject, EngineObject> Clone(GameObject source, Transform? parent, Action<GameObject> created)
    {
        // Keyed by reference, so an Equals override on a component cannot make two source objects
        // share one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyTree(source, parent, map, pairs);
        // The callback sees the whole tree, but its components still hold what their constructors
        // gave them and Clone has attached none. A copied member it sets is overwritten by the
        // passes below; a pose it sets is not, because transforms are not among the pairs.
        created(copy);
        var remapper = new Remapper(map);

        // Settings first, delegates second, so that a delegate bound to a copied settings object finds its copy.
        foreach (var (src, dst) in pairs)
        {
            CopyFields(src, dst, remapper, delegates: false);
        }

        foreach (var (src, dst) in pairs)
        {
            CopyFields(src, dst, remapper, delegates: true);
            CopyEvents(src, dst, remapper);
        }

        // Attach behaviours last so their creation steps see a complete, configured tree.
        foreach (var (_, dst) in pairs)
        {
            // CopyTree has already put the component in its object's list, hence the flag. A
            // refused delegate throws in one of the passes above, so this loop has then attached
            // nothing.
            dst.GameObject.AttachComponent(dst, alreadyListed: true);
        }

        return map;
    }

    /// <summary>
    /// Recurses parent first, so the pairs hold an object's components ahead of those of its
    /// children, and Clone configures and attaches in that order. Nothing is remapped here: a
    /// reference may point to a part of the tree that has no copy yet.
    /// </summary>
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
        // The new object comes with its own Transform, which the loop below skips, so the pair is
        // entered by hand. Without it, a reference to a source Transform would keep pointing into
        // the source tree.
        map[source.Transform] = go.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            // Needs a public parameterless constructor on the component's type; CreateInstance
            // throws when there is none.
            var fresh = (Component)Activator.CreateInstance(component.GetType())!;
            // Listed but not attached: the component belongs to its object from here on, while its
            // creation steps wait for the end of Clone.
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

    private static void CopyFields(Component source, Component target, Remapper remapper, bool delegates)
    {
        // MembersOf stops below Behaviour, so the enabled flag is not among the copied members and
        // has to be carried over here. The settings pass does it, so it is done once.
        if (!delegates && source is Behaviour sb && target is Behaviour tb)
        {
            tb.SetEnabledSilently(sb.Enabled);
        }

        CopyMembers(source, target, remapper, delegates, $"{source.GetType().Name} on '{source.Name}'");
    }

    /// <summary>
    /// Runs once per pass over the same member list and handles the members that belong to the
    /// pass. The target must have the source's type, since the getters and setters are looked up on
    /// the source's type and used on both.
    /// </summary>
    private static void CopyMembers(object source, object target, Remapper remapper, bool delegates, string owner)
    {
        foreach (var member in MembersOf(source.GetType()))
        {
            // Read before the pass is known, because the value helps to decide it; a source getter
            // therefore runs in both passes.
            object? value = member.Get(source);
            // The value counts as well as the declared type: a member typed object that holds a
            // delegate waits for the delegate pass. A null in a member not typed as a delegate
            // goes with the settings, and so clears whatever the copy's constructor put there.
            bool isDelegate = member.IsDelegateTyped || value is Delegate or IRemappable;
            if (isDelegate != delegates)
            {
                continue;
            }

            remapper.Where = $"{member.Name} of {owner}";
            if (member.Set is { } set)
            {
                set(target, CopyValue(value, remapper));
            }
            else
            {
                CopyInto(value, member.Get(target), remapper, $"{owner}.{member.Name}");
            }
        }
    }

    // A public field-like event: its listeners are copied like a delegate field.
    private static void CopyEvents(Component source, Component target, Remapper remapper)
    {
        foreach (var field in EventFieldsOf(source.GetType()))
        {
            // With no listeners on the source, the copy's event keeps what its constructor
            // subscribed. Otherwise the remapped list replaces those subscriptions, so a handler
            // added by the constructor is not called twice.
            if (field.GetValue(source) is Delegate listeners)
            {
                remapper.Where = $"event {field.Name} of {source.GetType().Name} on '{source.Name}'";
                field.SetValue(target, remapper.RemapDelegate(listeners));
            }
        }
    }

    // A read-only member keeps the copy's own instance; only its contents are copied.
    private static void CopyInto(object? source, object? target, Remapper remapper, string owner)
    {
        // The same-instance check matters for a getter that returns one shared object for both
        // sides: clearing the target list below would empty the source before it was read.
        if (source is null || target is null || ReferenceEquals(source, target))
        {
            return;
        }

        if (source is IRemappable events && target is IRemappable targetEvents)
        {
            remapper.Where = owner;
            targetEvents.CopyRemappedFrom(events, remapper.Remap);
        }
        else if (source is IList list && target is IList targetList && IsGeneric(source, typeof(List<>)))
        {
            // Cleared first because the constructor may have filled it: with 2 default entries and
            // 3 in the source, the copy ends with 3, not 5.
            targetList.Clear();
            foreach (var item in list)
            {
                targetList.Add(remapper.Remap(item));
            }
        }
        else if (source is IDictionary dictionary && target is IDictionary targetDictionary && IsGeneric(source, typeof(Dictionary<,>)))
        {
            targetDictionary.Clear();
            foreach (DictionaryEntry entry in dictionary)
            {
                targetDictionary[remapper.Remap(entry.Key)!] = remapper.Remap(entry.Value);
            }
        }
        else if (IsSettingsObject(source) && source.GetType() == target.GetType() && remapper.BeginSettings(source, target))
        {
            // Both passes run at once for a nested object, after BeginSettings has recorded the
            // pair. A delegate in it that is bound to the object itself therefore finds the copy.
            // Values that match no branch, such as a get-only number, array or delegate, leave the
            // target as constructed.
            CopyMembers(source, target, remapper, delegates: false, owner);
            CopyMembers(source, target, remapper, delegates: true, owner);
        }
    }

    /// <summary>
    /// Makes the value for a member that can be set. Collections are copied one level deep: their
    /// elements go through Remap, which translates engine objects and delegates and returns
    /// anything else as it is, so a list inside a list stays shared.
    /// </summary>
    private static object? CopyValue(object? value, Remapper remapper)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject:
            case Delegate:
                return remapper.Remap(value);
            case IRemappable remappable:
                return remappable.CloneRemapped(remapper.Remap);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone has already copied value-type elements, so a float array is finished here;
                // arrays of references still point at the source's elements and need the loop.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < arrayCopy.Length; i++)
                    {
                        arrayCopy.SetValue(remapper.Remap(arrayCopy.GetValue(i)), i);
                    }
                }

                return arrayCopy;
            case IList list when IsGeneric(value, typeof(List<>)):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(remapper.Remap(item));
                }

                return listCopy;
            case IDictionary dictionary when IsGeneric(value, typeof(Dictionary<,>)):
                var dictionaryCopy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry entry in dictionary)
                {
                    dictionaryCopy[remapper.Remap(entry.Key)!] = remapper.Remap(entry.Value);
                }

                return dictionaryCopy;
            default:
                // Strings, numbers and structs end here, and so does a plain class instance:
                // behind a settable member it is shared with the source, whereas CopyInto copies
                // the contents of one behind a get-only member.
                return value;
        }
    }

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    /// <summary>A plain settings class: not a value, string, delegate, engine object or collection.</summary>
    private static bool IsSettingsObject(object value)
    {
        var type = value.GetType();
        // The namespace test keeps library classes from being copied member by member. A type
        // without a namespace passes it, as null is not equal to true.
        return type.IsClass && value is not string and not Delegate and not EngineObject and not IEnumerable
            && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
    }

    /// <summary>
    /// Worked out once per type. DeclaredOnly with a walk up the base types lets the search stop
    /// below Behaviour and Component, whose own members are not settings to copy; for a nested
    /// settings class it runs up to object.
    /// </summary>
    private static ClonedMember[] MembersOf(Type type) => MemberCache.GetOrAdd(type, static t =>
    {
        var members = new List<ClonedMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(flags))
            {
                if (!field.FieldType.IsPointer && field.GetCustomAttribute<NonClonedAttribute>() is null)
                {
                    // A readonly field gets no setter, which sends it to CopyInto: the copy keeps
                    // its own instance and takes over the contents.
                    members.Add(new ClonedMember(field.Name, typeof(Delegate).IsAssignableFrom(field.FieldType), field.GetValue, field.IsInitOnly ? null : field.SetValue));
                }
            }

            foreach (var property in current.GetProperties(flags))
            {
                // Spans and pointers cannot be read through reflection; they are views, not settings.
                if (property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true }
                    && !property.PropertyType.IsByRefLike && !property.PropertyType.IsPointer
                    && property.GetCustomAttribute<NonClonedAttribute>() is null)
                {
                    // A property with a private, protected or internal setter counts as get-only
                    // here, so its value is never assigned, only filled in where CopyInto knows
                    // how.
                    var setter = property.SetMethod is { IsPublic: true } ? property.SetValue : (Action<object?, object?>?)null;
                    members.Add(new ClonedMember(property.Name, typeof(Delegate).IsAssignableFrom(property.PropertyType), property.GetValue, setter));
                }
            }
        }

        return members.ToArray();
    });

    private static FieldInfo[] EventFieldsOf(Type type) => EventFieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var e in current.GetEvents(flags))
            {
                // A field-like event is backed by a private field of the same name.
                var backing = current.GetField(e.Name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // An event with hand-written add and remove accessors normally has no such field
                // and is left out; its listeners are not copied.
                if (backing is not null && typeof(Delegate).IsAssignableFrom(backing.FieldType))
                {
                    fields.Add(backing);
                }
            }
        }

        return fields.ToArray();
    });

    private sealed record ClonedMember(string Name, bool IsDelegateTyped, Func<object?, object?> Get, Action<object?, object?>? Set);

    /// <summary>Maps objects of the source tree to their copies, for references and for the targets of delegates.</summary>
    private sealed class Remapper
    {
        private readonly Dictionary<EngineObject, EngineObject> _map;
        /// <summary>
        /// Settings objects and closures already dealt with, mapped to their copies, or to
        /// themselves when a closure needed no copy. Delegates that share one closure thus go on
        /// sharing one after the copy.
        /// </summary>
        private readonly Dictionary<object, object> _objects = new(ReferenceEqualityComparer.Instance);

        public Remapper(Dictionary<EngineObject, EngineObject> map)
        {
            _map = map;
            Remap = RemapValue;
        }

        /// <summary>The member being copied, for error messages.</summary>
        public string Where { get; set; } = string.Empty;

        public Func<object?, object?> Remap { get; }

        /// <summary>Records a settings object and its copy; false when it was copied already (a cycle).</summary>
        public bool BeginSettings(object source, object target) => _objects.TryAdd(source, target);

        /// <summary>
        /// Rebinds the listeners one by one and joins them in the same order. With one listener on
        /// a tree object and one static method, the first is bound to the copy and the second is
        /// reused unchanged.
        /// </summary>
        public Delegate RemapDelegate(Delegate value)
        {
            var list = value.GetInvocationList();
            if (list.Length == 1)
            {
                return RemapSingle(value);
            }

            var remapped = new Delegate[list.Length];
            for (int i = 0; i < list.Length; i++)
            {
                remapped[i] = RemapSingle(list[i]);
            }

            return Delegate.Combine(remapped)!;
        }

        private object? RemapValue(object? value) => value switch
        {
            EngineObject o => _map.TryGetValue(o, out var mapped) ? mapped : o,
            Delegate d => RemapDelegate(d),
            _ => value,
        };

        private Delegate RemapSingle(Delegate value)
        {
            var target = value.Target;
            // A delegate without a target is bound to no object, so there is nothing to translate.
            if (target is null)
            {
                return value;
            }

            var newTarget = RemapTarget(target);
            return ReferenceEquals(newTarget, target) ? value : Delegate.CreateDelegate(value.GetType(), newTarget, value.Method);
        }

        private object RemapTarget(object target)
        {
            if (target is EngineObject o)
            {
                if (_map.TryGetValue(o, out var mapped))
                {
                    return mapped;
                }

                // Not in the map, so outside the copied tree. A scene object may be shared and is
                // returned as it is; a template's object may not, and ends the copy with an
                // exception.
                if (IsTemplateObject(o))
                {
                    throw Refuse($"it calls {o} of a template outside the copied tree");
                }

                return o;
            }

            if (_objects.TryGetValue(target, out var known))
            {
                return known;
            }

            // Any other plain object stays shared: the copy's delegate calls the same instance as
            // the source's.
            return IsClosure(target.GetType()) ? RemapClosure(target) : target;
        }

        // A lambda's captured variables: copied with tree references remapped when it captured any.
        private object RemapClosure(object closure)
        {
            var fields = ClosureFieldCache.GetOrAdd(closure.GetType(), static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
            var values = new object?[fields.Length];
            bool changed = false;
            for (int i = 0; i < fields.Length; i++)
            {
                var value = fields[i].GetValue(closure);
                // The order of the cases matters: captured engine objects and delegates are
                // translated first, then nested closures, then settings objects already copied.
                // The collection test comes after these because a collection is not rewritten; one
                // holding tree objects would leave the copy's lambda working on the source's.
                values[i] = value switch
                {
                    EngineObject or Delegate => RemapValue(value),
                    not null when IsClosure(value.GetType()) => RemapTarget(value),
                    not null when _objects.TryGetValue(value, out var copied) => copied,
                    IEnumerable items when value is not string && HoldsTreeObject(items) =>
                        throw Refuse($"it captured '{fields[i].Name}', a collection holding objects of the copied tree"),
                    _ => value,
                };
                // Compares with the object read above, not with a second read: a captured number
                // is boxed anew on each read and would always look changed.
                changed |= !ReferenceEquals(values[i], value);
            }

            if (!changed)
            {
                _objects[closure] = closure;
                return closure;
            }

            // No constructor runs, so the loop below has to set every instance field, including
            // those whose value did not change.
            var copy = RuntimeHelpers.GetUninitializedObject(closure.GetType());
            for (int i = 0; i < fields.Length; i++)
            {
                fields[i].SetValue(copy, values[i]);
            }

            _objects[closure] = copy;
            return copy;
        }

        /// <summary>
        /// Looks at the items themselves, not at what they contain; an empty collection gives false
        /// and is shared.
        /// </summary>
        private bool HoldsTreeObject(IEnumerable items)
        {
            foreach (var item in items)
            {
                if (item is EngineObject o && _map.ContainsKey(o))
                {
                    return true;
                }
            }

            return false;
        }

        private static bool IsTemplateObject(EngineObject o) => o switch
        {
            GameObject g => g.IsTemplate,
            Component c => c.GameObject.IsTemplate,
            _ => false,
        };

        /// <summary>
        /// Closure classes carry this attribute, and so does the class behind lambdas that capture
        /// nothing; the latter has no instance fields, so RemapClosure returns it unchanged.
        /// </summary>
        private static bool IsClosure(Type type) => type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);

        /// <summary>
        /// Builds the exception and leaves the throw to the caller, which lets it stand in a switch
        /// arm. Where must already name the member being copied.
        /// </summary>
        private InvalidOperationException Refuse(string reason) =>
            new($"Cannot copy {Where}: {reason}, and a copy must not call into the template. Bind it to an object inside the copied tree, or set it after instantiating.");
    }
}
