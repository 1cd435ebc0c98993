using System.Text;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>One bundle open in flight, with the callers waiting for it and the dependencies it waits for.</summary>
public sealed class BundleLoadOperation
{
    static BundleLoadOperation() => StaticRegistries.Register(ClearPackagedNames);

    public const string PackagedNamesFile = "ABDESNameDict.json";

    private static readonly StringBuilder s_pathBuilder = new();
    private static readonly Dictionary<string, string> s_packagedNames = new(StringComparer.Ordinal);
    private readonly AssetBundleCreateRequest? _request;
    private readonly string _holder;
    private readonly LoadedABType _type;
    private AssetBundleLoadCallBack? _callBack;
    private bool _fromDownloads;

    public BundleLoadOperation(AssetBundleModule module, string name, string holder, LoadedABType kind, AssetBundleLoadCallBack? callback)
    {
        this.name = name;
        _holder = holder;
        _type = kind;
        _callBack = callback;
        _request = OpenAsync(name);
        var manifest = module.AssetBundleManifestObject;
        if (manifest != null)
        {
            foreach (var dependency in manifest.GetDirectDependencies(name)) Dependeccies.Add(module.RemapVariantName(dependency));
        }
        else if (!AssetBundleModule.IsManifestBundleName(name))
        {
            Debug.LogError("[AssetBundleLoad]no AssetBundleManifestObject,name:" + name);
        }
    }

    public string name { get; }

    /// <summary>The remapped direct dependencies that must be loaded before this bundle is recorded.</summary>
    public List<string> Dependeccies { get; } = new();

    /// <summary>The file is the download cache's copy (not the package's); known once the open has ended.</summary>
    public bool FromDownloads => IsDone() && _fromDownloads;

    /// <summary>The opened bundle, or null while opening or when the open failed.</summary>
    public AssetBundle? Bundle => _request?.assetBundle;

    /// <summary>True once the open has ended; a name that could not be located ends at once.</summary>
    public bool IsDone() => _request == null || _request.isDone;

    public void AddCallBack(AssetBundleLoadCallBack callback) => _callBack += callback;

    /// <summary>Makes the loaded bundle and hands back the waiting callers.</summary>
    public AssetBundleLoadCallBack? OnFinish(out LoadedAB loaded)
    {
        loaded = new LoadedAB(Bundle!, _holder, _type);
        if (_type == LoadedABType.RESIDENT && AssetBundleServices.MemoryLevel() != Common.DeviceLevel.Low) loaded.LoadAllAssets();
        return _callBack;
    }

    /// <summary>
    /// Ends the load for nobody: waits for the open to end and closes what it opened, so that the bundle's name is
    /// free once this returns (an open left running would take the name after its module has forgotten it).
    /// </summary>
    internal void Abandon()
    {
        _callBack = null;
        if (_request == null) return;
        SpinWait.SpinUntil(() => _request.isDone);
        _request.assetBundle?.Unload(true);
    }

    /// <summary>Hands back the waiting callers of a failed open.</summary>
    internal AssetBundleLoadCallBack? TakeCallers()
    {
        var callers = _callBack;
        _callBack = null;
        return callers;
    }

    /// <summary>Opens a bundle file at once from a root folder (which ends in the platform folder and "/").</summary>
    public static AssetBundle? LoadAssetbundleSync(string rootFolder, string bundleName)
    {
        var packaged = AssetBundleServices.LaunchFlow.SPath_Url;
        var path = FilePath(rootFolder, bundleName, packaged);
        return path == null ? null : Open(path, MaskKey(path, packaged));
    }

    /// <summary>
    /// The bytes of a bundle file of a root folder (which ends in the platform folder and "/"), unmasked when the
    /// package masks its bundles, without opening it; null when the file is missing or the name refused.
    /// </summary>
    public static byte[]? ReadBundleFileSync(string rootFolder, string bundleName)
    {
        var packaged = AssetBundleServices.LaunchFlow.SPath_Url;
        var path = FilePath(rootFolder, bundleName, packaged);
        if (path == null || !File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        var key = MaskKey(path, packaged);
        if (key != 0) XORFileStream.XOR(bytes, key);
        return bytes;
    }

    /// <summary>True when the file a bundle opens from exists in the root folder, under its packaged name where it has one.</summary>
    public static bool BundleFileExists(string rootFolder, string bundleName) =>
        FilePath(rootFolder, bundleName, AssetBundleServices.LaunchFlow.SPath_Url) is { } path && File.Exists(path);

    /// <summary>Forgets the packaged name dictionary, so that it is read again (another package is installed).</summary>
    public static void ClearPackagedNames() => s_packagedNames.Clear();

    /// <summary>
    /// Starts the open on a pool thread: the file (or, when the launch flow leaves that look to the open, the
    /// download cache's copy if there is one) is read there, unmasked when the package masks it, so that the main
    /// thread only names the files. Null when the bundle cannot be located.
    /// </summary>
    private AssetBundleCreateRequest? OpenAsync(string bundleName)
    {
        var flow = AssetBundleServices.LaunchFlow;
        var root = flow.GetDataReadPath(bundleName);
        if (root.Root.Length == 0) return null;
        var platformFolder = Application.platformName + "/";
        var packaged = flow.SPath_Url;
        var downloads = flow.DPath_Url;
        var path = FilePath(root.Root + platformFolder, bundleName, packaged);
        if (path == null) return null;
        var key = MaskKey(path, packaged);
        if (!root.DownloadedCopyFirst)
        {
            _fromDownloads = root.Root == downloads;
            return AssetBundle.LoadAsync(() => Open(path, key));
        }
        // The name passed the path check above: the download cache holds it under that name.
        var downloaded = downloads + platformFolder + bundleName;
        var downloadedKey = MaskKey(downloaded, packaged);
        return AssetBundle.LoadAsync(() =>
        {
            if (!flow.HasDownloadedCopy(bundleName)) return Open(path, key);
            _fromDownloads = true;
            return Open(downloaded, downloadedKey);
        });
    }

    /// <summary>Opens a bundle file at once, unmasked with the key when it is not 0.</summary>
    private static AssetBundle? Open(string path, int key) =>
        key != 0 ? Update.StreamingAssetsLoader.LoadXORBundleSync(path, key) : AssetBundle.LoadFromFile(path);

    /// <summary>The client configuration's mask of a file of the package; 0 for other files or when the package is not masked.</summary>
    private static int MaskKey(string path, string packaged) =>
        path.Contains(packaged, StringComparison.Ordinal) ? Common.Client.Client_Config?.XORKey ?? 0 : 0;

    /// <summary>Root + file name, with packaged bundles renamed through the dictionary; null for a refused name.</summary>
    private static string? FilePath(string rootFolder, string bundleName, string packaged)
    {
        // Names come from manifests and server lists: a rooted name or one with ".." must not reach the file system.
        if (!SafePath.IsSafeRelative(bundleName))
        {
            Debug.LogError("[AssetBundleLoad]refused bundle name:" + bundleName);
            return null;
        }
        var fileName = bundleName;
        if (rootFolder.Contains(packaged, StringComparison.Ordinal) && !string.IsNullOrEmpty(Common.Client.Client_Config?.DESKey))
        {
            fileName = PackagedName(bundleName, packaged);
            if (fileName == null || !SafePath.IsSafeRelative(fileName))
            {
                Debug.LogError("[AssetBundleLoad]no packaged file for bundle:" + bundleName);
                return null;
            }
        }
        s_pathBuilder.Clear();
        return s_pathBuilder.Append(rootFolder).Append(fileName).ToString();
    }

    private static string? PackagedName(string bundleName, string packaged)
    {
        if (s_packagedNames.Count == 0)
        {
            var folder = packaged + Application.platformName + "/";
            string? text = null;
            try
            {
                if (Common.Client.CheckABDESFlieIsEncrypt())
                {
                    var path = folder + Common.Client.GetABDESFileName();
                    Debug.Log("ABDESNameDict.json加密后的文件:" + path);
                    text = Update.StreamingAssetsLoader.LoadString(path, true);
                }
                else
                {
                    text = File.ReadAllText(folder + PackagedNamesFile);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Security.Cryptography.CryptographicException)
            {
                Debug.LogError("[AssetBundleLoad]packaged name dictionary unreadable: " + e.Message);
            }
            if (text != null && JsonManager.Deserialize<Dictionary<string, string>>(text) is { } names)
                foreach (var (key, value) in names) s_packagedNames[key] = value;
        }
        return s_packagedNames.GetValueOrDefault(bundleName);
    }
}
