namespace Kobalen.Engine;

/// <summary>
/// An ordered list of behaviours for one callback. Removal leaves a hole (so a pass in progress is never
/// disturbed); holes are squeezed out between passes. Each behaviour remembers its slot, so adding and
/// removing cost O(1) and a steady frame allocates nothing.
/// </summary>
internal sealed class CallbackList
{
    private readonly int _slotKind;
    private Behaviour?[] _items = new Behaviour?[256];
    private int _holes;

    public CallbackList(int slotKind) => _slotKind = slotKind;

    public int Count { get; private set; }

    /// <summary>The behaviour at index, or null for a hole. Read afresh on every step of a pass.</summary>
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (b.Slots[_slotKind] >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.Slots[_slotKind] = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.Slots[_slotKind];
        if (slot < 0) return;
        _items[slot] = null;
        b.Slots[_slotKind] = -1;
        _holes++;
    }

    /// <summary>Squeezes out holes, keeping order. Call only between passes.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            b.Slots[_slotKind] = write;
            _items[write++] = b;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++)
            if (_items[i] is { } b) b.Slots[_slotKind] = -1;
        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }
}
