using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Scenes;

/// <summary>
/// Tagged objects of the loaded scenes by tag, in the order a walk of the scenes meets them (active scene
/// first, then the surviving objects). The lists hold inactive objects too: switching objects on and off,
/// the usual churn of a level, leaves them valid, and a search only checks the activity of what it finds.
/// Any change to the object tree or to a tag marks them stale (<see cref="Changed"/>); the next search
/// rebuilds them in one walk. Searches repeated every frame then cost the tagged objects, not the scene.
/// </summary>
internal sealed class TagIndex
{
    private static int _version;

    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private int _builtVersion = -1;

    /// <summary>Called by everything that retags an object, or changes the scenes themselves.</summary>
    public static void Changed() => _version++;

    /// <summary>
    /// Called by everything that adds, removes or moves the tree under <paramref name="root"/>. A tree without a
    /// tagged object changes no list, nor the order of the tagged objects elsewhere: pooled shots and blasts
    /// moving in and out of their pools then leave the lists built.
    /// </summary>
    public static void ChangedUnder(GameObject root)
    {
        if (HasTagged(root.Transform))
        {
            _version++;
        }
    }

    /// <summary>The objects tagged <paramref name="tag"/>, active or not, in scene order; null when none.</summary>
    public List<GameObject>? Tagged(string tag, Scene active, Scene persistent)
    {
        if (_builtVersion != _version)
        {
            Rebuild(active, persistent);
        }

        return _byTag.TryGetValue(tag, out var list) && list.Count > 0 ? list : null;
    }

    /// <summary>Active in the tree: itself and every parent active and not destroyed.</summary>
    public static bool IsActive(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var node = t.GameObject;
            if (node.IsDestroyed || !node.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static bool HasTagged(Transform node)
    {
        if (!node.GameObject.CompareTag(GameObject.Untagged))
        {
            return true;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (HasTagged(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void Rebuild(Scene active, Scene persistent)
    {
        foreach (var list in _byTag.Values)
        {
            list.Clear();
        }

        AddRoots(active);
        AddRoots(persistent);
        _builtVersion = _version;
    }

    private void AddRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Add(roots[i]);
        }
    }

    private void Add(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        if (!go.CompareTag(GameObject.Untagged))
        {
            if (!_byTag.TryGetValue(go.Tag, out var list))
            {
                list = new List<GameObject>();
                _byTag.Add(go.Tag, list);
            }

            list.Add(go);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Add(children[i].GameObject);
        }
    }
}
