using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// One open bundle with the names of those who hold it, the count of holds by the game itself, its lifetime kind,
/// the cache of the assets taken from it and how it unloads. Main thread only.
/// </summary>
public sealed class LoadedAB
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<string> _dependenciesBy = new();
    private int _rootCount;
    private AssetBundle? _bundle;

    public LoadedAB(AssetBundle bundle, string holder, LoadedABType type)
    {
        name = bundle.name;
        Type = type;
        _bundle = bundle;
        AddDependenciesBy(holder);
        if (type == LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE && holder != AssetBundleModule.RootReference)
            AddDependenciesBy(AssetBundleModule.RootReference);
    }

    /// <summary>The bundle's own name; its key among the loaded bundles.</summary>
    public string name { get; }

    public LoadedABType Type { get; set; }

    /// <summary>Real time since start from which a delayed unload may happen.</summary>
    public float DelayRemoveTime { get; set; }

    /// <summary>True: closing the bundle destroys the objects loaded from it; false: they stay alive.</summary>
    public bool UnloadMode { get; set; } = true;

    /// <summary>The holder names, one entry per hold.</summary>
    public IReadOnlyList<string> DependenciesBy => _dependenciesBy;

    public int RootCount => _rootCount;

    public AssetBundle? Bundle => _bundle;

    public bool IsNoDependenciesBy() => _dependenciesBy.Count == 0;

    /// <summary>Records one hold.</summary>
    public void AddDependenciesBy(string holder)
    {
        if (Type == LoadedABType.RESIDENT) return;
        if (holder == AssetBundleModule.RootReference)
        {
            if (!_dependenciesBy.Contains(holder)) _dependenciesBy.Add(holder);
            if (Type != LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE) _rootCount++;
            return;
        }
        if (string.IsNullOrEmpty(holder))
        {
            Debug.LogError("[AddDependenciesBy]_sDependenciesBy is empty:" + name);
            return;
        }
        _dependenciesBy.Add(holder);
    }

    /// <summary>Removes one hold; the bundle goes to the release step when none is left.</summary>
    public void RemoveDependenciesBy(string holder)
    {
        if (Type == LoadedABType.RESIDENT) return;
        var root = holder == AssetBundleModule.RootReference;
        if (root && Type == LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE) return;
        if (root)
        {
            if (_rootCount > 0)
            {
                if (--_rootCount > 0) return;
                _dependenciesBy.Remove(holder);
            }
            // A scene-long root hold is listed without being counted; anything else is one release too many,
            // which must not drive the count below zero and swallow the next real hold.
            else if (!_dependenciesBy.Remove(holder)) LogUnknownHolder(holder);
        }
        else if (!_dependenciesBy.Remove(holder)) LogUnknownHolder(holder);
        if (_dependenciesBy.Count == 0) AssetBundleModule.OnBundleUnheld(this);
    }

    /// <summary>Ends the scene-long root hold of a sprite bundle.</summary>
    public void RemoveRootReference()
    {
        if (Type != LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE)
            Debug.LogError("[RemoveRootReference]this LoadedAB is not RELEASE_ROOT_ON_CHANGE_SCENE type,name:" + name);
        Type = LoadedABType.UNLOAD_BY_DEPENDENCES;
        RemoveDependenciesBy(AssetBundleModule.RootReference);
    }

    /// <summary>Loads an asset at once through the cache; null when the bundle has none of that name.</summary>
    public object? GetAsset(string assetName, Type? type)
    {
        var key = assetName.ToLowerInvariant();
        if (_assets.TryGetValue(key, out var cached)) return cached;
        if (_bundle == null || !_bundle.Contains(assetName)) return null;
        var asset = _bundle.LoadAsset(assetName, type);
        if (asset != null) _assets[key] = asset;
        return asset;
    }

    /// <summary>Loads every asset into the cache; the first of two objects of one name stays.</summary>
    public void LoadAllAssets()
    {
        if (_bundle == null) return;
        foreach (var asset in _bundle.LoadAllAssets())
            if (asset != null) _assets.TryAdd(AssetNames.Of(asset), asset);
    }

    /// <summary>
    /// Loads an asset asynchronously through the cache. A cached asset answers within the call and gives null;
    /// otherwise the returned load answers when the module finds it done.
    /// </summary>
    public AssetLoad? GetAssetAsync(string assetName, AssetLoadCallBack? callback, Type? type)
    {
        var key = assetName.ToLowerInvariant();
        if (_assets.TryGetValue(key, out var cached))
        {
            callback?.Invoke(cached);
            return null;
        }
        var allSprites = type == typeof(Sprite);
        var request = _bundle == null ? null
            : allSprites ? _bundle.LoadAllAssetsAsync(type) : _bundle.LoadAssetAsync(assetName, type);
        return new AssetLoad(request, allSprites ? null : assetName, callback, (assets, callers) => OnAssetsLoaded(key, !allSprites, assets, callers), _bundle);
    }

    /// <summary>Closes the bundle; without reset its dependencies lose the holds named after it.</summary>
    public void Unload(bool reset)
    {
        if (!reset) AssetBundleModule.GetInst()?.ReleaseDependenciesOf(name);
        _assets.Clear();
        _dependenciesBy.Clear();
        _rootCount = 0;
        var bundle = _bundle;
        _bundle = null;
        bundle?.Unload(UnloadMode);
    }

    private void LogUnknownHolder(string holder) =>
        Debug.LogError("[RemoveDependecciesBy]no this dependencies by, bundle:" + name + ", dependencies by:" + holder);

    public override string ToString() => $"{name} [{string.Join(",", _dependenciesBy)}] {Type}";

    private void OnAssetsLoaded(string key, bool named, object[] assets, AssetLoadCallBack? callers)
    {
        // An asset's own name drops its extension ("Game_C" for "Game_C.lua"), so a named load is also cached
        // under the name it was asked by.
        if (named && assets.Length > 0) _assets.TryAdd(key, assets[0]);
        foreach (var asset in assets) _assets.TryAdd(AssetNames.Of(asset), asset);
        callers?.Invoke(_assets.GetValueOrDefault(key));
    }
}
