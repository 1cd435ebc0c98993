using System.Numerics;
using System.Text;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// The script-facing content loader: configuration texts and Lua chunks from the resident bundles, templates by
/// name with counted loads and cancellable callbacks, pools and actors made from templates, built-in resources and
/// the packed version text; it also starts the bundle system once. A component on the kept object
/// "_ResourceManager"; main thread only.
/// </summary>
public sealed class ResourceManager : Behaviour
{
    static ResourceManager() => StaticRegistries.Register(Reset);

    public const string ObjectName = "_ResourceManager";
    public const string BundleVersionResource = "BundleVer";
    public const string PanelMarker = "_Panel";

    private static ResourceManager? s_instance;
    private static ConfigFileLoader? s_configLoader;
    private static string s_sBundleVer = string.Empty;
    private static Dictionary<string, PreloadRecord> s_kPreloadDict = new(StringComparer.Ordinal);
    private static readonly HashSet<int> s_kWithdrawnIds = new();
    private static Dictionary<int, Action<object?>?> s_kCallBackDict = new();
    private static int s_iCallBackId;
    private Action? _kInitCallbacks;

    /// <summary>The count of one template's loads not yet released.</summary>
    public struct PreloadRecord
    {
        public int count;
        public float time;
        public bool cache;
        public bool isPool;
    }

    /// <summary>The bundle system has finished its start-up.</summary>
    public bool ResourceLoadOk { get; set; }

    /// <summary>The bundle start-up is running.</summary>
    public bool ResourceLoading { get; set; }

    public static IReadOnlyDictionary<string, PreloadRecord> PreloadDict => s_kPreloadDict;

    /// <summary>
    /// The manager: on the owner object when one is given, else on a new object "_ResourceManager"; either is kept
    /// across scene loads and registered under that name with the component registry.
    /// </summary>
    public static ResourceManager GetInst(GameObject? owner = null)
    {
        if (s_instance) return s_instance!;
        s_instance = UI.MyComponentCtrl.Attach<ResourceManager>(ObjectName, false, owner, true, true);
        return s_instance;
    }

    private static ConfigFileLoader Loader => s_configLoader ??= new ConfigFileLoader();

    /// <summary>
    /// Calls back once the resident resources are loaded: at once when they are, else when the bundle start-up
    /// (started by the first request) ends. Requests made while it runs are kept and answered then too.
    /// </summary>
    public void LoadResource(Action? _InitOK)
    {
        Debug.Log("[ResMgr] Init ab system.");
        if (ResourceLoadOk)
        {
            _InitOK?.Invoke();
            return;
        }
        _kInitCallbacks += _InitOK;
        if (ResourceLoading) return;
        ResourceLoading = true;
        AssetBundleServices.LaunchFlow.ABLoadMgrInit(() =>
        {
            ResourceLoadOk = true;
            ResourceLoading = false;
            AssetBundleServices.UIConfig?.LoadUIConfig();
            var callbacks = _kInitCallbacks;
            _kInitCallbacks = null;
            callbacks?.Invoke();
        });
    }

    public static bool CheckAndListenLoadFinish(Action callback) => AssetBundleModule.GetInst()?.CheckAndListenLoadFinish(callback) ?? false;

    public static byte[]? LoadConfigBytes(string name) => Loader.LoadBytesFromConfigFile(name, ".json");

    public static byte[]? LoadMultiVersionConfigBytes(string name) => LoadConfigBytes(name);

    public static byte[]? LoadMultiLngConfigBytes(string name)
    {
        Debug.LogWarning("LoadMultiLngConfigBytes:" + name);
        return LoadConfigBytes(name);
    }

    public static string? LoadConfig(string name) => Loader.LoadStringFromConfigFile(name, ".json");

    public static string? LoadMultiLngConfig(string name)
    {
        Debug.LogWarning("LoadMultiLngConfig:" + name);
        return LoadConfig(name);
    }

    public static string? LoadMultiVersionConfig(string name)
    {
        var bytes = LoadMultiVersionConfigBytes(name);
        if (bytes != null) return Encoding.UTF8.GetString(bytes);
        Debug.LogError("LoadMultiVersionConfigBytes找不到配置：" + name);
        return null;
    }

    /// <summary>A configuration asset with the given extension; a missing one is an error to the caller.</summary>
    /// <exception cref="FileNotFoundException">The asset is missing.</exception>
    public static byte[] LoadFile(string name, string extension = ".json") =>
        Loader.LoadConfigFile(name, extension) ?? throw new FileNotFoundException("configuration not found: " + name + extension);

    public static byte[]? LoadLuaFile(string name) => AssetBundleModule.GetInst()?.LoadLua(name);

    /// <summary>The MD5 of a configuration text; a missing one is an error to the caller.</summary>
    /// <exception cref="FileNotFoundException">The asset is missing.</exception>
    public static string GetConfigFileMD5(string name)
    {
        var text = LoadConfig(name) ?? throw new FileNotFoundException("configuration not found: " + name);
        return UtilityHelp.GetMd5Hash(text);
    }

    public static string GetConfigVariantName() => AssetBundleModule.GetInst()?.ConfigVariantName ?? string.Empty;

    /// <summary>The packed version text (the built-in text resource "BundleVer", trimmed); "" while it is missing.</summary>
    public static string GetResourceSaveVersion()
    {
        if (s_sBundleVer.Length == 0 && Resources.Load<TextAsset>(BundleVersionResource) is { } version) s_sBundleVer = version.text.Trim();
        return s_sBundleVer;
    }

    /// <summary>The fourth part of the version text, or "0".</summary>
    public static string GetResourceSaveLastVersion()
    {
        var parts = GetResourceSaveVersion().Split('.');
        return parts.Length >= 4 ? parts[3] : "0";
    }

    public static object? LoadFromLocalRes(string path, Type type) => Resources.Load(path, type);

    public static T? LoadFromLocalRes<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>The resource at an index among all of that type under the path; null at or beyond their count.</summary>
    public static object? LoadAllFromLocalRes(string path, int index, Type type)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var all = Resources.LoadAll(path, type);
        return index < all.Length ? all[index] : null;
    }

    public static GameObject? LoadPrefabFromResource(string path) => Resources.Load(path, typeof(GameObject)) as GameObject;

    /// <summary>The first sprite of the built-in resource at the path whose name is exactly the given one.</summary>
    public static Sprite? LoadSpriteFromResources(string path, string spriteName) =>
        Resources.LoadAll<Sprite>(path).FirstOrDefault(s => s.name == spriteName);

    public static void PreloadLog()
    {
    }

    public static void SaveBundleVersionAndSaveToFile(string version)
    {
    }

    /// <summary>A template whose bundle is loaded, at once; nothing is counted.</summary>
    public static GameObject? LoadPrefabSync(string name) => AssetBundleModule.GetInst()?.LoadPrefabSync(name, string.Empty);

    /// <summary>Counts one use of a template (panels excepted) and loads it; returns the callback id.</summary>
    public static int LoadPrefabAsync(string assetName, Action<GameObject?>? callback = null)
    {
        var counted = !assetName.Contains(PanelMarker, StringComparison.Ordinal);
        if (counted) Count(assetName, pool: false, cache: false);
        var id = RegisterLoadCallBack(callback == null ? null : o => callback(o as GameObject));
        if (!RequestTemplate(assetName, id) && counted) Uncount(assetName);
        return id;
    }

    public static int LoadPrefabAsyncAndCreatePool(string _sPrefabName, Action<GameObjectPool?>? _Action = null) =>
        LoadPrefabAsyncAndCreatePool(_sPrefabName, _Action, PoolRootType.OTHER, false);

    /// <summary>Counts one use, loads the template and makes (or reuses) its pool; returns the callback id.</summary>
    public static int LoadPrefabAsyncAndCreatePool(string _sPrefabName, Action<GameObjectPool?>? _Action, PoolRootType _kRootType, bool cache = false)
    {
        var fresh = Count(_sPrefabName, pool: true, cache: cache);
        var id = RegisterLoadCallBack(template =>
        {
            var pool = AssetBundleModule.GetInst()?.PreloadPrefabSync(_sPrefabName, _kRootType, template as GameObject);
            _Action?.Invoke(pool);
        });
        if (!RequestTemplate(_sPrefabName, id)) Uncount(_sPrefabName, fresh);
        return id;
    }

    /// <summary>Loads and pools every template of the table (name → root type); the callback runs per template.</summary>
    public void PreloadPrefabListAsync(IEnumerable<KeyValuePair<string, PoolRootType>> table, Action<GameObjectPool?>? callback)
    {
        foreach (var (name, rootType) in table.ToArray()) LoadPrefabAsyncAndCreatePool(name, callback, rootType, true);
    }

    /// <summary>Loads, pools and spawns an actor at a position facing (dx, 0, dz), scaled by percent; returns the callback id.</summary>
    public static int LoadPrefabAsyncAndCreateActorCtrl(int _iFormationID, int _iForceID, float x, float y, float z, float dx, float dz,
        string _sPrefabName, int _iModelScale, Action<StageActorCtrl?>? _Action)
    {
        var position = new Vector3(x, y, z);
        var rotation = Facing(dx, dz);
        var actorId = RegisterLoadCallBack(o =>
        {
            if (o is not GameObjectPool pool)
            {
                DebugLog.LogErrorFormat("CreateActor:kPool == null");
                _Action?.Invoke(null);
                return;
            }
            var actor = SpawnActor(pool, position, rotation, _sPrefabName, _iModelScale, _iFormationID, _iForceID);
            if (actor != null) _Action?.Invoke(actor);
        });
        LoadPrefabAsyncAndCreatePool(_sPrefabName, pool => DispatchLoadCallBack(actorId, _sPrefabName, pool), PoolRootType.ACTOR, false);
        return actorId;
    }

    /// <summary>Spawns an actor from the template's pool (made on the spot from loaded bundles when missing).</summary>
    public static StageActorCtrl? LoadPrefabSyncAndCreateActorCtrl(int _iFormationID, int _iForceID, float x, float y, float z, float dx, float dz,
        string _sPrefabName, int _iModelScale = 100)
    {
        var rotation = Facing(dx, dz);
        var pools = AssetBundleServices.PoolModule();
        if (!pools.CheckPoolExist(_sPrefabName))
        {
            Debug.LogError("[LoadPrefabSyncAndCreateActorCtrl]pool not exist:" + _sPrefabName);
            ScriptStack.LogError();
        }
        var pool = pools.CreatePool(_sPrefabName, null, 1, false, AssetBundleServices.ActorRoot(), null);
        if (pool == null)
        {
            DebugLog.LogErrorFormat("CreateActor:kPool == null");
            return null;
        }
        return SpawnActor(pool, new Vector3(x, y, z), rotation, _sPrefabName, _iModelScale, _iFormationID, _iForceID);
    }

    /// <summary>Forgets a callback id; when its load completes, its bundle hold is given back instead.</summary>
    public static void CloseCallBack(int id) => s_kCallBackDict.Remove(id);

    /// <summary>
    /// Withdraws a counted load its caller no longer wants: the callback is never called, and when the load
    /// completes the use it counted goes back as a release of the name would take it (with the last use, the pool
    /// and the bundle hold), so nothing of it stays behind.
    /// </summary>
    public static void WithdrawLoad(int id)
    {
        if (s_kCallBackDict.Remove(id)) s_kWithdrawnIds.Add(id);
    }

    /// <summary>Drops one counted use of a template; the last one drops its pool and gives its bundle hold back.</summary>
    public static void ReleaseResource(string name)
    {
        var module = AssetBundleModule.GetInst();
        if (!s_kPreloadDict.TryGetValue(name, out var record))
        {
            if (name.Contains(PanelMarker, StringComparison.Ordinal))
            {
                module?.ReleaseResource(name, string.Empty, true);
                return;
            }
            Debug.LogError("[ReleaseResource]not preload this assetbundle:" + name);
            ScriptStack.LogWarning();
            return;
        }
        if (record.count > 1)
        {
            record.count--;
            s_kPreloadDict[name] = record;
            return;
        }
        s_kPreloadDict.Remove(name);
        var pools = AssetBundleServices.PoolModule();
        if (record.isPool && pools.CheckPoolExist(name)) pools.Clear(true, name);
        module?.ReleaseResource(name, string.Empty, true);
    }

    /// <summary>Releases once each template named by a key of the table (in its order) that has a pool; the values are not used.</summary>
    public void ClearPoolByList(IEnumerable<KeyValuePair<string, object>> table)
    {
        var pools = AssetBundleServices.PoolModule();
        foreach (var name in table.Select(entry => entry.Key).Where(pools.CheckPoolExist).ToList()) ReleaseResource(name);
    }

    public void Print()
    {
        foreach (var name in s_kPreloadDict.Keys) Debug.Log("[m_kPreloadDict]" + name);
    }

    /// <summary>Forgets every callback id and every count; nothing is released.</summary>
    public static void Reset()
    {
        s_iCallBackId = 0;
        s_kCallBackDict = new Dictionary<int, Action<object?>?>();
        s_kWithdrawnIds.Clear();
        s_kPreloadDict = new Dictionary<string, PreloadRecord>(StringComparer.Ordinal);
    }

    private static int RegisterLoadCallBack(Action<object?>? callback)
    {
        s_iCallBackId++;
        s_kCallBackDict[s_iCallBackId] = callback;
        return s_iCallBackId;
    }

    private static void DispatchLoadCallBack(int id, string name, object? loaded)
    {
        if (s_kCallBackDict.TryGetValue(id, out var callback))
        {
            try
            {
                callback?.Invoke(loaded);
            }
            finally
            {
                s_kCallBackDict.Remove(id);
            }
            return;
        }
        if (s_kWithdrawnIds.Remove(id) && s_kPreloadDict.ContainsKey(name))
        {
            if (loaded != null) ReleaseResource(name);
            else Uncount(name);
            return;
        }
        // The caller lost interest: the hold this load took goes back to the bundle it was taken on.
        if (loaded != null) AssetBundleModule.GetInst()?.ReleaseResource(name, string.Empty, true);
    }

    /// <summary>Asks the module for a template; false when the module or the template table does not know it.</summary>
    private static bool RequestTemplate(string name, int id)
    {
        var module = AssetBundleModule.GetInst();
        if (module == null)
        {
            Debug.LogError("[ResMgr] the bundle module is not initialised:" + name);
            return false;
        }
        return module.LoadPrefabAsync(name, template => DispatchLoadCallBack(id, name, template), string.Empty);
    }

    /// <summary>Counts a request; true when it made the entry.</summary>
    private static bool Count(string name, bool pool, bool cache)
    {
        var now = Time.realtimeSinceStartup;
        if (s_kPreloadDict.TryGetValue(name, out var record))
        {
            record.count++;
            record.time = now;
            record.isPool |= pool;
            s_kPreloadDict[name] = record;
            return false;
        }
        s_kPreloadDict[name] = new PreloadRecord { count = 1, time = now, cache = pool && cache, isPool = pool };
        return true;
    }

    /// <summary>Takes back the count of a request that can never be answered with a template.</summary>
    private static void Uncount(string name, bool fresh = false)
    {
        if (!s_kPreloadDict.TryGetValue(name, out var record)) return;
        if (record.count <= 1 || fresh) s_kPreloadDict.Remove(name);
        else
        {
            record.count--;
            s_kPreloadDict[name] = record;
        }
    }

    private static Quaternion Facing(float dx, float dz) => Rotation.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);

    private static StageActorCtrl? SpawnActor(GameObjectPool pool, Vector3 position, Quaternion rotation, string name, int scale, int formation, int force)
    {
        var copy = pool.Spawn(position, rotation);
        if (copy == null)
        {
            DebugLog.LogErrorFormat("CreateActor Spawn failed:" + name);
            return null;
        }
        copy.transform.localScale = Vector3.One * (scale / 100f);
        var actor = copy.GetOrAddComponent<StageActorCtrl>();
        actor.SetReleaseFunc(pool.UnSpawnFunc);
        actor.Initialize(formation, force);
        return actor;
    }
}
