using System.Collections;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Timing;

/// <summary>
/// Runs coroutines once per frame after Update. A routine runs at once up to its first yield when
/// started; it ends with its owner's object being deactivated or destroyed. Routines run in slots that
/// are reused once their routine ends, so a death, a pickup or a sound that starts a routine in play
/// costs the scheduler nothing.
/// </summary>
internal sealed class CoroutineScheduler
{
    /// <summary>Slots made up front: more routines than a busy level runs at once.</summary>
    private const int InitialSlots = 32;

    private readonly Clock _clock;
    private readonly List<RoutineSlot> _running = new(InitialSlots);
    private readonly Stack<RoutineSlot> _free = new(InitialSlots);
    private readonly List<Coroutine> _batch = new(InitialSlots);

    public CoroutineScheduler(Clock clock)
    {
        _clock = clock;
        for (int i = 0; i < InitialSlots; i++)
        {
            _free.Push(new RoutineSlot());
        }
    }

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            return default;
        }

        var slot = _free.Count > 0 ? _free.Pop() : new RoutineSlot();
        slot.Owner = owner;
        slot.Stack.Push(routine);
        _running.Add(slot);
        var handle = new Coroutine(slot);
        Advance(slot);
        return handle;
    }

    public void Stop(Coroutine? coroutine)
    {
        if (coroutine?.Slot is { } slot)
        {
            Stop(slot);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                var slot = _running[i];
                _running.RemoveAt(i);
                Recycle(slot);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void Tick()
    {
        if (_running.Count == 0)
        {
            return;
        }

        // Handles rather than slots: a slot that ends during this pass and starts another routine at once is not resumed again.
        _batch.Clear();
        foreach (var slot in _running)
        {
            _batch.Add(new Coroutine(slot));
        }

        foreach (var handle in _batch)
        {
            if (handle.Slot is not { } slot)
            {
                continue;
            }

            var owner = slot.Owner!;
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                Stop(slot);
                continue;
            }

            if (IsWaitOver(slot))
            {
                Advance(slot);
            }
        }

        _batch.Clear();
    }

    public void Clear()
    {
        foreach (var slot in _running)
        {
            Recycle(slot);
        }

        _running.Clear();
    }

    private void Stop(RoutineSlot slot)
    {
        // By reference, from the end: the routine that just ran is usually the last one started.
        int index = _running.Count - 1;
        while (index >= 0 && !ReferenceEquals(_running[index], slot))
        {
            index--;
        }

        if (index >= 0)
        {
            _running.RemoveAt(index);
        }

        Recycle(slot);
    }

    private void Recycle(RoutineSlot slot)
    {
        slot.Finish();
        _free.Push(slot);
    }

    private bool IsWaitOver(RoutineSlot slot) => slot.Waiting switch
    {
        null => true,
        YieldInstruction instruction => instruction.IsOver(_clock, slot.Begun),
        AsyncOperation operation => operation.IsDone,
        Coroutine other => other.IsFinished,
        _ => true,
    };

    private void Advance(RoutineSlot slot)
    {
        int run = slot.Run;
        while (true)
        {
            var top = slot.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                if (slot.Run == run)
                {
                    Log.Error($"Coroutine of {slot.Owner!.GetType().Name} on '{slot.Owner.GameObject.Name}' failed: {e}");
                    Stop(slot);
                }

                return;
            }

            // The routine stopped itself (or its owner went away) inside the step.
            if (slot.Run != run)
            {
                return;
            }

            if (!moved)
            {
                slot.Stack.Pop();
                if (slot.Stack.Count == 0)
                {
                    Stop(slot);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    slot.Stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    slot.Begun = instruction.Begin(_clock);
                    slot.Waiting = instruction;
                    break;
                default:
                    slot.Waiting = top.Current;
                    break;
            }

            return;
        }
    }
}
