using Kobalen.Engine;

namespace Kobalen.Client.Assets;

public sealed partial class AssetBundleModule
{
    private static readonly List<LoadedAB> s_delayRemoveList = new();

    /// <summary>The bundles waiting for delayed unloading (read-only view).</summary>
    public static IReadOnlyList<LoadedAB> DelayRemoveList => s_delayRemoveList;

    /// <summary>
    /// Gives back one hold ("" = root) on a template's bundle (through the template table) or on the bundle named
    /// after a resource. The name is resolved as the load resolved it, variants included, so the hold goes back to
    /// exactly the bundle it was taken on. A bundle that is not loaded is ignored.
    /// </summary>
    public void ReleaseResource(string name, string holder, bool isTemplate)
    {
        string bundle;
        if (isTemplate)
        {
            var lower = name.ToLowerInvariant();
            if (!_prefabBundles.TryGetValue(lower, out var templateBundle))
            {
                Debug.LogError("[LoadPrefabAsync]no this prefab:" + lower);
                return;
            }
            bundle = templateBundle;
        }
        else
        {
            bundle = GetABFileName(string.Empty, name, ABExtension);
        }
        GetLoadedAssetBundle(RemapVariantName(bundle), string.Empty)?.RemoveDependenciesBy(holder.Length == 0 ? RootReference : holder);
    }

    /// <summary>Closes a loaded bundle now; its dependencies lose the holds named after it.</summary>
    public static void RemoveAssetBundle(string bundleName)
    {
        if (!s_loadedBundles.TryGetValue(bundleName, out var loaded))
        {
            Debug.LogError("[RemoveAssetBundleBundle]no this loaded bundle:" + bundleName);
            return;
        }
        loaded.Unload(false);
        s_loadedBundles.Remove(bundleName);
        s_delayRemoveList.Remove(loaded);
    }

    public static void DelayRemoveAssetBundle(LoadedAB loaded)
    {
        if (!s_delayRemoveList.Contains(loaded)) s_delayRemoveList.Add(loaded);
    }

    public static bool CheckInDelayRemoveList(LoadedAB loaded) => s_delayRemoveList.Contains(loaded);

    /// <summary>Closes the due, unheld bundles of the delay list; due ones that are held again just leave it.</summary>
    public static void CheckDelayRemoveAB()
    {
        var now = Time.realtimeSinceStartup;
        var snapshot = s_delayRemoveList.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            var entry = snapshot[i];
            if (entry.DelayRemoveTime > now || !s_delayRemoveList.Remove(entry)) continue;
            if (entry.IsNoDependenciesBy() && s_loadedBundles.TryGetValue(entry.name, out var loaded) && loaded == entry)
                RemoveAssetBundle(entry.name);
        }
    }

    /// <summary>Ends the scene-long root hold of every sprite bundle.</summary>
    public static void ReleaseDependenceOnChangeScene()
    {
        foreach (var name in s_loadedBundles.Keys.ToArray())
            if (s_loadedBundles.TryGetValue(name, out var loaded) && loaded.Type == LoadedABType.RELEASE_ROOT_ON_CHANGE_SCENE)
                loaded.RemoveRootReference();
    }

    /// <summary>Stops every bundle download in flight and forgets it, without answering its callbacks.</summary>
    public static void StopDownloads()
    {
        foreach (var operation in s_downloads.Values) operation.Clear();
        s_downloads.Clear();
    }

    /// <summary>
    /// Drops every download and pending load without answering (an open in flight is waited for and closed), closes and forgets every loaded bundle and empties
    /// the variant slots and the remapping cache. The manifest, the download source, the release mode, the file
    /// names, the template table, the load-finish listener and the download-failure flag stay.
    /// </summary>
    public void AssetBundleModuleReset()
    {
        StopDownloads();
        // An open in flight is not answered, but the bundle it opens must be closed, or its name stays taken.
        foreach (var operation in s_bundleLoads.Values) operation.Abandon();
        s_bundleLoads.Clear();
        foreach (var name in s_loadedBundles.Keys.ToArray())
        {
            s_loadedBundles[name].Unload(true);
            s_loadedBundles.Remove(name);
        }
        s_delayRemoveList.Clear();
        s_assetLoads.Clear();
        _deferredAnswers.Clear();
        Array.Fill(_activeVariants, string.Empty);
        _bundlesWithVariant = null;
        _remapCache.Clear();
    }

    /// <summary>The release step of a bundle that has just lost its last holder.</summary>
    internal static void OnBundleUnheld(LoadedAB loaded)
    {
        if (!s_loadedBundles.TryGetValue(loaded.name, out var current) || current != loaded) return;
        if (loaded.Bundle?.isStreamedSceneAssetBundle == true)
        {
            RemoveAssetBundle(loaded.name);
            return;
        }
        if (ReleaseMode == AssetBundleReleaseMode.DELAY || !AssetBundleServices.IsGCInThisLoading())
        {
            loaded.DelayRemoveTime = Time.realtimeSinceStartup + DelayRemoveTime;
            DelayRemoveAssetBundle(loaded);
            return;
        }
        if (CheckInDelayRemoveList(loaded)) loaded.DelayRemoveTime = 0f;
        else RemoveAssetBundle(loaded.name);
    }

    /// <summary>Gives back the holds a closing bundle had on its direct dependencies.</summary>
    internal void ReleaseDependenciesOf(string bundleName)
    {
        var manifest = AssetBundleManifestObject;
        if (manifest == null) return;
        foreach (var dependency in manifest.GetDirectDependencies(bundleName))
            GetLoadedAssetBundle(RemapVariantName(dependency), string.Empty)?.RemoveDependenciesBy(bundleName);
    }
}
