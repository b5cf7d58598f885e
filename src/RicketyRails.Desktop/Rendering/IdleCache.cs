namespace RicketyRails.Desktop;

/// <summary>
/// GPU copies of engine objects by reference, each released once it has gone unused for a number of
/// drawn frames (scenes that make textures or meshes as they load would otherwise keep them all).
/// The sweep runs every <c>sweepEvery</c> frames; steady use allocates nothing.
/// </summary>
internal sealed class IdleCache<TKey, TValue>(Action<TValue> release, int maxIdleFrames = 600, int sweepEvery = 300)
    where TKey : class
    where TValue : class, new()
{
    sealed class Slot
    {
        public readonly TValue Value = new();
        public int LastUsedFrame;
    }

    readonly Dictionary<TKey, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    readonly List<TKey> _sweep = new();
    int _frame;

    public int Count => _slots.Count;

    /// <summary>The value kept for <paramref name="key"/> (a new one on first use), marked as used this frame.</summary>
    public TValue Use(TKey key)
    {
        if (!_slots.TryGetValue(key, out var slot)) _slots[key] = slot = new Slot();
        slot.LastUsedFrame = _frame;
        return slot.Value;
    }

    /// <summary>Once per drawn frame: counts it and now and then releases what has idled too long.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % sweepEvery != 0) return;
        foreach (var (key, slot) in _slots) if (_frame - slot.LastUsedFrame > maxIdleFrames) _sweep.Add(key);
        foreach (var key in _sweep)
            if (_slots.Remove(key, out var slot)) release(slot.Value);
        _sweep.Clear();
    }

    /// <summary>Releases the value kept for <paramref name="key"/> now, if any.</summary>
    public void Forget(TKey key)
    {
        if (_slots.Remove(key, out var slot)) release(slot.Value);
    }

    /// <summary>Releases everything.</summary>
    public void Clear()
    {
        foreach (var slot in _slots.Values) release(slot.Value);
        _slots.Clear();
    }
}
