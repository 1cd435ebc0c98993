using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

public sealed partial class AssetBundleModule
{
    private static readonly OrderedDictionary<string, BundleLoadOperation> s_bundleLoads = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AssetLoad> s_assetLoads = new(StringComparer.Ordinal);
    private static readonly List<string> s_finishedLoads = new();
    private static readonly Dictionary<string, LoadedAB> s_loadedBundles = new(StringComparer.Ordinal);
    private readonly List<Action> _deferredAnswers = new();
    private readonly List<Action> _deferredRunning = new();
    private Action? _loadFinishListener;

    /// <summary>Every loaded bundle by its own name (read-only view).</summary>
    public static IReadOnlyDictionary<string, LoadedAB> LoadedBundles => s_loadedBundles;

    /// <summary>The bundle loads in flight by bundle name (read-only view).</summary>
    public static IReadOnlyDictionary<string, BundleLoadOperation> BundleLoads => s_bundleLoads;

    /// <summary>Loads a template by name through the template table; false (and an answer of null on the next frame) for an unknown name.</summary>
    public bool LoadPrefabAsync(string name, Action<GameObject?>? callback, string holder)
    {
        var lower = name.ToLowerInvariant();
        if (!_prefabBundles.TryGetValue(lower, out var bundle))
        {
            Debug.LogError("[LoadPrefabAsync]no this prefab:" + lower);
            ScriptStack.LogWarning();
            // The caller is answered, one frame later, so that it never waits for a template that does not exist.
            if (callback != null) _deferredAnswers.Add(() => callback(null));
            return false;
        }
        RequestAsset(bundle, lower, LoadedABType.UNLOAD_BY_DEPENDENCES, o => callback?.Invoke(o as GameObject), holder, null, true);
        return true;
    }

    /// <summary>A template whose bundle is loaded, at once; with a holder one hold more.</summary>
    public GameObject? LoadPrefabSync(string name, string holder)
    {
        var lower = name.ToLowerInvariant();
        if (!_prefabBundles.TryGetValue(lower, out var bundle))
        {
            Debug.LogError("[LoadPrefabAsync]no this prefab:" + lower);
            return null;
        }
        return GetAssetSync(bundle, lower, holder) as GameObject;
    }

    /// <summary>A sprite of a UI table row, from its bundle held until the next collecting scene switch.</summary>
    public void LoadSprite(int type, int id, Action<Sprite?>? callback, bool unloadMode)
    {
        var row = AssetBundleServices.UIConfig?.GetUIConfig(type, id);
        if (row == null) return;
        var bundle = GetABFileName(string.Empty, row.ABName.ToLowerInvariant(), ABExtension);
        if (bundle.Length == 0 || string.IsNullOrEmpty(row.AssetName))
        {
            Debug.LogError(string.Format("NULL>>BundleName:{0},AssetName:{1},Type:{2},Id:{3}", bundle, row.AssetName,
                AssetBundleServices.UIConfig!.TypeName(type), id));
            ScriptStack.LogWarning();
        }
        RequestAsset(bundle, row.AssetName, LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE, o =>
        {
            if (o == null) Debug.LogError("[LoadSprite] sprite load error:" + bundle + "," + row.AssetName);
            callback?.Invoke(o as Sprite);
        }, string.Empty, typeof(Sprite), unloadMode);
    }

    public void LoadBGM(string path, Action<AudioClip?>? callback) =>
        RequestAsset(path.ToLowerInvariant() + ABExtension, path, LoadedABType.UNLOAD_BY_DEPENDENCES, o => callback?.Invoke(o as AudioClip),
            string.Empty, null, true);

    /// <summary>An effect sound from the resident effect-sound bundle, at once.</summary>
    public AudioClip? LoadSE(string path) => GetAssetSync("se" + ABExtension, path, string.Empty) as AudioClip;

    /// <summary>Brings a scene's bundle and its dependencies in; the callback runs once the bundle is recorded.</summary>
    public void LoadSceneAsync(string sceneName, Action? callback) =>
        RequestBundle(RemapVariantName(sceneName.ToLowerInvariant() + ABExtension), RootReference, LoadedABType.UNLOAD_BY_DEPENDENCES,
            _ => callback?.Invoke());

    /// <summary>The bytes of a Lua chunk from the resident script bundles.</summary>
    public byte[]? LoadLua(string path) => (LoadTextFromBundles(path, ".lua", AssetBundleServices.IsLua64() ? "_64" : string.Empty))?.bytes;

    public byte[]? LoadConfig(string path, string extension) => LoadTextFromBundles(ConfigPath(path), extension, string.Empty)?.bytes;

    public byte[]? LoadConfigBytes(string path, string extension) => LoadConfig(path, extension);

    public string? LoadConfigString(string path, string extension) => LoadTextFromBundles(ConfigPath(path), extension, string.Empty)?.text;

    /// <summary>The loaded bundle when it and all its dependencies are loaded; a holder is added only then.</summary>
    public LoadedAB? GetLoadedAssetBundle(string bundleName, string holder)
    {
        if (!s_loadedBundles.TryGetValue(bundleName, out var loaded)) return null;
        var manifest = AssetBundleManifestObject;
        if (manifest != null)
        {
            foreach (var dependency in manifest.GetAllDependencies(bundleName))
                if (!s_loadedBundles.ContainsKey(RemapVariantName(dependency))) return null;
        }
        // The hold is taken only when the bundle is handed out: a lookup that fails must not keep one.
        if (holder.Length > 0) loaded.AddDependenciesBy(holder);
        return loaded;
    }

    /// <summary>True while a bundle load or an asset load is in flight (downloads do not count).</summary>
    public bool IsLoadingAB() => s_bundleLoads.Count > 0 || s_assetLoads.Count > 0;

    /// <summary>False when nothing loads (the action is dropped); else keeps the action as the one listener.</summary>
    public bool CheckAndListenLoadFinish(Action action)
    {
        if (!IsLoadingAB()) return false;
        _loadFinishListener = action;
        return true;
    }

    /// <summary>Requests a bundle (name used as passed) for a holder; joins a load in flight.</summary>
    public void RequestBundle(string bundleName, string holder, LoadedABType kind, AssetBundleLoadCallBack? callback)
    {
        if (s_bundleLoads.TryGetValue(bundleName, out var running))
        {
            running.AddCallBack(loaded =>
            {
                loaded?.AddDependenciesBy(holder);
                callback?.Invoke(loaded);
            });
            return;
        }
        if (s_loadedBundles.TryGetValue(bundleName, out var existing))
        {
            if (kind == LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE) existing.Type = kind;
            existing.AddDependenciesBy(holder);
            callback?.Invoke(existing);
            return;
        }
        RequestDependencies(bundleName);
        s_bundleLoads[bundleName] = new BundleLoadOperation(this, bundleName, holder, kind, callback);
    }

    /// <summary>Requests an asset of a bundle (remapped) for a holder ("" = root).</summary>
    public void RequestAsset(string bundleName, string assetName, LoadedABType kind, AssetLoadCallBack? callback, string holder, Type? assetType, bool unload)
    {
        var bundle = RemapVariantName(bundleName);
        RequestBundle(bundle, holder.Length == 0 ? RootReference : holder, kind, loaded =>
        {
            if (loaded == null)
            {
                callback?.Invoke(null);
                return;
            }
            if (!unload) loaded.UnloadMode = false;
            if (callback == null) return;
            if (string.IsNullOrEmpty(assetName))
            {
                callback(null);
                return;
            }
            var key = bundle + "." + assetName;
            if (s_assetLoads.TryGetValue(key, out var running))
            {
                running.AddCallBack(callback);
                return;
            }
            var load = loaded.GetAssetAsync(assetName, callback, assetType);
            if (load != null) s_assetLoads[key] = load;
        });
    }

    /// <summary>An asset of a loaded bundle (remapped) at once; null with an error and the script stack when not loaded.</summary>
    public object? GetAssetSync(string bundleName, string assetName, string holder)
    {
        var bundle = RemapVariantName(bundleName);
        var loaded = GetLoadedAssetBundle(bundle, holder);
        if (loaded != null) return loaded.GetAsset(assetName, null);
        Debug.LogError("[LoadAssetBundleSync]must preload before use this method:" + bundle + "," + assetName);
        ScriptStack.LogWarning();
        return null;
    }

    /// <summary>A text asset of the script or configuration bundle of a path ("Base/Game_C" → lua_base.stage3d, Game_C.lua).</summary>
    public TextAsset? LoadTextFromBundles(string path, string extension, string suffix)
    {
        var group = "Lua";
        var asset = path;
        var slash = path.LastIndexOf('/');
        if (slash > 0)
        {
            group = string.Format("Lua_{0}", path[..slash].Replace('/', '_'));
            asset = path[(slash + 1)..];
        }
        if (!asset.EndsWith(extension, StringComparison.Ordinal)) asset += extension;
        var bundle = GetABFileName(string.Empty, group, ABExtension);
        if (suffix.Length > 0)
        {
            var at = bundle.LastIndexOf(ABExtension, StringComparison.Ordinal);
            if (at >= 0) bundle = bundle[..at] + suffix + ABExtension;
        }
        return GetAssetSync(bundle, asset, string.Empty) as TextAsset;
    }

    private static string ConfigPath(string path) => path.StartsWith('/') ? path : "Config/" + path;

    private void RequestDependencies(string bundleName)
    {
        var manifest = AssetBundleManifestObject;
        if (manifest == null) return;
        foreach (var dependency in manifest.GetDirectDependencies(bundleName))
        {
            var name = RemapVariantName(dependency);
            if (name.Length == 0)
            {
                Debug.LogError("[LoadDependencies] there is an empty dependence:" + bundleName);
                continue;
            }
            RequestBundle(name, bundleName, LoadedABType.UNLOAD_BY_DEPENDENCES, null);
        }
    }

    private void RunDeferredAnswers()
    {
        if (_deferredAnswers.Count == 0) return;
        _deferredRunning.AddRange(_deferredAnswers);
        _deferredAnswers.Clear();
        foreach (var answer in _deferredRunning) Guarded(answer, "deferred answer");
        _deferredRunning.Clear();
    }

    private void UpdateBundleLoads()
    {
        if (s_bundleLoads.Count == 0) return;
        s_finishedLoads.Clear();
        foreach (var (name, operation) in s_bundleLoads)
            if (operation.IsDone()) s_finishedLoads.Add(name);
        foreach (var name in s_finishedLoads)
        {
            if (!s_bundleLoads.TryGetValue(name, out var operation)) continue;
            var waiting = false;
            var broken = false;
            foreach (var dependency in operation.Dependeccies)
            {
                if (s_loadedBundles.ContainsKey(dependency)) continue;
                if (s_bundleLoads.ContainsKey(dependency)) waiting = true;
                else broken = true;
            }
            if (waiting) continue;
            var bundle = operation.Bundle;
            if (bundle == null || broken)
            {
                FailBundleLoad(operation, bundle);
                continue;
            }
            s_bundleLoads.Remove(name);
            var callers = operation.OnFinish(out var loaded);
            s_loadedBundles[loaded.name] = loaded;
            AnswerBundleCallers(callers, loaded, loaded.name);
        }
        NotifyLoadFinish();
    }

    /// <summary>
    /// A bundle that did not open, or whose dependency failed, leaves the table: the holds it took on its
    /// dependencies are given back, its callers get null, and its own dependants fail in turn when checked.
    /// </summary>
    private void FailBundleLoad(BundleLoadOperation operation, AssetBundle? bundle)
    {
        s_bundleLoads.Remove(operation.name);
        Debug.LogError("[AssetBundleLoad]load failed:" + operation.name + (bundle == null ? ", the bundle did not open" : ", a dependency failed"));
        // A downloaded copy that does not open is damaged: the launch flow stops counting it as a good download.
        if (bundle == null && operation.FromDownloads) AssetBundleServices.LaunchFlow.OnBundleUnreadable(operation.name);
        bundle?.Unload(true);
        foreach (var dependency in operation.Dependeccies)
            if (s_loadedBundles.TryGetValue(dependency, out var held)) held.RemoveDependenciesBy(operation.name);
        AnswerBundleCallers(operation.TakeCallers(), null, operation.name);
    }

    private static void AnswerBundleCallers(AssetBundleLoadCallBack? callers, LoadedAB? loaded, string name)
    {
        if (callers == null) return;
        foreach (var caller in callers.GetInvocationList())
        {
            try
            {
                ((AssetBundleLoadCallBack)caller)(loaded);
            }
            catch (Exception e)
            {
                Debug.LogError("[UpdateAssetBundleLoad] asset:" + name + ",error:" + e.Message);
                Debug.LogError(e.StackTrace);
            }
        }
    }

    private void UpdateAssetLoads()
    {
        if (s_assetLoads.Count == 0) return;
        foreach (var key in s_assetLoads.Keys.ToArray())
        {
            if (!s_assetLoads.TryGetValue(key, out var load) || !load.IsDone()) continue;
            s_assetLoads.Remove(key);
            Guarded(load.OnFinish, key);
        }
        NotifyLoadFinish();
    }

    private void NotifyLoadFinish()
    {
        if (_loadFinishListener == null || IsLoadingAB()) return;
        var listener = _loadFinishListener;
        _loadFinishListener = null;
        Guarded(listener, "load finish listener");
    }

    private static void Guarded(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogError(what + ": " + e.Message);
            Debug.LogError(e.StackTrace);
        }
    }
}
