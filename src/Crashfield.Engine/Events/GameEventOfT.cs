/*
 * Raises an event with one argument to the listeners held in a ListenerList. Invoke walks the
 * snapshot from BeginRaise, so a listener added or removed by another listener counts from the
 * next raise.
 */
namespace Crashfield.Engine.Events;

/// <summary>An event with one argument; listeners run in the order they were added.</summary>
public sealed class GameEvent<T> : IRemappable
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T argument)
    {
        var listeners = _listeners.BeginRaise();
        try
        {
            foreach (var listener in listeners)
            {
                // Not through Guard: a closure over the argument would allocate on every raise.
                try
                {
                    listener(argument);
                }
                catch (Exception e)
                {
                    ListenerList<Action<T>>.Report(listener, e);
                }
            }
        }
        finally
        {
            // Must run however the loop ends: while a raise is counted as running, a changed list
            // gets a new snapshot array instead of overwriting the one being walked.
            _listeners.EndRaise();
        }
    }

    object IRemappable.CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new GameEvent<T>();
        _listeners.CopyRemappedTo(copy._listeners, remap);
        return copy;
    }

    void IRemappable.CopyRemappedFrom(object source, Func<object?, object?> remap)
    {
        // CopyRemappedTo only appends, so the old listeners have to go first.
        _listeners.Clear();
        ((GameEvent<T>)source)._listeners.CopyRemappedTo(_listeners, remap);
    }
}
