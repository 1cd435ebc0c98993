using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// The one owner of every asset bundle: where bundle files are read from, the manifest with dependencies and
/// variants, bundle file names and the variant choice, requests with dependencies and holders, release with
/// delayed unloading, downloads and the start-up preload. A behaviour on the kept object "AssetBundleModule";
/// main thread only. Each frame it runs the download check, the bundle-load check and the asset-load check.
/// </summary>
public sealed partial class AssetBundleModule : Behaviour
{
    public const bool SimulateAssetBundleInEditor = false;

    /// <summary>The extension every bundle file name ends in.</summary>
    public const string ABExtension = ".stage3d";

    /// <summary>Holder name of a hold by the game itself.</summary>
    public const string RootReference = "_StageRoot";

    /// <summary>Seconds an unheld bundle waits before it may be closed.</summary>
    public const float DelayRemoveTime = 15.0f;

    public const string ObjectName = "AssetBundleModule";

    /// <summary>Suffix of the cached server manifest's name.</summary>
    public const string TheNewString = "New";

    private const int NoVariantRank = int.MaxValue - 1;

    private static readonly Dictionary<string, string> s_fileNames = new(StringComparer.Ordinal);
    private static AssetBundleModule? s_instance;

    private readonly string[] _activeVariants = [string.Empty, string.Empty, string.Empty, string.Empty];
    private readonly Dictionary<string, string> _prefabBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _remapCache = new(StringComparer.Ordinal);
    private string[]? _bundlesWithVariant;

    /// <summary>How a bundle without holders is unloaded; set by <see cref="Initialize"/>.</summary>
    public static AssetBundleReleaseMode ReleaseMode { get; private set; } = AssetBundleReleaseMode.IMMEDIATELY;

    /// <summary>The file server's folder for this platform, ending in "/".</summary>
    public static string? BaseDownloadingURL { get; private set; }

    /// <summary>The manifest of all bundles, or null until one is loaded.</summary>
    public AssetBundleManifest? AssetBundleManifestObject { get; private set; }

    public string ConfigVariantName
    {
        get => _activeVariants[0];
        set => _activeVariants[0] = value ?? string.Empty;
    }

    public string LanguageVariantName
    {
        get => _activeVariants[1];
        set => _activeVariants[1] = value ?? string.Empty;
    }

    public string ReviewUIVariantName
    {
        get => _activeVariants[2];
        set => _activeVariants[2] = (value ?? string.Empty).ToLowerInvariant();
    }

    public string ReviewArtVariantName
    {
        get => _activeVariants[3];
        set => _activeVariants[3] = (value ?? string.Empty).ToLowerInvariant();
    }

    /// <summary>The module made by <see cref="Initialize"/>, or null before.</summary>
    public static AssetBundleModule? GetInst() => s_instance ? s_instance : null;

    /// <summary>Creates the module once, resets it and configures the manifest, the variants and the release mode.</summary>
    public static void Initialize()
    {
        if (GetInst() == null || GameObject.Find(ObjectName) == null)
        {
            var host = new GameObject(ObjectName);
            s_instance = host.AddComponent<AssetBundleModule>();
            DontDestroyOnLoad(host);
            AssetComponentTypes.Register();
            ObjectTreeJson.AssetResolver = ResolveReferencedAsset;
            Debug.Log("[AssetBundleModule.Initialize]Initialize instance");
        }
        var module = s_instance!;
        module.AssetBundleModuleReset();
        var flow = AssetBundleServices.LaunchFlow;
        if (flow.HasUpdateModule) module.SetManifest(flow.GetMainBundleManifest());
        var configType = AssetBundleServices.ConfigType() ?? string.Empty;
        if (configType.Length == 0) Debug.LogWarning("[AssetBundleModule.Initialize]config type is empty");
        module.ConfigVariantName = configType;
        module.ReviewUIVariantName = Common.Client.Client_Config?.ReviewUI ?? string.Empty;
        module.ReviewArtVariantName = Common.Client.Client_Config?.ReviewArtContent ?? string.Empty;
        ReleaseMode = AssetBundleServices.MemoryLevel() == DeviceLevel.High ? AssetBundleReleaseMode.DELAY : AssetBundleReleaseMode.IMMEDIATELY;
        if (module.AssetBundleManifestObject == null)
            module.DownLoadAssetBundle(Application.platformName,
                loaded => module.SetManifest(loaded?.GetAsset(AssetBundleManifest.AssetName, null) as AssetBundleManifest));
    }

    /// <summary>Sets the download source: "file://" before a rooted path, one "/", then the platform folder.</summary>
    public static void SetSourceAssetBundleURL(string url)
    {
        if (url.StartsWith('/')) url = "file://" + url;
        if (!url.EndsWith('/')) url += "/";
        BaseDownloadingURL = url + Application.platformName + "/";
    }

    /// <summary>name + extension, remembered per name: the first extension used for a name stays.</summary>
    public static string GetABFileName(string group, string name, string extension)
    {
        if (!s_fileNames.TryGetValue(name, out var fileName))
        {
            fileName = name + extension;
            s_fileNames[name] = fileName;
        }
        return fileName;
    }

    /// <summary>The platform manifest bundle's names: the platform folder, and that followed by "New".</summary>
    public static bool IsManifestBundleName(string name) =>
        name == Application.platformName || name == Application.platformName + TheNewString;

    /// <summary>Takes the language slot from the current language's variant.</summary>
    public void GetLanguageGameSetting() => LanguageVariantName = AssetBundleServices.LanguageVariant() ?? string.Empty;

    /// <summary>
    /// The bundle name to load for a requested one: the variant of the requested bundle whose suffix stands in
    /// the lowest active slot; the requested name in lower case when the bundle has no variants. Cached until reset.
    /// </summary>
    public string RemapVariantName(string requested)
    {
        if (_remapCache.TryGetValue(requested, out var cached)) return cached;
        var lower = requested.ToLowerInvariant();
        var baseName = lower.EndsWith(ABExtension, StringComparison.Ordinal) || lower.LastIndexOf('.') < 0
            ? lower
            : lower[..lower.LastIndexOf('.')];
        var bestRank = int.MaxValue;
        var bestIndex = -1;
        var variants = _bundlesWithVariant ?? [];
        for (var i = 0; i < variants.Length; i++)
        {
            var candidate = variants[i];
            var dot = candidate.LastIndexOf('.');
            if (dot != baseName.Length || !candidate.StartsWith(baseName, StringComparison.Ordinal)) continue;
            var suffix = candidate.AsSpan(dot + 1);
            var rank = NoVariantRank;
            for (var slot = 0; slot < _activeVariants.Length; slot++)
            {
                if (_activeVariants[slot].Length == 0 || !suffix.SequenceEqual(_activeVariants[slot])) continue;
                rank = slot;
                break;
            }
            if (rank < bestRank)
            {
                bestRank = rank;
                bestIndex = i;
            }
        }
        var result = bestIndex < 0 ? lower : variants[bestIndex];
        if (bestRank == NoVariantRank)
            Debug.LogError("[RemapVariantName]Ambigious asset bundle variant chosen because there was no matching active variant: " + result);
        _remapCache[requested] = result;
        return result;
    }

    /// <summary>The pool of a template under the actor root (ACTOR) or the skill root; each new copy preloads what its timeline needs.</summary>
    public GameObjectPool? PreloadPrefabSync(string name, PoolRootType rootType, GameObject? template)
    {
        var parent = rootType == PoolRootType.ACTOR ? AssetBundleServices.ActorRoot() : AssetBundleServices.SkillRoot();
        return AssetBundleServices.PoolModule().CreatePool(name, null, 1, false, parent, copy =>
        {
            foreach (var preload in copy.GetComponents<IPreloadSync>()) preload.PreloadSync();
        });
    }

    /// <summary>Whether the template table names this template (any case).</summary>
    public bool HasPrefab(string name) => _prefabBundles.ContainsKey(name.ToLowerInvariant());

    /// <summary>
    /// Resolves an asset reference inside a template or scene through the loaded bundles: the bundle is named by
    /// its content name ("prefab/common", remapped to the active variant), or by its full name. A reference to a
    /// bundle that is not loaded, or to an asset of another type, resolves to nothing.
    /// </summary>
    public static object? ResolveReferencedAsset(string bundle, string asset, Type type)
    {
        var module = GetInst();
        if (module == null) return null;
        var lower = bundle.ToLowerInvariant();
        if (!s_loadedBundles.TryGetValue(lower, out var loaded)
            && !s_loadedBundles.TryGetValue(module.RemapVariantName(lower.Contains(ABExtension, StringComparison.Ordinal) ? lower : lower + ABExtension), out loaded))
            return null;
        var found = loaded.GetAsset(asset, type);
        return type.IsInstanceOfType(found) ? found : null;
    }

    private void SetManifest(AssetBundleManifest? manifest)
    {
        AssetBundleManifestObject = manifest;
        _bundlesWithVariant = manifest?.GetAllAssetBundlesWithVariant();
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        s_instance = null;
        if (ObjectTreeJson.AssetResolver == ResolveReferencedAsset) ObjectTreeJson.AssetResolver = null;
    }

    protected override void Update()
    {
        UpdateDownloads();
        RunDeferredAnswers();
        UpdateBundleLoads();
        UpdateAssetLoads();
    }
}
