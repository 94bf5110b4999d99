namespace Crashfield.Engine.Events;

/// <summary>
/// An event without arguments whose listeners run in the order they were added. Listeners added
/// while the event is raised run from the next raise on. A listener that throws is logged and the
/// others still run.
/// </summary>
public sealed class GameEvent : IRemappable
{
    private static readonly Action<Action> Call;

    private readonly ListenerList<Action> _listeners = new();

    // A static constructor runs before the first event is made (as a scene is built), not at the first raise, which may come in play.
    static GameEvent() => Call = static l => l();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var listeners = _listeners.BeginRaise();
        try
        {
            foreach (var listener in listeners)
            {
                ListenerList<Action>.Guard(listener, Call);
            }
        }
        finally
        {
            _listeners.EndRaise();
        }
    }

    object IRemappable.CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new GameEvent();
        _listeners.CopyRemappedTo(copy._listeners, remap);
        return copy;
    }

    void IRemappable.CopyRemappedFrom(object source, Func<object?, object?> remap)
    {
        _listeners.Clear();
        ((GameEvent)source)._listeners.CopyRemappedTo(_listeners, remap);
    }
}
