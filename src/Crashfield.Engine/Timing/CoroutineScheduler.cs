using System.Collections;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Timing;

/// <summary>
/// Runs coroutines once per frame after Update. A routine runs at once up to its first yield when
/// started; it ends with its owner's object being deactivated or destroyed.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly Clock _clock;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _batch = new();

    public CoroutineScheduler(Clock clock) => _clock = clock;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            coroutine.Finish();
            return coroutine;
        }

        _running.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.IsFinished)
        {
            return;
        }

        coroutine.Finish();

        // By reference: List.Remove would make the default comparer of Coroutine the first time a routine ends.
        int index = _running.Count - 1;
        while (index >= 0 && !ReferenceEquals(_running[index], coroutine))
        {
            index--;
        }

        if (index >= 0)
        {
            _running.RemoveAt(index);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].Finish();
                _running.RemoveAt(i);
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

        _batch.Clear();
        _batch.AddRange(_running);
        foreach (var coroutine in _batch)
        {
            if (coroutine.IsFinished)
            {
                continue;
            }

            if (coroutine.Owner.IsDestroyed || !coroutine.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(coroutine);
                continue;
            }

            if (IsWaitOver(coroutine.Waiting))
            {
                Advance(coroutine);
            }
        }

        _batch.Clear();
    }

    public void Clear()
    {
        foreach (var c in _running)
        {
            c.Finish();
        }

        _running.Clear();
    }

    private bool IsWaitOver(object? waiting) => waiting switch
    {
        null => true,
        YieldInstruction instruction => instruction.IsOver(_clock),
        AsyncOperation operation => operation.IsDone,
        _ => true,
    };

    private void Advance(Coroutine coroutine)
    {
        while (!coroutine.IsFinished)
        {
            var top = coroutine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Coroutine of {coroutine.Owner.GetType().Name} on '{coroutine.Owner.GameObject.Name}' failed: {e}");
                Stop(coroutine);
                return;
            }

            if (coroutine.IsFinished)
            {
                return;
            }

            if (!moved)
            {
                coroutine.Stack.Pop();
                if (coroutine.Stack.Count == 0)
                {
                    Stop(coroutine);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    coroutine.Stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    instruction.Begin(_clock);
                    coroutine.Waiting = instruction;
                    break;
                default:
                    coroutine.Waiting = top.Current;
                    break;
            }

            return;
        }
    }
}
