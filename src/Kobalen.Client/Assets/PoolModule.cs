using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// The registry of named object pools: one pool per name, templates loaded from bundles on demand (held under
/// "_Pool" and released when the pool is dropped), and optional collection of idle pools. Main thread only.
/// </summary>
public sealed class PoolModule : GameModule
{
    /// <summary>Holder name of the bundle holds taken for pool templates.</summary>
    public const string PoolHolderTag = "_Pool";

    public const string PoolRootName = "PoolRoot";

    /// <summary>The name the game manager registers the registry under, and everybody finds it by.</summary>
    public const string ModuleName = "PoolModule";

    private readonly OrderedDictionary<string, GameObjectPool> _kPools = new(StringComparer.Ordinal);
    private readonly List<string> _kGCList = new();
    private GameObject? _kPoolRoot;
    private float _fLastGCTime;

    public bool GCPoolActive { get; set; }
    public bool GCImmediately { get; set; } = true;
    public int GCAbove { get; set; } = 5;
    public float GCInterval { get; set; } = 30f;
    public float GCTime { get; set; } = 30f;

    public static PoolRootType IntToEnum(int value) => (PoolRootType)value;

    /// <summary>The pool of a name, made when missing; without a template it is loaded from the loaded bundles.</summary>
    public GameObjectPool? CreatePool(string name, GameObject? template, int count, bool activateChildren, GameObject? parent,
        GameObjectPool.InitializeFunc? onCreate)
    {
        if (_kPools.TryGetValue(name, out var pool))
        {
            if (!pool.Prefab)
            {
                var prefab = template ?? LoadTemplate(name);
                if (prefab == null) Debug.LogError("ResourceManager.Load:null == kPrefab : " + name);
                pool.Prefab = prefab;
            }
            pool.RefCount++;
        }
        else
        {
            var fromBundle = false;
            if (template == null)
            {
                template = LoadTemplate(name);
                if (template == null)
                {
                    Debug.LogError("ResourceManager.Load:null == kPrefab : " + name);
                    return null;
                }
                fromBundle = true;
            }
            pool = new GameObjectPool(name, template, count, onCreate, activateChildren, parent, fromBundle);
            _kPools[name] = pool;
        }
        pool.LastUseTime = Time.time;
        return pool;
    }

    /// <summary>Creates the pool when needed and hands out one object whose PoolCtrl gives it back to the pool.</summary>
    public GameObject? CreateObject(string name, GameObject? template, bool activateChildren, Vector3 position, Quaternion rotation, GameObject? parent)
    {
        if (parent == null)
        {
            if (!_kPoolRoot) _kPoolRoot = GameObject.Find(PoolRootName) ?? new GameObject(PoolRootName);
            parent = _kPoolRoot;
        }
        var pool = CreatePool(name, template, 0, activateChildren, parent, null);
        if (pool == null)
        {
            Debug.LogError("CreatePool null : " + name);
            return null;
        }
        var copy = pool.Spawn(position, rotation);
        if (copy == null)
        {
            Debug.LogError("CreateObject null : " + name);
            return null;
        }
        var control = copy.GetOrAddComponent<PoolCtrl>();
        control.SetReleaseFunc(pool.UnSpawnFunc);
        control.Initialize(false);
        return copy;
    }

    public bool CheckPoolExist(string name) => _kPools.ContainsKey(name);

    public OrderedDictionary<string, GameObjectPool> GetPools() => _kPools;

    /// <summary>Drops every pool, destroying its copies, and releases the bundles of their templates.</summary>
    public void Clear(bool immediate)
    {
        foreach (var name in _kPools.Keys.ToArray()) Drop(name, immediate);
        _kPools.Clear();
    }

    /// <summary>Drops one pool; a name that is not registered does nothing.</summary>
    public void Clear(bool immediate, string name)
    {
        if (_kPools.ContainsKey(name)) Drop(name, immediate);
    }

    /// <summary>Gives back every active copy of every pool.</summary>
    public void Release()
    {
        foreach (var pool in _kPools.Values) pool.UnSpawnAll();
    }

    /// <summary>Collects idle pools now, with an idle limit of 0.</summary>
    public void GCNow() => Collect(0f);

    public override void OnUpdate()
    {
        if (!GCPoolActive || _kPools.Count <= GCAbove || Time.time - _fLastGCTime < GCInterval) return;
        _fLastGCTime = Time.time;
        Collect(GCTime);
    }

    private void Collect(float idleLimit)
    {
        _kGCList.Clear();
        var now = Time.time;
        foreach (var (name, pool) in _kPools)
        {
            if (_kPools.Count - _kGCList.Count <= GCAbove) break;
            if (pool.GetActiveCount() != 0 || now - pool.LastUseTime <= idleLimit) continue;
            _kGCList.Add(name);
            pool.ClearAll(GCImmediately);
        }
        foreach (var name in _kGCList)
        {
            var fromBundle = _kPools[name].IsCreateFromAB;
            _kPools.Remove(name);
            if (fromBundle) ReleaseTemplate(name);
        }
    }

    private void Drop(string name, bool immediate)
    {
        var pool = _kPools[name];
        pool.ClearAll(immediate);
        _kPools.Remove(name);
        if (pool.IsCreateFromAB) ReleaseTemplate(name);
    }

    private static GameObject? LoadTemplate(string name) => AssetBundleModule.GetInst()?.LoadPrefabSync(name, PoolHolderTag);

    /// <summary>The "_Pool" hold was taken through the template table, so it goes back through it too.</summary>
    private static void ReleaseTemplate(string name) => AssetBundleModule.GetInst()?.ReleaseResource(name, PoolHolderTag, true);
}
