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

    public BundleLoadOperation(AssetBundleModule module, string name, string holder, LoadedABType kind, AssetBundleLoadCallBack? callback)
    {
        this.name = name;
        _holder = holder;
        _type = kind;
        _callBack = callback;
        _request = OpenAsync(name, out var root);
        FromDownloads = root.Length > 0 && root == AssetBundleServices.LaunchFlow.DPath_Url;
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

    /// <summary>The file is the download cache's copy (not the package's).</summary>
    public bool FromDownloads { get; }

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
        var path = FilePath(rootFolder, bundleName);
        if (path == null) return null;
        var key = (Common.Client.Client_Config?.XORKey ?? 0);
        if (key != 0 && IsPackaged(path)) return Update.StreamingAssetsLoader.LoadXORBundleSync(path, key);
        return AssetBundle.LoadFromFile(path);
    }

    /// <summary>
    /// The bytes of a bundle file of a root folder (which ends in the platform folder and "/"), unmasked when the
    /// package masks its bundles, without opening it; null when the file is missing or the name refused.
    /// </summary>
    public static byte[]? ReadBundleFileSync(string rootFolder, string bundleName)
    {
        var path = FilePath(rootFolder, bundleName);
        if (path == null || !File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        var key = (Common.Client.Client_Config?.XORKey ?? 0);
        if (key != 0 && IsPackaged(path)) XORFileStream.XOR(bytes, key);
        return bytes;
    }

    /// <summary>True when the file a bundle opens from exists in the root folder, under its packaged name where it has one.</summary>
    public static bool BundleFileExists(string rootFolder, string bundleName) => FilePath(rootFolder, bundleName) is { } path && File.Exists(path);

    /// <summary>Forgets the packaged name dictionary, so that it is read again (another package is installed).</summary>
    public static void ClearPackagedNames() => s_packagedNames.Clear();

    private static AssetBundleCreateRequest? OpenAsync(string bundleName, out string root)
    {
        var flow = AssetBundleServices.LaunchFlow;
        root = flow.GetDataReadPath(bundleName);
        if (root.Length == 0) return null;
        var path = FilePath(root + Application.platformName + "/", bundleName);
        if (path == null) return null;
        var key = (Common.Client.Client_Config?.XORKey ?? 0);
        if (key != 0 && IsPackaged(path)) return Update.StreamingAssetsLoader.LoadXORBundle(path, key);
        return AssetBundle.LoadFromFileAsync(path);
    }

    /// <summary>Root + file name, with packaged bundles renamed through the dictionary; null for a refused name.</summary>
    private static string? FilePath(string rootFolder, string bundleName)
    {
        // Names come from manifests and server lists: a rooted name or one with ".." must not reach the file system.
        if (!SafePath.IsSafeRelative(bundleName))
        {
            Debug.LogError("[AssetBundleLoad]refused bundle name:" + bundleName);
            return null;
        }
        var fileName = bundleName;
        if (IsPackaged(rootFolder) && !string.IsNullOrEmpty(Common.Client.Client_Config?.DESKey))
        {
            fileName = PackagedName(bundleName);
            if (fileName == null || !SafePath.IsSafeRelative(fileName))
            {
                Debug.LogError("[AssetBundleLoad]no packaged file for bundle:" + bundleName);
                return null;
            }
        }
        s_pathBuilder.Clear();
        return s_pathBuilder.Append(rootFolder).Append(fileName).ToString();
    }

    private static bool IsPackaged(string path) => path.Contains(AssetBundleServices.LaunchFlow.SPath_Url, StringComparison.Ordinal);

    private static string? PackagedName(string bundleName)
    {
        if (s_packagedNames.Count == 0)
        {
            var folder = AssetBundleServices.LaunchFlow.SPath_Url + Application.platformName + "/";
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
