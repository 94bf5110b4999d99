namespace Crashfield.Engine.Navigation;

/// <summary>
/// Binary min-heap of cell indices keyed by float, with decrease-key. Sized once for the whole grid,
/// so pushing never allocates. The slot table is only meaningful for cells currently queued.
/// </summary>
internal sealed class CellHeap
{
    private readonly Entry[] _entries;
    private readonly int[] _slotOfCell;

    public CellHeap(int cellCount)
    {
        _entries = new Entry[cellCount];
        _slotOfCell = new int[cellCount];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int cell, float key) => SiftUp(Count++, new Entry(key, cell));

    /// <summary>Lowers the key of a queued cell.</summary>
    public void DecreaseKey(int cell, float key) => SiftUp(_slotOfCell[cell], new Entry(key, cell));

    public int Pop()
    {
        var top = _entries[0].Cell;
        Count--;
        if (Count > 0)
        {
            SiftDown(_entries[Count]);
        }

        return top;
    }

    private void SiftUp(int slot, Entry entry)
    {
        var entries = _entries;
        while (slot > 0)
        {
            var parent = (slot - 1) >> 1;
            var above = entries[parent];
            if (above.Key <= entry.Key)
            {
                break;
            }

            Place(slot, above);
            slot = parent;
        }

        Place(slot, entry);
    }

    /// <summary>Puts <paramref name="entry"/> at the root and lets it sink.</summary>
    private void SiftDown(Entry entry)
    {
        var entries = _entries;
        var count = Count;
        var slot = 0;
        while (true)
        {
            var child = (slot << 1) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && entries[child + 1].Key < entries[child].Key)
            {
                child++;
            }

            var below = entries[child];
            if (below.Key >= entry.Key)
            {
                break;
            }

            Place(slot, below);
            slot = child;
        }

        Place(slot, entry);
    }

    private void Place(int slot, Entry entry)
    {
        _entries[slot] = entry;
        _slotOfCell[entry.Cell] = slot;
    }

    private readonly record struct Entry(float Key, int Cell);
}
