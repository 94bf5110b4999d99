using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Scenes;

/// <summary>The loaded scenes of one runtime: the active scene, the scene of objects that survive loads, and pending loads.</summary>
internal sealed class SceneSet
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly List<GameObject> _rootScratch = new();
    private readonly string?[] _oneTag = new string?[1];
    private readonly List<GameObject>[] _oneList = new List<GameObject>[1];
    private readonly string?[] _queryTag = new string?[1];
    private readonly List<GameObject>[] _queryList = new List<GameObject>[1];
    private readonly TagIndex _tags = new();
    private Scene _activeScene;
    private string? _pendingName;
    private AsyncOperation? _pendingOperation;
    private Scene? _buildTarget;
    private bool _builtAny;

    public SceneSet(Runtime runtime)
    {
        _runtime = runtime;
        _activeScene = new Scene("Untitled");
        Persistent = new Scene(PersistentSceneName);
    }

    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene
    {
        get => _activeScene;
        private set
        {
            _activeScene = value;
            TagIndex.Changed();
        }
    }

    public Scene Persistent { get; }

    public bool HasPendingLoad => _pendingName is not null;

    public void Register(string name, Action builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void RequestLoad(string name, AsyncOperation? operation)
    {
        if (string.IsNullOrEmpty(name) || !_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not a registered scene; staying in '{ActiveScene.Name}'.");
            operation?.Complete(failed: true);
            return;
        }

        if (_pendingOperation is not null && !ReferenceEquals(_pendingOperation, operation))
        {
            // A later request wins; the earlier operation ends without loading, but nothing failed.
            _pendingOperation.Complete(failed: false, replaced: true);
        }

        _pendingName = name;
        _pendingOperation = operation;
    }

    /// <summary>Performs a pending load at the end of the frame. An async load waits while its activation is held back.</summary>
    public void ProcessPendingLoad()
    {
        if (_pendingName is null)
        {
            return;
        }

        if (_pendingOperation is { AllowSceneActivation: false })
        {
            _pendingOperation.Progress = 0.9f;
            return;
        }

        string name = _pendingName;
        var operation = _pendingOperation;
        _pendingName = null;
        _pendingOperation = null;
        bool loaded = Load(name);
        operation?.Complete(failed: !loaded);
    }

    /// <summary>
    /// Builds a scene now, replacing the active one. The new scene is built while the old one still
    /// exists (unseen by lookups, and before any creation step of the new objects runs), so a builder
    /// that throws is undone: everything it made is destroyed, the error is logged and the previous
    /// scene carries on untouched. When there was no previous scene, <see cref="FallbackScene"/> is
    /// loaded instead. Returns false when the scene could not be built.
    /// </summary>
    public bool Load(string name)
    {
        _runtime.FlushPreferences();
        var old = ActiveScene;
        var persistentBefore = new HashSet<GameObject>(Persistent.Roots, ReferenceEqualityComparer.Instance);
        var scene = new Scene(name);
        ActiveScene = scene;
        _buildTarget = scene;
        bool built = false;
        _runtime.NotifySceneBuilding(scene);
        _runtime.Lifecycle.BeginDeferred();
        try
        {
            _builders[name]();
            built = true;
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed; {(_builtAny ? $"staying in '{old.Name}'" : "no scene was loaded before it")}: {e}");
        }
        finally
        {
            _buildTarget = null;
            if (built)
            {
                DestroyRoots(old);
                old.IsLoaded = false;
                _runtime.NotifySceneUnloaded(old);
            }
            else
            {
                ActiveScene = old;
                DestroyRoots(scene);
                _runtime.NotifySceneBuildFailed(scene);
                foreach (var root in Persistent.Roots.ToArray())
                {
                    if (!persistentBefore.Contains(root))
                    {
                        _runtime.Lifecycle.DestroyNow(root);
                    }
                }
            }

            _runtime.Lifecycle.EndDeferred();
        }

        if (built)
        {
            _builtAny = true;
            SceneLoaded?.Invoke(scene);
            return true;
        }

        if (!_builtAny && FallbackScene is { } fallback && fallback != name && IsRegistered(fallback))
        {
            Log.Warning($"Loading '{fallback}' instead of '{name}'.");
            Load(fallback);
        }

        return false;
    }

    /// <summary>The scene to fall back to when a scene fails to build and there is no previous scene to stay in (the main menu).</summary>
    public string? FallbackScene { get; set; }

    private void DestroyRoots(Scene scene)
    {
        scene.GetRootGameObjects(_rootScratch);
        var roots = _rootScratch.ToArray();
        _rootScratch.Clear(); // the scratch list would keep the destroyed scene alive until the next switch
        foreach (var root in roots)
        {
            _runtime.Lifecycle.DestroyNow(root);
        }
    }

    public void AdoptNewRoot(GameObject go) => AdoptRoot(go, _buildTarget ?? ActiveScene);

    public void AdoptRoot(GameObject go, Scene scene)
    {
        go.RootScene = scene;
        scene.Roots.Add(go);
        TagIndex.ChangedUnder(go);
    }

    public void DetachRoot(GameObject go)
    {
        go.RootScene?.Roots.Remove(go);
        TagIndex.ChangedUnder(go);
    }

    public void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.RootScene is null || ReferenceEquals(root.RootScene, Persistent))
        {
            return;
        }

        root.RootScene.Roots.Remove(root);
        AdoptRoot(root, Persistent);
    }

    public T? FindFirst<T>(bool includeInactive)
        where T : class
    {
        return FindFirstIn<T>(ActiveScene, includeInactive) ?? FindFirstIn<T>(Persistent, includeInactive);
    }

    /// <summary>Adds the matches of every loaded scene, active scene first, to <paramref name="into"/>; allocates nothing beyond its growth.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive)
        where T : class
    {
        AddAll(ActiveScene, into, includeInactive);
        AddAll(Persistent, into, includeInactive);
    }

    public GameObject? FindByName(string name) => FindObject(go => go.Name == name);

    public GameObject? FindByTag(string tag)
    {
        if (tag == GameObject.Untagged)
        {
            return FindObject(go => go.CompareTag(tag));
        }

        if (_tags.Tagged(tag, ActiveScene, Persistent) is { } tagged)
        {
            foreach (var go in tagged)
            {
                if (TagIndex.IsActive(go))
                {
                    return go;
                }
            }
        }

        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var found = new List<GameObject>();
        FindAllByTag(tag, found);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="found"/> (cleared first) without allocating: for searches repeated every frame.</summary>
    public void FindAllByTag(string tag, List<GameObject> found)
    {
        _queryTag[0] = tag;
        _queryList[0] = found;
        FindAllByTags(_queryTag, _queryList);
        _queryList[0] = null!;
    }

    /// <summary>
    /// Several tag searches at once: <paramref name="found"/>[i] (cleared first) gets the active objects tagged
    /// <paramref name="tags"/>[i] in scene order (active scene, then surviving objects, each depth first); a null
    /// tag is skipped. Reads the tag index, so it costs the tagged objects, not the scene. Allocates nothing.
    /// </summary>
    public void FindAllByTags(string?[] tags, List<GameObject>[] found)
    {
        if (found.Length < tags.Length)
        {
            throw new ArgumentException("one result list per tag", nameof(found));
        }

        for (var i = 0; i < tags.Length; i++)
        {
            if (tags[i] is not { } tag)
            {
                continue;
            }

            found[i].Clear();
            if (tag == GameObject.Untagged)
            {
                // Most objects carry no tag, so they are not indexed: that one search walks the scenes.
                _oneTag[0] = tag;
                _oneList[0] = found[i];
                CollectRoots(ActiveScene, _oneTag, _oneList);
                CollectRoots(Persistent, _oneTag, _oneList);
                _oneList[0] = null!;
            }
            else if (_tags.Tagged(tag, ActiveScene, Persistent) is { } tagged)
            {
                foreach (var go in tagged)
                {
                    if (TagIndex.IsActive(go))
                    {
                        found[i].Add(go);
                    }
                }
            }
        }
    }

    private static void CollectRoots(Scene scene, string?[] tags, List<GameObject>[] found)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectActive(roots[i], tags, found);
        }
    }

    private static void CollectActive(GameObject go, string?[] tags, List<GameObject>[] found)
    {
        if (go.IsDestroyed || !go.ActiveSelf)
        {
            return;
        }

        for (var i = 0; i < tags.Length; i++)
        {
            if (tags[i] is { } tag && go.CompareTag(tag))
            {
                found[i].Add(go);
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActive(children[i].GameObject, tags, found);
        }
    }

    private static GameObject? FindActive(GameObject go, Func<GameObject, bool> match)
    {
        if (go.IsDestroyed || !go.ActiveSelf)
        {
            return null;
        }

        if (match(go))
        {
            return go;
        }

        foreach (var child in go.Transform.Children)
        {
            var found = FindActive(child.GameObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindFirstIn<T>(Scene scene, bool includeInactive)
        where T : class
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var scene in ScenesInOrder())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindActive(root, match);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static void AddAll<T>(Scene scene, List<T> into, bool includeInactive)
        where T : class
    {
        // Collecting runs no game code, so the roots cannot change under the walk.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsDestroyed)
            {
                roots[i].CollectInChildren(into, includeInactive);
            }
        }
    }

    private IEnumerable<Scene> ScenesInOrder()
    {
        yield return ActiveScene;
        yield return Persistent;
    }
}
