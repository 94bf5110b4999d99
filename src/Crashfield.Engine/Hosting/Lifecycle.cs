/*
 * Moves behaviours through their life stages and calls the matching hooks. A new behaviour goes
 * through Activate (Awake) and Enable (OnEnable), waits in the pending list until RunPendingStarts
 * calls Start, and only then joins the per-frame lists. Disabling takes it out of those lists, and
 * enabling it again puts it back without a second Start. Destroys are queued by ScheduleDestroy
 * and carried out by ProcessDestroys, or made at once by DestroyNow. Hooks can call back into this
 * class, so stages are set before a hook runs and checked again after it.
 */
using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// Drives every behaviour through its life stages: creation, enable, start, the per-frame lists,
/// disable and destroy. Creation steps are deferred while a scene builder or an instantiate runs,
/// so that a whole tree exists (and a builder has set its fields) before the first Awake.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Behaviour> _deferred = new();
    /// <summary>
    /// Enabled behaviours whose Start has not run; they get no per-frame hooks yet.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _endOfFrameDestroys = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly List<(EngineObject Target, float DueTime)> _delayedDestroys = new();
    /// <summary>
    /// Shared by the tree walks. Copy it before calling hooks, since a hook can start another walk
    /// that refills it.
    /// </summary>
    private readonly List<Behaviour> _scratch = new();
    /// <summary>
    /// Open deferred blocks; they nest, as when a scene builder instantiates a template.
    /// </summary>
    private int _deferDepth;

    public Lifecycle(Runtime runtime)
    {
        _runtime = runtime;
        Updates = new BehaviourList(CallbackKind.Update);
        FixedUpdates = new BehaviourList(CallbackKind.FixedUpdate);
        LateUpdates = new BehaviourList(CallbackKind.LateUpdate);
        Guis = new BehaviourList(CallbackKind.Gui);
    }

    public BehaviourList Updates { get; }

    public BehaviourList FixedUpdates { get; }

    public BehaviourList LateUpdates { get; }

    public BehaviourList Guis { get; }

    public bool HasPendingStarts => _pendingStart.Count > 0;

    public static void ReportHookFailure(Behaviour b, string hook, Exception e) =>
        Log.Error($"{hook} of {b.GetType().Name} on '{SafeName(b)}' failed: {e}");

    public void BeginDeferred() => _deferDepth++;

    /// <summary>Ends a deferred block; the outermost end runs the creation steps collected inside it, in order.</summary>
    public void EndDeferred()
    {
        if (--_deferDepth > 0)
        {
            return;
        }

        // Creation steps may create objects themselves; those run at once, since nothing is deferred now.
        for (int i = 0; i < _deferred.Count; i++)
        {
            var b = _deferred[i];
            // A behaviour skipped because its object is inactive is not lost:
            // HierarchyActiveChanged wakes it when the object is switched on.
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            {
                Activate(b);
            }
        }

        _deferred.Clear();
    }

    public void BehaviourAdded(Behaviour b)
    {
        var go = b.GameObject;
        // Templates exist only to be copied, so their behaviours are not woken.
        if (go.IsTemplate)
        {
            return;
        }

        if (_deferDepth > 0)
        {
            _deferred.Add(b);
            return;
        }

        if (go.ActiveInHierarchy)
        {
            Activate(b);
        }
    }

    public void BehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake, or under an inactive object, there is nothing to switch: Activate reads
        // Enabled when the object becomes active.
        if (!b.State.Awoken || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    /// <summary>An object became active or inactive in its hierarchy: wake, enable or disable everything below it.</summary>
    public void HierarchyActiveChanged(GameObject root, bool active)
    {
        _scratch.Clear();
        CollectBehaviours(root, _scratch);

        // A rented copy: hooks below may switch other objects (and refill the scratch), and showing or
        // hiding pooled objects every frame must not make garbage.
        int count = _scratch.Count;
        // The rented array may be longer than asked for, so the loop and the clearing go by count,
        // not by its length.
        var batch = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(Math.Max(count, 1));
        _scratch.CopyTo(batch);
        try
        {
            for (int i = 0; i < count; i++)
            {
                SwitchOne(batch[i], active);
            }
        }
        finally
        {
            // The shared pool would otherwise keep these behaviours reachable.
            Array.Clear(batch, 0, count);
            System.Buffers.ArrayPool<Behaviour>.Shared.Return(batch);
        }
    }

    private void SwitchOne(Behaviour b, bool active)
    {
        if (b.IsDestroyed)
        {
            return;
        }

        if (!active)
        {
            Disable(b);
            // Also needed for a behaviour that was already disabled: Disable does nothing for it,
            // yet its coroutines may still be running.
            _runtime.Coroutines.StopAll(b);
        }
        else if (_deferDepth > 0 && !b.State.Awoken)
        {
            _deferred.Add(b);
        }
        else if (b.GameObject.ActiveInHierarchy)
        {
            // A child that is switched off itself stays asleep although its parent came on.
            Activate(b);
        }
    }

    /// <summary>Runs Start for every behaviour waiting for it, including ones created by other Starts.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            // Start may enable or create behaviours, which changes the pending list, so a copy is
            // walked and the outer loop picks up the newcomers.
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                // A behaviour disabled and enabled again before its Start may be listed twice; it starts once.
                if (b.IsDestroyed || b.State.Stage != LifeStage.Enabled)
                {
                    continue;
                }

                // Set before the call, so that a second entry for the same behaviour fails the
                // check above.
                b.State.Stage = LifeStage.Started;
                Call(b, "Start", static x => x.CallStart());
                // Start may have disabled or destroyed its own behaviour, which then must not join
                // the lists.
                if (b.State.Running && !b.IsDestroyed)
                {
                    Register(b);
                }
            }
        }

        _startBatch.Clear();
    }

    public void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            // With the clock at 10 and a delay of 2, the target goes at the first ProcessDestroys
            // that sees a time of 12 or more. A zero or negative delay means the end of this
            // frame.
            _delayedDestroys.Add((target, _runtime.Clock.Time + delaySeconds));
        }
        else if (!_endOfFrameDestroys.Contains(target))
        {
            _endOfFrameDestroys.Add(target);
        }
    }

    /// <summary>Destroys what was scheduled for this frame and whatever delayed destroys have come due.</summary>
    public void ProcessDestroys()
    {
        float now = _runtime.Clock.Time;
        // Backwards, because RemoveAt shifts the entries behind it. Targets that come due together
        // are therefore queued last added first.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].DueTime <= now)
            {
                _endOfFrameDestroys.Add(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }

        // OnDisable and OnDestroy may schedule further destroys; those without a delay are carried
        // out in this same call.
        while (_endOfFrameDestroys.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_endOfFrameDestroys);
            _endOfFrameDestroys.Clear();
            foreach (var target in _destroyBatch)
            {
                DestroyNow(target);
            }
        }

        _destroyBatch.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // The order of cases matters: a Transform stands for its whole object, a Behaviour needs
        // its hooks, and other components are just marked and removed.
        switch (target)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Behaviour b:
                DestroyBehaviour(b);
                b.GameObject.RemoveComponent(b);
                break;
            case Component c:
                c.IsDestroyed = true;
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    public T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent)
        where T : EngineObject
    {
        if (original is null || original.IsDestroyed)
        {
            throw new ArgumentException("Cannot instantiate a destroyed or missing object.", nameof(original));
        }

        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };

        // Holds back Awake until the copy is complete and placed, so hooks see the final position
        // and rotation. Inside an outer block they wait for that one to end.
        BeginDeferred();
        GameObject? copy = null;
        try
        {
            // The callback hands over the new object early, so that the catch can destroy a
            // half-made copy when Clone throws before returning its map.
            var map = TemplateCloner.Clone(sourceObject, parent, created => copy = created);
            var root = (GameObject)map[sourceObject];
            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }

            // Given a component, the caller gets the matching component of the copy, not its
            // object.
            return original is GameObject ? (T)(EngineObject)root : (T)map[original];
        }
        catch
        {
            // Nothing of a copy that could not be made stays in the scene.
            if (copy is not null)
            {
                DestroyNow(copy);
            }

            throw;
        }
        finally
        {
            // After a failure too, or the depth would stay raised and no later behaviour would
            // wake. Behaviours of the destroyed copy are skipped there.
            EndDeferred();
        }
    }

    /// <summary>Forgets every list entry (used when a runtime shuts down).</summary>
    public void Clear()
    {
        // No hooks run here; the behaviours just stop being tracked.
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        Guis.Clear();
        _pendingStart.Clear();
        _deferred.Clear();
        _endOfFrameDestroys.Clear();
        _delayedDestroys.Clear();
    }

    private static string SafeName(Behaviour b)
    {
        try
        {
            return b.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            // The name is only for a failure report, which must not fail in turn.
            return "?";
        }
    }

    /// <summary>
    /// Adds an object's own behaviours before those of its children, so parents are woken, disabled
    /// and destroyed first.
    /// </summary>
    private static void CollectBehaviours(GameObject go, List<Behaviour> into)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b)
            {
                into.Add(b);
            }
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectBehaviours(children[i].GameObject, into);
        }
    }

    private static void Call(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportHookFailure(b, hook, e);
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.State.Awoken)
        {
            // Set before the call, so that a hook leading back here cannot run Awake twice. An
            // Awake that throws is logged and still counts as done.
            b.State.Stage = LifeStage.Awoken;
            Call(b, "Awake", static x => x.CallAwake());
        }

        // Awake may have disabled or destroyed the behaviour, or switched its object off.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        if (b.State.Running || b.State.Stage == LifeStage.Destroyed)
        {
            return;
        }

        // A behaviour that has had its Start returns to Started and is registered below; any other
        // becomes Enabled and waits for Start.
        b.State.Stage = b.State.Started ? LifeStage.Started : LifeStage.Enabled;
        Call(b, "OnEnable", static x => x.CallOnEnable());
        if (b.IsDestroyed)
        {
            return;
        }

        // The stage is read again because OnEnable may have disabled the behaviour; then neither
        // branch applies.
        if (b.State.Stage == LifeStage.Started)
        {
            Register(b);
        }
        else if (b.State.Stage == LifeStage.Enabled)
        {
            _pendingStart.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (b.State.Running)
        {
            // Going back to Awoken keeps Start owed for the next enable, while Disabled records
            // that it has run.
            Stop(b, b.State.Started ? LifeStage.Disabled : LifeStage.Awoken);
        }
    }

    private void Stop(Behaviour b, LifeStage next)
    {
        b.State.Stage = next;
        Unregister(b);
        // Clearing Enabled alone leaves coroutines running; they end when the object goes inactive
        // or the behaviour is destroyed.
        if (!b.GameObject.ActiveInHierarchy || b.IsDestroyed || next == LifeStage.Destroyed)
        {
            _runtime.Coroutines.StopAll(b);
        }

        Call(b, "OnDisable", static x => x.CallOnDisable());
    }

    private void Register(Behaviour b)
    {
        var kinds = b.FrameHooks;
        if ((kinds & CallbackKind.Update) != 0)
        {
            Updates.Add(b);
        }

        if ((kinds & CallbackKind.FixedUpdate) != 0)
        {
            FixedUpdates.Add(b);
        }

        if ((kinds & CallbackKind.LateUpdate) != 0)
        {
            LateUpdates.Add(b);
        }

        if ((kinds & CallbackKind.Gui) != 0)
        {
            Guis.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        // Removing from a list the behaviour never joined does nothing, so its hook kinds need no
        // check.
        Updates.Remove(b);
        FixedUpdates.Remove(b);
        LateUpdates.Remove(b);
        Guis.Remove(b);
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (b.State.Stage == LifeStage.Destroyed)
        {
            return;
        }

        // Destroyed first, so that a hook destroying it again does nothing.
        bool awoken = b.State.Awoken;
        if (b.State.Running)
        {
            Stop(b, LifeStage.Destroyed);
        }
        else
        {
            b.State.Stage = LifeStage.Destroyed;
        }

        // Covers a behaviour that was not running, and coroutines started by OnDisable.
        _runtime.Coroutines.StopAll(b);
        _runtime.Timers.Cancel(b, null);
        // Set after OnDisable and before OnDestroy; until then the Destroyed stage is what stops a
        // repeated destroy.
        b.IsDestroyed = true;
        // OnDestroy is paired with Awake: a behaviour that was never woken goes without either.
        if (awoken)
        {
            Call(b, "OnDestroy", static x => x.CallOnDestroy());
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Disable the whole tree first (OnDisable everywhere), then destroy bottom-up.
        _scratch.Clear();
        CollectBehaviours(go, _scratch);
        // A private copy, since the hooks below may refill the scratch list.
        var behaviours = _scratch.ToArray();
        foreach (var b in behaviours)
        {
            Disable(b);
        }

        foreach (var b in behaviours)
        {
            DestroyBehaviour(b);
        }

        // Left until the hooks have run; it also marks the objects and plain components, which
        // have no hooks of their own.
        MarkTreeDestroyed(go);
        TagIndex.ChangedUnder(go);
        // Only the top of the tree is unlinked; the objects below stay attached to each other.
        if (go.Transform.Parent is { } parent)
        {
            parent.Children.Remove(go.Transform);
        }
        else
        {
            _runtime.Scenes.DetachRoot(go);
        }
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
        }

        go.IsDestroyed = true;
        foreach (var child in go.Transform.Children)
        {
            MarkTreeDestroyed(child.GameObject);
        }
    }
}
