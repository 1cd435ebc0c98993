using System.Collections;
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy. Local values are relative to the
/// parent; world values are computed through the parents. Left-handed, y up, z forward; Euler angles in
/// degrees applied z, then x, then y. Matrices use System.Numerics' row-vector convention (v * M).
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Transform? _parent;
    private List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal List<Transform> Children => _children;

    /// <summary>
    /// Counts changes of any transform's pose or parent, so that caches of world poses (the physics broad
    /// phase) know when to refresh without walking every transform.
    /// </summary>
    internal static int PoseVersion { get; private set; }

    private int _poseStamp;
    private int _clearedStamp = -1;
    private bool _markedChanged;

    /// <summary>This transform's own pose or parent changed: it and everything below it have changed.</summary>
    private protected void PoseChanged() => _poseStamp = ++PoseVersion;

    /// <summary>
    /// Whether this transform or one of its parents moved, turned, scaled or was re-parented since the flag was
    /// last set to false (true for a new transform). Setting it true marks it changed by hand.
    /// </summary>
    public bool hasChanged
    {
        get
        {
            if (_markedChanged) return true;
            for (var t = this; t is not null; t = t._parent)
                if (t._poseStamp > _clearedStamp) return true;
            return false;
        }
        set
        {
            _markedChanged = value;
            if (!value) _clearedStamp = PoseVersion;
        }
    }

    // ----- Hierarchy -----

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IEnumerator<Transform> GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool IsChildOf(Transform? ancestor)
    {
        if (ancestor is null) return false;
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under parent (null: to the root of its scene), appended as the last child. With
    /// worldPositionStays the world pose is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Debug.LogError($"Can't make '{parent.name}' the parent of '{name}': it is one of its children.");
            return;
        }
        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }
        var scene = root.gameObject.SceneData ?? SceneManager.ActiveSceneData;
        RemoveFromSiblings();
        _parent = parent;
        PoseChanged();
        if (parent is null) SceneManager.AddRoot(scene, gameObject);
        else parent._children.Add(this);
        if (worldPositionStays)
        {
            SetPositionAndRotation(worldPosition, worldRotation);
            var parentScale = parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        gameObject.RefreshActiveInHierarchy();
    }

    private void RemoveFromSiblings()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else if (gameObject.SceneData is { } scene) SceneManager.RemoveRoot(scene, gameObject);
    }

    /// <summary>Index among the parent's children (or among the scene's root objects).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return gameObject.SceneData?.Roots.IndexOf(gameObject) ?? 0;
    }

    /// <summary>Moves this transform to index among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            MoveWithin(_parent._children, this, index);
        }
        else if (gameObject.SceneData is { } scene)
        {
            MoveWithin(scene.Roots, gameObject, index);
        }
    }

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a path of child names such as "a/b/c", inactive ones included; null when absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.IsDestroyed || child.gameObject.name != part) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Appends a freshly cloned, detached root as the last child, without callbacks (the cloner activates later).</summary>
    internal void AdoptDetachedChild(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    /// <summary>Detaches children and this transform from the hierarchy when the object is finally destroyed.</summary>
    internal void DetachForDestroy()
    {
        RemoveFromSiblings();
        _parent = null;
    }

    /// <summary>Hands parent, children, place among siblings and local pose to a replacement transform.</summary>
    internal void MoveHierarchyTo(Transform other)
    {
        other._parent = _parent;
        other._children = _children;
        other._localRotation = _localRotation;
        other._localScale = _localScale;
        other.localPosition = localPosition;
        foreach (var child in _children) child._parent = other;
        if (_parent is not null) _parent._children[_parent._children.IndexOf(this)] = other;
        _children = new List<Transform>();
        _parent = null;
    }

    // ----- Local pose -----

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            PoseChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            PoseChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    // ----- World pose -----

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        this.localPosition = localPosition;
        this.localRotation = localRotation;
    }

    /// <summary>World +x of this transform.</summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>World +y of this transform.</summary>
    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>World +z of this transform.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    /// <summary>Local to world: scale, then rotate, then translate, then the parent's matrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(localPosition);
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    // ----- Conversions -----

    /// <summary>A point from local to world space (scale, rotation and position apply).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var p = localPosition + Vector3.Transform(point * _localScale, _localRotation);
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var p = _parent is null ? point : _parent.InverseTransformPoint(point);
        return DivideByScale(Vector3.Transform(p - localPosition, Quaternion.Inverse(_localRotation)));
    }

    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>A direction from local to world space (rotation only; length kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>A vector from local to world space (scale and rotation, no position).</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var v = Vector3.Transform(vector * _localScale, _localRotation);
        return _parent is null ? v : _parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var v = _parent is null ? vector : _parent.InverseTransformVector(vector);
        return DivideByScale(Vector3.Transform(v, Quaternion.Inverse(_localRotation)));
    }

    // ----- Moving -----

    /// <summary>Turns so that forward points at the target's position and up is as close to worldUp as possible.</summary>
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(direction, worldUp);
    }

    /// <summary>Moves by a translation in the object's own axes (<see cref="Space.Self"/>) or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.World ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler angles about the object's own axes (<see cref="Space.Self"/>) or the world's.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var delta = Rotation.Euler(eulerAngles);
        if (relativeTo == Space.World) rotation = delta * rotation;
        else localRotation = _localRotation * delta;
    }

    /// <summary>Rotates by angle degrees about an axis in the object's own space (<see cref="Space.Self"/>) or the world's.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) rotation = Rotation.AngleAxis(angle, axis) * rotation;
        else localRotation = _localRotation * Rotation.AngleAxis(angle, axis);
    }

    private Vector3 DivideByScale(Vector3 v) =>
        new(SafeDivide(v.X, _localScale.X), SafeDivide(v.Y, _localScale.Y), SafeDivide(v.Z, _localScale.Z));

    private static float SafeDivide(float value, float by) => by == 0f ? 0f : value / by;
}
