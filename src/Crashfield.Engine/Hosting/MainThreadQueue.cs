using System.Collections.Concurrent;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// Hands work from background threads (downloads, file writes, desktop services) back to the
/// thread that drives the runtime. <see cref="Post"/> may be called from any thread; the queued
/// actions run at the start of the next frame, before any behaviour, in the order they were posted.
/// </summary>
public sealed class MainThreadQueue : IRuntimeSystem
{
    private readonly ConcurrentQueue<Action> _pending = new();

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

    // Work still queued at shutdown belongs to a runtime that is gone.
    void IRuntimeSystem.Shutdown() => _pending.Clear();
}
