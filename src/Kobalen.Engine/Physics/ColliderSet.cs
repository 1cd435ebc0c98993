using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A volume of a broad phase: its world pose and box, taken from its transform. While it is switched on its
/// set keeps them up to date; otherwise each query of its own computes them afresh.
/// </summary>
public abstract class PhysicsVolume : Behaviour
{
    internal Matrix4x4 World;
    internal Matrix4x4 Inverse;
    internal Bounds WorldBounds;

    /// <summary>Its place in its set, -1 outside.</summary>
    internal int Slot = -1;

    /// <summary>The box around the volume, in world space.</summary>
    public Bounds bounds
    {
        get
        {
            BringUpToDate();
            return WorldBounds;
        }
    }

    internal void Refresh()
    {
        World = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(World, out Inverse)) Inverse = Matrix4x4.Identity;
        WorldBounds = Measure();
    }

    private protected void BringUpToDate()
    {
        if (Slot >= 0) SyncSet();
        else Refresh();
    }

    /// <summary>The world box, with the world matrices just set.</summary>
    private protected abstract Bounds Measure();

    /// <summary>Brings the set it belongs to up to date.</summary>
    private protected abstract void SyncSet();
}

/// <summary>
/// The switched-on colliders of one kind with their broad phase. The tree is rebuilt before a query when a
/// member came or went, a shape changed, or any transform moved since the last build.
/// </summary>
internal sealed class ColliderSet<T> where T : PhysicsVolume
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
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Refresh();
            _boxes[i] = _items[i].WorldBounds;
        }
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
