using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Events;

/// <summary>
/// Ordered listeners with a cached snapshot, so raising an event allocates nothing unless the list changed. A change
/// is copied into the same snapshot array at the next raise when it fits and no raise is walking it, so a list that
/// keeps changing (a pooled truck's new spawner) stops making garbage once its array is big enough.
/// </summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private int _snapshotCount;
    private bool _stale;

    /// <summary>Raises walking the snapshot right now (a listener may raise the same event again).</summary>
    private int _raising;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _stale = true;

        // Room in the snapshot now, while listeners are being added (as a level is built), not at the first raise in play.
        if (_raising == 0 && _snapshot.Length < _items.Count)
        {
            _snapshot = new TDelegate[Math.Max(4, _snapshot.Length * 2)];
            _snapshotCount = 0;
        }
    }

    public void Remove(TDelegate listener)
    {
        int index = _items.LastIndexOf(listener);
        if (index >= 0)
        {
            _items.RemoveAt(index);
            _stale = true;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _stale = true;
    }

    /// <summary>
    /// Starts a raise: the listeners as they are now, which changes made during the raise leave alone. Pair with
    /// <see cref="EndRaise"/> (in a finally).
    /// </summary>
    public ReadOnlySpan<TDelegate> BeginRaise()
    {
        if (_stale)
        {
            if (_raising > 0 || _snapshot.Length < _items.Count)
            {
                _snapshot = new TDelegate[_items.Count];
            }
            else
            {
                Array.Clear(_snapshot, _items.Count, _snapshotCount - Math.Min(_snapshotCount, _items.Count));
            }

            _items.CopyTo(_snapshot);
            _snapshotCount = _items.Count;
            _stale = false;
        }

        _raising++;
        return new ReadOnlySpan<TDelegate>(_snapshot, 0, _snapshotCount);
    }

    public void EndRaise() => _raising--;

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
