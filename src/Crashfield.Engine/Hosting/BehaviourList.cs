/*
 * Keeps the behaviours that get one kind of per-frame hook, and calls that hook on them in the
 * order they joined. Each behaviour stores its own index for this list, so adding, removing and
 * testing membership need no search. Remove only blanks the slot, and Run closes the gaps before
 * its pass, rewriting the stored indices as members move.
 */
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Hosting;

/// <summary>
/// Behaviours that receive one per-frame hook. Removal clears a slot so that iteration can go on
/// while hooks enable and disable others; the gaps are closed before the next pass.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new(256);
    private readonly CallbackKind _kind;
    /// <summary>
    /// Null entries in the list; Remove adds one and Compact resets the count.
    /// </summary>
    private int _holes;

    public BehaviourList(CallbackKind kind) => _kind = kind;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot >= 0)
        {
            return;
        }

        // Joins at the end, so a behaviour that was removed and added again runs after those that
        // stayed.
        slot = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Calls the hook on every member; a hook that throws is logged and the pass goes on.</summary>
    public void Run()
    {
        Compact();
        var items = _items;
        // The count is read again on each turn, so a behaviour that a hook adds is called in this
        // same pass.
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b is null)
            {
                continue;
            }

            try
            {
                switch (_kind)
                {
                    case CallbackKind.Update:
                        b.CallUpdate();
                        break;
                    case CallbackKind.FixedUpdate:
                        b.CallFixedUpdate();
                        break;
                    case CallbackKind.LateUpdate:
                        b.CallLateUpdate();
                        break;
                    default:
                        b.CallOnGUI();
                        break;
                }
            }
            catch (Exception e)
            {
                // The failing behaviour stays in the list and is called again on the next pass.
                Lifecycle.ReportHookFailure(b, _kind.ToString(), e);
            }
        }
    }

    public void Clear()
    {
        foreach (var b in _items)
        {
            if (b is not null)
            {
                // Without this reset a later Add would take the behaviour for a member and ignore
                // it.
                SlotOf(b) = -1;
            }
        }

        _items.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null)
            {
                continue;
            }

            // Members slide down in order: with A, null, C, C moves from 2 to 1 and the last entry
            // is cut.
            _items[write] = b;
            SlotOf(b) = write;
            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    /// <summary>
    /// Returns the field itself, so callers can write through it; a negative value means not in
    /// this list.
    /// </summary>
    private ref int SlotOf(Behaviour b)
    {
        switch (_kind)
        {
            case CallbackKind.Update:
                return ref b.State.UpdateSlot;
            case CallbackKind.FixedUpdate:
                return ref b.State.FixedUpdateSlot;
            case CallbackKind.LateUpdate:
                return ref b.State.LateUpdateSlot;
            default:
                return ref b.State.GuiSlot;
        }
    }
}
