namespace RicketyRails.Engine;

/// <summary>
/// An ordered list that items may join or leave while it is being walked: each item keeps its own
/// index (its slot); a removal leaves a hole that the walk skips, and the holes close after the walk
/// (rewriting the slots through <c>setSlot</c>). Items added during a walk are visited from the next
/// one. Allocates nothing once grown.
/// </summary>
internal sealed class SlotList<T>(Action<T, int> setSlot) where T : class
{
    T?[] _items = new T?[64];
    int _count;
    int _holes;
    int _walks;

    /// <summary>Items in the list.</summary>
    public int Count => _count - _holes;

    /// <summary>Adds <paramref name="item"/> at the end unless <paramref name="slot"/> already holds it.</summary>
    public void Add(T item, ref int slot)
    {
        if (Holds(item, slot)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = item;
    }

    /// <summary>Takes <paramref name="item"/> out (nothing when <paramref name="slot"/> does not hold it) and clears its slot.</summary>
    public void Remove(T item, ref int slot)
    {
        if (!Holds(item, slot)) return;
        _items[slot] = null;
        _holes++;
        slot = -1;
        if (_walks == 0) Compact();
    }

    bool Holds(T item, int slot) => slot >= 0 && slot < _count && ReferenceEquals(_items[slot], item);

    /// <summary>Starts a walk: visit indices 0 to the returned count with <see cref="At"/>, then call <see cref="EndWalk"/>.</summary>
    public int BeginWalk()
    {
        _walks++;
        return _count;
    }

    /// <summary>The item at <paramref name="index"/>, or null where one has left.</summary>
    public T? At(int index) => _items[index];

    public void EndWalk()
    {
        if (--_walks == 0 && _holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w] = item;
            setSlot(item, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
