using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Events;

/// <summary>Ordered listeners with a cached snapshot, so raising an event allocates nothing unless the list changed.</summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new();
    private TDelegate[]? _snapshot;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _snapshot = null;
    }

    public void Remove(TDelegate listener)
    {
        int index = _items.LastIndexOf(listener);
        if (index >= 0)
        {
            _items.RemoveAt(index);
            _snapshot = null;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _snapshot = null;
    }

    public TDelegate[] Snapshot() => _snapshot ??= _items.ToArray();

    public static void Guard(TDelegate listener, Action<TDelegate> call)
    {
        try
        {
            call(listener);
        }
        catch (Exception e)
        {
            Report(listener, e);
        }
    }

    public static void Report(TDelegate listener, Exception e) =>
        Log.Error($"Event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {e}");

    /// <summary>Copies the listeners through <paramref name="remap"/>, which rebinds a listener bound to the copied tree.</summary>
    public void CopyRemappedTo(ListenerList<TDelegate> target, Func<object?, object?> remap)
    {
        foreach (var listener in _items)
        {
            target.Add((TDelegate)remap(listener)!);
        }
    }
}
