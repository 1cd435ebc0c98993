using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// What the bundle module needs of the launch flow: where bundle files are read from and stored, the manifest to
/// start with, the loading pictures of the update screen and the bundle start-up sequence.
/// </summary>
public interface IBundleLaunchFlow
{
    /// <summary>False when the launch flow has no update module (the manifest is then downloaded).</summary>
    bool HasUpdateModule { get; }

    /// <summary>The manifest to start with, or null.</summary>
    AssetBundleManifest? GetMainBundleManifest();

    /// <summary>The packaged-files folder followed by "/".</summary>
    string SPath_Url { get; }

    /// <summary>The download cache: the data folder followed by "assets/".</summary>
    string DPath_Url { get; }

    /// <summary>
    /// Where to read a bundle from (<see cref="SPath_Url"/> or <see cref="DPath_Url"/>; "" when unknown), asked on
    /// the main thread when the bundle's open starts.
    /// </summary>
    BundleReadRoot GetDataReadPath(string bundleName);

    /// <summary>True when the download cache holds a file of the bundle; asked by the bundle's open on its own thread.</summary>
    bool HasDownloadedCopy(string bundleName);

    /// <summary>
    /// Where the transfer of a bundle puts its checked body, in the download cache's platform folder: the bundle's
    /// own file, or for the manifest bundle its copy named platform name + "New". Raises for a name that would
    /// leave the folder.
    /// </summary>
    string DownloadTarget(string bundleName);

    /// <summary>
    /// A downloaded bundle was stored at its <see cref="DownloadTarget"/>; <paramref name="md5"/> is the digest its
    /// transfer took of it, or empty.
    /// </summary>
    void OnBundleStored(string name, string md5);

    /// <summary>The download cache's copy of a bundle did not open: it is damaged and must be downloaded again.</summary>
    void OnBundleUnreadable(string name);

    /// <summary>
    /// Takes the manifest bundle stored at its <see cref="DownloadTarget"/>; <paramref name="name"/> is its cached
    /// name, or "" when none is kept.
    /// </summary>
    void SaveNetAssetBundleManifestToCache(out string name);

    void PausePlayLoadingImage();

    void StartPlayLoadingImage(bool keepTimer);

    /// <summary>Runs the bundle start-up (update, patches, module set-up, preload) and calls back once at its end.</summary>
    void ABLoadMgrInit(Action callback);
}

/// <summary>
/// Where a bundle is read from: the folder <paramref name="Root"/> (the packaged location or the download cache; ""
/// when unknown), or, with <paramref name="DownloadedCopyFirst"/>, the download cache whenever it holds the bundle's
/// file and Root otherwise. That look is made by the bundle's open on its own thread, not on the main thread.
/// </summary>
public readonly record struct BundleReadRoot(string Root, bool DownloadedCopyFirst = false);

/// <summary>
/// The desktop's launch flow as far as bundles go, until the hot update replaces it: bundles are read from the
/// download cache when they were downloaded there, else from the built-in content folder; the manifest is the
/// built-in one when the package has it; the start-up sets the module up and preloads the resident bundles.
/// </summary>
public class DesktopLaunchFlow : IBundleLaunchFlow
{
    private const int WritePiece = 4096;

    public virtual bool HasUpdateModule => true;

    private readonly Common.DerivedPath _packagedUrl = new(folder => folder + "/");
    private readonly Common.DerivedPath _downloadsUrl = new(data => data + "assets/");

    public string SPath_Url => _packagedUrl.From(Application.streamingAssetsPath);

    public string DPath_Url => _downloadsUrl.From(Common.ClientFolders.DataPath);

    public virtual AssetBundleManifest? GetMainBundleManifest()
    {
        var platform = Application.platformName;
        var folder = SPath_Url + platform + "/";
        // The package may keep the manifest bundle under its packaged name.
        if (!BundleLoadOperation.BundleFileExists(folder, platform)) return null;
        var bundle = BundleLoadOperation.LoadAssetbundleSync(folder, platform);
        if (bundle == null) return null;
        var manifest = bundle.LoadAsset(AssetBundleManifest.AssetName, typeof(AssetBundleManifest)) as AssetBundleManifest;
        bundle.Unload(false);
        return manifest;
    }

    public virtual BundleReadRoot GetDataReadPath(string bundleName)
    {
        if (!AssetBundleModule.IsManifestBundleName(bundleName) && AssetBundleModule.GetInst()?.AssetBundleManifestObject == null)
        {
            Debug.LogError("[AssetBundleLoad]not load manifest:" + bundleName);
            return new BundleReadRoot(string.Empty);
        }
        // A copy downloaded at any time before the open is read, so the look is left to the open.
        return new BundleReadRoot(SPath_Url, DownloadedCopyFirst: true);
    }

    public virtual bool HasDownloadedCopy(string bundleName) =>
        SafePath.IsSafeRelative(bundleName) && File.Exists(DPath_Url + Application.platformName + "/" + bundleName);

    public string DownloadTarget(string bundleName)
    {
        var platform = Application.platformName;
        var name = bundleName == platform ? platform + AssetBundleModule.TheNewString : bundleName;
        return SafePath.Combine(DPath_Url + platform, name, "downloaded bundle") ?? throw new IOException("refused to store the bundle " + bundleName);
    }

    public virtual void OnBundleStored(string name, string md5)
    {
    }

    public virtual void OnBundleUnreadable(string name)
    {
    }

    /// <summary>
    /// Writes the bytes to a temporary name beside the path, in pieces of 4096 bytes, and renames it over the path
    /// only when all of it is written: a kill of the client at any moment leaves the old file or the new one, never
    /// a part.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + TempSuffix;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                for (var offset = 0; offset < bytes.Length; offset += WritePiece)
                {
                    file.Write(bytes, offset, Math.Min(WritePiece, bytes.Length - offset));
                    file.Flush();
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>Suffix of a file being written; such a file is never read as content.</summary>
    public const string TempSuffix = ".writing";

    public virtual void SaveNetAssetBundleManifestToCache(out string name) => name = Application.platformName + AssetBundleModule.TheNewString;

    public virtual void PausePlayLoadingImage()
    {
    }

    public virtual void StartPlayLoadingImage(bool keepTimer)
    {
    }

    public virtual void ABLoadMgrInit(Action callback)
    {
        var host = new GameObject("_BundleLoadManager");
        EngineObject.DontDestroyOnLoad(host);
        host.AddComponent<BundleStartup>().StartTask(BundleStartup.Run(host, callback));
    }

    /// <summary>The host of the start-up routine; it destroys its object when done.</summary>
    private sealed class BundleStartup : Behaviour
    {
        public static System.Collections.IEnumerator Run(GameObject host, Action callback)
        {
            // Without an update module the package is the only source, also of a manifest that has to be fetched.
            AssetBundleModule.SetSourceAssetBundleURL(AssetBundleServices.LaunchFlow.SPath_Url);
            AssetBundleModule.Initialize();
            var module = AssetBundleModule.GetInst()!;
            while (module.AssetBundleManifestObject == null && (!module.IsInDownLoadList(Application.platformName) || module.IsLoadingAB()))
                yield return null;
            yield return module.StartTask(module.PreloadOnStart(callback));
            Destroy(host);
        }
    }
}
