using System.Collections.Concurrent;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// Hands work from background threads (downloads, file writes, desktop services) back to the
/// thread that drives the runtime. <see cref="Post"/> may be called from any thread; the queued
/// actions run at the start of the next frame, before any behaviour, in the order they were posted.
/// Background work handed to <see cref="Track"/> belongs to the runtime: its shutdown waits for it.
/// </summary>
public sealed class MainThreadQueue : IRuntimeSystem
{
    /// <summary>How long shutdown waits for tracked background work (file writes and decodes take far less).</summary>
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly List<Task> _work = new();

    /// <summary>The queue of <paramref name="runtime"/>, added on first use. Call it on the main thread.</summary>
    public static MainThreadQueue Of(Runtime runtime) => runtime.GetOrAddSystem(static () => new MainThreadQueue());

    /// <summary>Actions waiting for the next frame.</summary>
    public int Count => _pending.Count;

    /// <summary>Queues <paramref name="action"/> for the main thread. Thread-safe.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>
    /// Makes <paramref name="work"/> (thread-pool work of this runtime: file writes, reads, decodes) part of the
    /// runtime, so that nothing it writes or logs outlives it. Thread-safe; returns the task.
    /// </summary>
    public T Track<T>(T work)
        where T : Task
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_work)
        {
            _work.RemoveAll(static t => t.IsCompleted);
            _work.Add(work);
        }

        return work;
    }

    void IRuntimeSystem.BeginFrame() => Drain();

    /// <summary>Runs what was queued before this call; actions queued while draining wait for the next frame.</summary>
    internal void Drain()
    {
        for (int count = _pending.Count; count > 0 && _pending.TryDequeue(out Action? action); count--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"A main-thread continuation failed: {e}");
            }
        }
    }

    // The runtime's background work ends with it; what it still queued belongs to a runtime that is gone.
    void IRuntimeSystem.Shutdown()
    {
        Task[] work;
        lock (_work)
        {
            work = _work.ToArray();
            _work.Clear();
        }

        try
        {
            if (!Task.WaitAll(work, ShutdownWait))
            {
                Log.Warning($"Background work of the game was still running {ShutdownWait.TotalSeconds:0} s after it quit; it was left behind.");
            }
        }
        catch (AggregateException e)
        {
            Log.Error($"Background work of the game failed: {e.InnerException?.Message ?? e.Message}");
        }

        _pending.Clear();
    }
}
