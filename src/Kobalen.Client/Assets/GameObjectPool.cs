using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// Reusable copies of one object template: <see cref="Spawn"/> hands out the oldest free copy or makes a new one,
/// <see cref="UnSpawn"/> gives one back. Main thread only.
/// </summary>
public sealed class GameObjectPool
{
    /// <summary>Called once for each newly created copy.</summary>
    public delegate void InitializeFunc(GameObject copy);

    /// <summary>Called for each copy by <see cref="ForEach"/>.</summary>
    public delegate void Excute(GameObject copy);

    private readonly Queue<GameObject> _availableObjects = new();
    private readonly List<GameObject> _allObjects = new();
    private readonly InitializeFunc? _initFunc;
    private readonly bool _activateChildren;
    private readonly Transform? _parentTransform;

    public GameObjectPool(string name, GameObject? template, int initialCount, InitializeFunc? onCreate, bool activateChildren,
        GameObject? parent, bool fromBundle)
    {
        Name = name;
        UnSpawnFunc = UnSpawn;
        Prefab = template;
        _initFunc = onCreate;
        _activateChildren = activateChildren;
        _parentTransform = parent ? parent!.transform : null;
        IsCreateFromAB = fromBundle;
        for (var i = 0; i < initialCount; i++)
        {
            var copy = MakeCopy(Vector3.Zero, Quaternion.Identity, underParent: true);
            if (copy == null)
            {
                Debug.Log("GameObjectPool null == kObject");
                continue;
            }
            _availableObjects.Enqueue(copy);
            copy.SetActive(false);
        }
    }

    public string Name { get; }

    /// <summary>Requests of this pool by name after its creation; nothing reads it.</summary>
    public int RefCount { get; set; }

    public GameObject? Prefab { get; set; }

    /// <summary>Scaled game time of the last request of this pool through the registry.</summary>
    public float LastUseTime { get; set; }

    /// <summary>The template came from a bundle that the registry releases when it drops the pool.</summary>
    public bool IsCreateFromAB { get; }

    /// <summary>Hands out the oldest free copy, or a new one; null when none can be made.</summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation)
    {
        GameObject? copy;
        if (_availableObjects.Count > 0)
        {
            copy = _availableObjects.Dequeue();
            if (!copy) return null;
            copy.transform.SetPositionAndRotation(position, rotation);
        }
        else
        {
            copy = MakeCopy(position, rotation, underParent: false);
            if (copy == null)
            {
                Debug.LogError("Spawnnull == kObject AvailableObjects.Count:" + _availableObjects.Count);
                return null;
            }
        }
        Activate(copy);
        return copy;
    }

    /// <summary><see cref="UnSpawn"/> as the release function of the copies it hands out, made once per pool.</summary>
    public PoolCtrl.ReleaseFunc UnSpawnFunc { get; }

    /// <summary>Gives a copy back; false (logged, with the script stack) when it is already free.</summary>
    public bool UnSpawn(GameObject copy)
    {
        if (_availableObjects.Contains(copy))
        {
            Debug.LogError("Object has UnSpawn!" + copy.name);
            ScriptStack.LogError();
            return false;
        }
        _availableObjects.Enqueue(copy);
        copy.transform.SetParent(_parentTransform, true);
        copy.SetActive(false);
        return true;
    }

    /// <summary>Gives back every copy that is active itself.</summary>
    public void UnSpawnAll()
    {
        for (var i = 0; i < _allObjects.Count; i++)
        {
            var copy = _allObjects[i];
            if (!copy)
            {
                Debug.LogError("[UnSpawnAll]error:" + Name);
                continue;
            }
            if (copy.activeSelf) UnSpawn(copy);
        }
    }

    /// <summary>Destroys every copy, free or in use, at once or at the end of the frame.</summary>
    public void ClearAll(bool immediate)
    {
        _availableObjects.Clear();
        foreach (var copy in _allObjects)
        {
            if (!copy) continue;
            if (immediate) EngineObject.DestroyImmediate(copy);
            else EngineObject.Destroy(copy);
        }
        _allObjects.Clear();
    }

    /// <summary>Makes sure at least count copies exist and are free.</summary>
    public void PrePopulate(int count)
    {
        if (count <= 0) return;
        var taken = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            var copy = Spawn(Vector3.Zero, Quaternion.Identity);
            if (copy == null) continue;
            copy.SetActive(false);
            taken.Add(copy);
        }
        foreach (var copy in taken) UnSpawn(copy);
    }

    public void ForEach(Excute? callback, bool activeOnly)
    {
        if (callback == null) return;
        foreach (var copy in _allObjects.ToArray())
            if (!activeOnly || (copy && copy.activeInHierarchy)) callback(copy);
    }

    public int GetAvailableCount() => _availableObjects.Count;

    /// <summary>Copies in use; a copy destroyed from outside counts as in use.</summary>
    public int GetActiveCount() => _allObjects.Count - _availableObjects.Count;

    public int GetAllCount() => _allObjects.Count;

    public List<GameObject> GetAllObjects() => _allObjects;

    public Queue<GameObject> GetUnspawnObjects() => _availableObjects;

    private GameObject? MakeCopy(Vector3 position, Quaternion rotation, bool underParent)
    {
        if (!Prefab) return null;
        var copy = underParent
            ? EngineObject.Instantiate(Prefab!, position, rotation, _parentTransform)
            : EngineObject.Instantiate(Prefab!, position, rotation);
        if (!copy) return null;
        if (!underParent) copy.transform.SetParent(_parentTransform, true);
        _allObjects.Add(copy);
        _initFunc?.Invoke(copy);
        return copy;
    }

    private void Activate(GameObject copy)
    {
        copy.SetActive(true);
        if (_activateChildren) ActivateDescendants(copy.transform);
    }

    private static void ActivateDescendants(Transform parent)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            child.gameObject.SetActive(true);
            ActivateDescendants(child);
        }
    }
}
