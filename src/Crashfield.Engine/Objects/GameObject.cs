using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Objects;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// A new object is a root of the scene being built or of the active scene, unless it is created
/// under a parent (then it belongs wherever the parent does, templates included).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);

    /// <summary>Messages whose receivers were looked up ahead (<see cref="PrepareMessage"/>), for behaviours added later.</summary>
    private List<string>? _preparedMessages;
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is not null)
        {
            Transform.SetParentUnchecked(parent, worldPositionStays: false);
        }
        else
        {
            Runtime.Current.Scenes.AdoptNewRoot(this);
        }
    }

    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set
        {
            var tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag != _tag)
            {
                _tag = tag;
                TagIndex.Changed();
            }
        }
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and part of a loaded scene (templates never are).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var go = t.GameObject;
                if (!go._activeSelf || go.IsDestroyed)
                {
                    return false;
                }

                if (t.Parent is null)
                {
                    return go.RootScene is not null;
                }
            }

            return false;
        }
    }

    /// <summary>The scene this object's root belongs to; null for templates.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    /// <summary>True for objects of a template tree (outside every scene).</summary>
    public bool IsTemplate => Transform.Root.GameObject.RootScene is null && !IsDestroyed;

    /// <summary>Set on root objects only: the scene whose root list holds this object.</summary>
    internal Scene? RootScene { get; set; }

    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Runtime.Current.Lifecycle.HierarchyActiveChanged(this, isActive);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First match on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!includeInactive && !child.ActiveSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Calls the method of that name on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
            {
                received |= MethodCache.TryCall(b, methodName, argument);
            }
        }

        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Log.Error($"SendMessage {methodName} has no receiver!");
        }
    }

    /// <summary>
    /// Finds (and compiles) the receivers of <paramref name="methodName"/> on this object's behaviours now, without
    /// calling them, so the first <see cref="SendMessage"/> of that name in play makes no garbage.
    /// </summary>
    public void PrepareMessage(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
            {
                MethodCache.HasMethod(b.GetType(), methodName);
            }
        }

        // A behaviour that joins later (a driver the autopilot adds, the agent that driver adds) is ready for it too.
        _preparedMessages ??= new List<string>(2);
        if (!_preparedMessages.Contains(methodName))
        {
            _preparedMessages.Add(methodName);
        }
    }

    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindByName(name);

    /// <summary>The first active object with that tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindByTag(tag);

    /// <summary>Every active object with that tag in the loaded scenes.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.FindAllByTag(tag);

    /// <summary>Every active object with that tag, into <paramref name="results"/> (cleared first); allocates nothing.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => Runtime.Current.Scenes.FindAllByTag(tag, results);

    /// <summary>
    /// Several tag searches in one pass over the scenes (cheaper than one pass per tag): <paramref name="results"/>[i]
    /// (cleared first) gets the active objects tagged <paramref name="tags"/>[i]; null tags are skipped; allocates nothing.
    /// </summary>
    public static void FindGameObjectsWithTags(string?[] tags, List<GameObject>[] results) => Runtime.Current.Scenes.FindAllByTags(tags, results);

    internal void AttachComponent(Component component, bool alreadyListed = false)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        if (!alreadyListed)
        {
            ListComponent(component);
        }

        if (component is Behaviour behaviour)
        {
            Runtime.Current.Lifecycle.BehaviourAdded(behaviour);
        }
    }

    /// <summary>Puts a component on this object without running any of its life stages yet.</summary>
    internal void ListComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (_preparedMessages is not null && component is Behaviour)
        {
            foreach (var message in _preparedMessages)
            {
                MethodCache.HasMethod(component.GetType(), message);
            }
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Adds the matches of this object and its children to <paramref name="results"/> (not cleared).</summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.CollectInChildren(results, includeInactive);
        }
    }
}
