/*
 * Routes the bundle layer's launch steps to the resource update module, which is looked up again
 * at each call, so one flow object follows the module as it comes and goes. The manifest is chosen
 * by the static ClientVersionType, while read roots come from the module's lists, which serve
 * ordinary bundles only once a manifest is loaded. Stored and unreadable bundles are reported
 * back, so that the module's records match the data folder.
 */
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// The bundle layer's launch flow while a resource update module exists: bundles are read from where the
/// module's lists place them, downloads are stored through it, and the start-up is the bundle load sequence.
/// Without a module it is the plain desktop flow.
/// </summary>
public class ResourceUpdateFlow : DesktopLaunchFlow
{
    private static ResourceUpdateModule? Module => ResourceUpdateModule.GetInst();

    public override AssetBundleManifest? GetMainBundleManifest()
    {
        if (Module == null) return base.GetMainBundleManifest();
        switch (ResourceUpdateModule.ClientVersionType)
        {
            case ClientVersionNewType.SPathNew when !ResourceUpdateModule.IsMiniClient:
                var manifest = base.GetMainBundleManifest();
                if (manifest == null) Debug.LogError("SPathNew Set AssetBundleManifestObject Error:SPathABManifest == null");
                return manifest;
            case ClientVersionNewType.DPathNew:
                // LoadManifest joins folder and platform name as plain text, so the slash must be
                // added here.
                var data = LoadManifest(ResourceUpdateModule.DPath_Url_WithPlatformName + "/");
                if (data == null) Debug.LogError("DPathNew Set AssetBundleManifestObject Error:DPathABManifest == null");
                return data;
            // Server sources, None and a mini client on SPathNew end here without a local
            // manifest.
            default:
                return null;
        }
    }

    private static AssetBundleManifest? LoadManifest(string folder)
    {
        var platform = Application.platformName;
        if (!File.Exists(folder + platform)) return null;
        var bundle = BundleLoadOperation.LoadAssetbundleSync(folder, platform);
        if (bundle == null) return null;
        var manifest = bundle.LoadAsset(AssetBundleManifest.AssetName, typeof(AssetBundleManifest)) as AssetBundleManifest;
        // The manifest is returned after this, so unloading must leave the loaded object usable.
        bundle.Unload(false);
        return manifest;
    }

    public override BundleReadRoot GetDataReadPath(string bundleName) =>
        Module is { } module ? new BundleReadRoot(module.GetDataReadPath(bundleName)) : base.GetDataReadPath(bundleName);

    public override void OnBundleStored(string name, string md5)
    {
        if (Module is not { } module) return;
        ResourceUpdateModule.OnFileStored(name);
        // An empty digest removes any earlier one, and AddToFileTxtVerify then hashes the file
        // itself.
        module.KeepStoredDigest(name, md5);
    }

    public override void OnBundleUnreadable(string name) => Module?.DropDamagedBundle(name);

    public override void SaveNetAssetBundleManifestToCache(out string name)
    {
        if (Module == null) base.SaveNetAssetBundleManifestToCache(out name);
        else name = Module.SaveNetAssetBundleManifestToCache();
    }

    public override void ABLoadMgrInit(Action callback)
    {
        if (Module == null) base.ABLoadMgrInit(callback);
        else BundleLoadManager.GetInst().ABLoadMgrInit(callback);
    }
}
