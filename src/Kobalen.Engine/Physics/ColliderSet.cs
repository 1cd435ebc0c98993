namespace Kobalen.Engine;

/// <summary>What a <see cref="ColliderSet{T}"/> keeps of each member.</summary>
internal interface IBroadPhaseItem
{
    /// <summary>Its place in the set, -1 outside.</summary>
    int Slot { get; set; }

    /// <summary>Recomputes the world pose from the transform and returns the world box.</summary>
    Bounds Refresh();
}

/// <summary>
/// The switched-on colliders of one kind with their broad phase. The tree is rebuilt before a query when a
/// member came or went, a shape changed, or any transform moved since the last build.
/// </summary>
internal sealed class ColliderSet<T> where T : Behaviour, IBroadPhaseItem
{
    private readonly List<T> _items = new();
    private Bounds[] _boxes = new Bounds[16];
    private bool _dirty;
    private int _poseVersion;

    public BoundingVolumeTree Tree { get; } = new();

    public List<T> Items => _items;

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
        _dirty = true;
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].Slot = slot;
        }
        _items.RemoveAt(last);
        item.Slot = -1;
        _dirty = true;
    }

    public void MarkDirty() => _dirty = true;

    /// <summary>Brings every world pose and the tree up to date.</summary>
    public void Sync()
    {
        if (!_dirty && _poseVersion == Transform.PoseVersion) return;
        if (_boxes.Length < _items.Count) _boxes = new Bounds[Math.Max(_items.Count, _boxes.Length * 2)];
        for (int i = 0; i < _items.Count; i++) _boxes[i] = _items[i].Refresh();
        Tree.Build(_boxes, _items.Count);
        _dirty = false;
        _poseVersion = Transform.PoseVersion;
    }

    public void Clear()
    {
        foreach (var item in _items) item.Slot = -1;
        _items.Clear();
        _dirty = true;
    }
}
