using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Engine.Timing;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// One running game: its clock, scenes, behaviours, timers, coroutines, preference store and
/// engine systems. A host (headless or windowed) drives it one frame at a time through a
/// <see cref="FrameDriver"/>. Everything runs on the thread that drives it. Creating a runtime
/// resets every process-wide value (input, screen, GUI, listener volume and whatever the game
/// registered with <see cref="ProcessStatics"/>), so nothing of an earlier runtime leaks into it.
/// A runtime made without platform services keeps its data in a scratch folder of its own, deleted
/// when it is disposed, so no two runtimes (tests, processes) ever share saved files.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>Fixed steps one frame may run before the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private static Runtime? _current;
    private readonly List<IRuntimeSystem> _systems = new();
    private readonly string? _scratchFolder;
    private IRuntimeSystem[] _systemSnapshot = Array.Empty<IRuntimeSystem>();

    public Runtime(IPreferenceStore? preferences = null, IPlatformServices? platform = null, int randomSeed = 12345)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        if (platform is null)
        {
            _scratchFolder = Path.Combine(Path.GetTempPath(), "crashfield-headless", Guid.NewGuid().ToString("N"));
            platform = new HeadlessPlatformServices(_scratchFolder);
        }

        Platform = platform;
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneSet(this);
        Coroutines = new CoroutineScheduler(Clock);
        Timers = new TimerScheduler(Clock);
        Random = new Random(randomSeed);
        ProcessStatics.ResetAll();
        _current = this;
        AddSystem(new InputSystem());
    }

    /// <summary>
    /// The runtime that game code talks to: the most recently created (or driven) one that is still
    /// alive. Throws when there is none; a test creates its HeadlessHost first.
    /// </summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException(
        "There is no running game runtime: create a Runtime (or a HeadlessHost) before using engine objects.");

    /// <summary>True while a runtime is alive (code that may outlive its runtime checks this before <see cref="Current"/>).</summary>
    public static bool HasCurrent => _current is not null;

    public IPreferenceStore Preferences { get; }

    /// <summary>Identity, data folder, links and reachability of the machine the game runs on.</summary>
    public IPlatformServices Platform { get; }

    /// <summary>The game's random source; seeded, so headless runs repeat.</summary>
    public Random Random { get; }

    /// <summary>True once quitting has begun.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsDisposed { get; private set; }

    public Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>True while a scene load has been asked for and not yet happened.</summary>
    public bool HasPendingSceneLoad => Scenes.HasPendingLoad;

    internal Clock Clock { get; }

    internal Lifecycle Lifecycle { get; }

    internal SceneSet Scenes { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal TimerScheduler Timers { get; }

    /// <summary>
    /// Installs a system. Engine systems take their place in <see cref="SystemOrder"/> whenever they are
    /// added; any other system runs after them, in the order added.
    /// </summary>
    public T AddSystem<T>(T system)
        where T : class, IRuntimeSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        int rank = SystemOrder.RankOf(system);
        int index = _systems.Count;
        while (index > 0 && SystemOrder.RankOf(_systems[index - 1]) > rank)
        {
            index--;
        }

        _systems.Insert(index, system);
        _systemSnapshot = _systems.ToArray();
        return system;
    }

    /// <summary>The installed systems in the order they run.</summary>
    public IReadOnlyList<IRuntimeSystem> Systems => _systemSnapshot;

    /// <summary>The first installed system of type T; looked up once per set of systems (ray casts and the like ask every step).</summary>
    public T? GetSystem<T>()
        where T : class, IRuntimeSystem
    {
        var snapshot = _systemSnapshot;
        if (SystemLookup<T>.Last is { } last && ReferenceEquals(last.Snapshot, snapshot))
        {
            return last.System;
        }

        T? found = null;
        foreach (var s in snapshot)
        {
            if (s is T match)
            {
                found = match;
                break;
            }
        }

        // Every change to the systems makes a new snapshot, so the pair stays true for as long as the snapshot lives.
        SystemLookup<T>.Last = new SystemLookup<T>(snapshot, found);
        return found;
    }

    public T GetOrAddSystem<T>(Func<T> create)
        where T : class, IRuntimeSystem => GetSystem<T>() ?? AddSystem(create());

    /// <summary>Loads a scene now (used by hosts at start-up; game code uses <see cref="SceneManager"/>).</summary>
    public void LoadSceneNow(string name)
    {
        if (!Scenes.IsRegistered(name))
        {
            Scenes.RequestLoad(name, null);
            return;
        }

        Scenes.Load(name);
    }

    /// <summary>Input, starts, fixed steps, Update, timers and coroutines, LateUpdate.</summary>
    internal void RunFrame(float unscaledDeltaSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDeltaSeconds);
        var systems = _systemSnapshot;
        foreach (var s in systems)
        {
            s.BeginFrame();
        }

        Lifecycle.RunPendingStarts();
        int steps = 0;
        while (steps < MaxFixedStepsPerFrame && Clock.TryBeginFixedStep())
        {
            Lifecycle.FixedUpdates.Run();
            foreach (var s in _systemSnapshot)
            {
                s.FixedStep(Clock.FixedDeltaTime);
            }

            foreach (var s in _systemSnapshot)
            {
                s.AfterFixedStep();
            }

            Clock.EndFixedStep();
            Lifecycle.RunPendingStarts();
            steps++;
        }

        Clock.DropBacklog(MaxFixedStepsPerFrame);
        Lifecycle.RunPendingStarts();
        Lifecycle.Updates.Run();
        Timers.Tick();
        Coroutines.Tick();
        Lifecycle.LateUpdates.Run();
        foreach (var s in _systemSnapshot)
        {
            s.LateFrame();
        }
    }

    /// <summary>The immediate-mode GUI pass: every OnGUI, between the systems' GUI hooks.</summary>
    internal void RunGui()
    {
        foreach (var s in _systemSnapshot)
        {
            s.BeforeGui();
        }

        Lifecycle.Guis.Run();
        foreach (var s in _systemSnapshot)
        {
            s.AfterGui();
        }
    }

    /// <summary>End of frame: destroys, a pending scene switch, and a preference flush if anything changed.</summary>
    internal void EndFrame()
    {
        Lifecycle.ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Lifecycle.ProcessDestroys();
        FlushPreferences();
        foreach (var s in _systemSnapshot)
        {
            s.EndFrame();
        }
    }

    /// <summary>Asks the host to stop after this frame; behaviours hear OnApplicationQuit and the store is saved.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        QuitRequested = true;
        var all = new List<Behaviour>();
        Scenes.FindAll(all, includeInactive: true);
        foreach (var b in all)
        {
            try
            {
                b.CallOnApplicationQuit();
            }
            catch (Exception e)
            {
                Lifecycle.ReportHookFailure(b, "OnApplicationQuit", e);
            }
        }

        FlushPreferences();
    }

    /// <summary>Writes the preference store if it changed; a failure is logged by the store and retried later.</summary>
    public void FlushPreferences()
    {
        if (!Preferences.IsDirty)
        {
            return;
        }

        try
        {
            Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Error($"Saving preferences failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        MakeCurrent();
        if (!IsQuitting)
        {
            Quit();
        }

        foreach (var root in Scenes.ActiveScene.Roots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        foreach (var root in Scenes.Persistent.Roots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        foreach (var s in _systemSnapshot)
        {
            s.Shutdown();
        }

        Coroutines.Clear();
        Timers.Clear();
        Lifecycle.Clear();
        DeleteScratchFolder();
        IsDisposed = true;
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    /// <summary>
    /// Counts the requests to release unused resources; backends outside the runtime (the GPU
    /// caches of the window) compare it with the count they last saw.
    /// </summary>
    public int AssetReleaseRequests { get; private set; }

    /// <summary>Asks every system and backend to drop cached resources that nothing refers to any more.</summary>
    public void ReleaseUnusedAssets()
    {
        AssetReleaseRequests++;
        foreach (var s in _systemSnapshot)
        {
            s.ReleaseUnusedAssets();
        }
    }

    internal void NotifySceneBuilding(Scene scene)
    {
        foreach (var s in _systemSnapshot)
        {
            s.SceneBuilding(scene);
        }
    }

    internal void NotifySceneBuildFailed(Scene scene)
    {
        foreach (var s in _systemSnapshot)
        {
            s.SceneBuildFailed(scene);
        }
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        foreach (var s in _systemSnapshot)
        {
            s.SceneUnloaded(scene);
        }
    }

    /// <summary>Makes this the runtime that game code talks to (hosts call it before driving a frame).</summary>
    public void MakeCurrent() => _current = this;

    // After the systems' shutdown: the background work that wrote into the folder has ended.
    private void DeleteScratchFolder()
    {
        if (_scratchFolder is null || !Directory.Exists(_scratchFolder))
        {
            return;
        }

        try
        {
            Directory.Delete(_scratchFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The scratch data folder '{_scratchFolder}' could not be deleted ({e.Message}).");
        }
    }
}
