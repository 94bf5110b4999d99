using System.Runtime.InteropServices;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// An unordered set of components with O(1) add and remove (swap with the last) and a span over
/// the members for allocation-free iteration.
/// </summary>
internal sealed class ComponentSet<T>
    where T : class
{
    private readonly List<T> _items;
    private readonly Dictionary<T, int> _indices;

    /// <param name="capacity">Members it holds before growing: sized for a busy level, so nothing grows in play.</param>
    public ComponentSet(int capacity)
    {
        _items = new List<T>(capacity);
        _indices = new Dictionary<T, int>(capacity, ReferenceEqualityComparer.Instance);
    }

    public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(_items);

    public void Add(T item)
    {
        if (_indices.TryAdd(item, _items.Count))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (!_indices.Remove(item, out var index))
        {
            return;
        }

        var last = _items[^1];
        _items.RemoveAt(_items.Count - 1);
        if (!ReferenceEquals(last, item))
        {
            _items[index] = last;
            _indices[last] = index;
        }
    }
}
