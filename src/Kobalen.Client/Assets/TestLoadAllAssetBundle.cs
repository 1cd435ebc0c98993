using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// A developer check, run beside the bundle build output: when it starts it opens every bundle of the platform
/// manifest with its dependencies, loads every asset, instantiates every object template and loads scene bundles
/// additively, logging each step. Its findings are the log lines: bundles that fail to open and bundles that
/// depend on a language variant other than "cn". It does not go through the bundle module.
/// </summary>
public sealed class TestLoadAllAssetBundle : Behaviour
{
    /// <summary>The platform's bundle folder, ending in "/"; set at start.</summary>
    public static string assetBundlePath = string.Empty;

    /// <summary>The bundles the check opened, by bundle file name.</summary>
    public static readonly Dictionary<string, AssetBundle> m_kLoadedBundles = new(StringComparer.Ordinal);

    /// <summary>The scene list file: a JSON object whose "scene_name" member lists the scene names.</summary>
    public string scene_config = "Assets/AppShell/Config/client/SceneInfo.json";

    /// <summary>Scene names set on the component by the developer.</summary>
    public string[] m_kExtraSceneNames = [];

    /// <summary>Instantiate the object templates that are loaded.</summary>
    public bool m_bMakeCopies = true;

    private readonly List<string> _kSceneNames = new();

    /// <summary>The scene names known to the check.</summary>
    public IReadOnlyList<string> SceneNames => _kSceneNames;

    protected override void Start()
    {
        LoadSceneConfig();
        assetBundlePath = GetAssetsBundlePath() + "/" + Application.platformName + "/";
        CheckLoadAllABIsNormal();
    }

    /// <summary>The application data folder with "Assets" replaced by "AssetBundles", and a "/".</summary>
    public static string GetAssetsBundlePath() => Application.dataPath.Replace("Assets", "AssetBundles") + "/";

    /// <summary>The developer's scene names followed by those of the scene list file, when it can be read.</summary>
    public void LoadSceneConfig()
    {
        _kSceneNames.Clear();
        _kSceneNames.AddRange(m_kExtraSceneNames);
        var config = File.Exists(scene_config) ? JsonManager.DeserializeFile<Dictionary<string, string[]>>(scene_config) : null;
        if (config != null && config.TryGetValue("scene_name", out var names)) _kSceneNames.AddRange(names);
    }

    /// <summary>The known scene name equal to base ignoring case, in its stored case; "" when none.</summary>
    public string GetSceneName(string baseName)
    {
        if (string.IsNullOrEmpty(baseName)) return string.Empty;
        return _kSceneNames.FirstOrDefault(n => string.Equals(n, baseName, StringComparison.OrdinalIgnoreCase)) ?? string.Empty;
    }

    /// <summary>Opens and loads every bundle of the platform manifest, logging what it finds.</summary>
    public void CheckLoadAllABIsNormal()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Resources.UnloadUnusedAssets();
        m_kLoadedBundles.Clear();
        var manifestBundle = AssetBundle.LoadFromFile(assetBundlePath + Application.platformName);
        if (manifestBundle == null)
        {
            Debug.LogError(string.Format("【加载AssetBundle】{0}加载失败", Application.platformName));
            return;
        }
        try
        {
            var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)
                           ?? throw new InvalidDataException("no manifest in " + assetBundlePath + Application.platformName);
            foreach (var bundleName in manifest.GetAllAssetBundles())
            {
                foreach (var dependency in manifest.GetAllDependencies(bundleName))
                {
                    var variant = VariantOf(dependency);
                    if (variant != null && !variant.Equals("cn", StringComparison.OrdinalIgnoreCase))
                        Debug.Log(string.Format("【资源包{0}】引用了非CN的变体资源{1}", bundleName, dependency));
                    if (m_kLoadedBundles.ContainsKey(dependency)) continue;
                    DropOtherVariant(dependency);
                    var opened = AssetBundle.LoadFromFile(assetBundlePath + dependency);
                    if (opened == null)
                    {
                        Debug.LogError(string.Format("【加载AssetBundle】{0}加载失败", dependency));
                        continue;
                    }
                    m_kLoadedBundles[dependency] = opened;
                    LoadAllOf(dependency, opened.LoadAllAssets());
                }
                if (!m_kLoadedBundles.ContainsKey(bundleName)) CheckBundle(bundleName);
            }
        }
        catch (Exception e)
        {
            Debug.LogError(e.ToString());
            throw;
        }
    }

    private void CheckBundle(string bundleName)
    {
        DropOtherVariant(bundleName);
        var bundle = AssetBundle.LoadFromFile(assetBundlePath + bundleName);
        if (bundle == null)
        {
            Debug.LogError(string.Format("【加载AssetBundle】{0}加载失败", bundleName));
            return;
        }
        m_kLoadedBundles[bundleName] = bundle;
        if (bundle.isStreamedSceneAssetBundle)
        {
            var baseName = Path.GetFileNameWithoutExtension(FileName(bundleName));
            var sceneName = GetSceneName(baseName);
            Debug.Log("开始加载场景 1：" + sceneName);
            if (sceneName.Length == 0) Debug.LogError("在场景配置SceneInfo.json中未找到场景:" + baseName);
            else SceneManager.LoadScene(sceneName, LoadSceneMode.Additive);
            Debug.Log("开始加载场景 2：" + sceneName);
        }
        else
        {
            var assets = bundle.LoadAllAssets();
            if (assets.Length == 0) Debug.LogError(string.Format("【加载AssetBundle】{0}加载失败", bundleName));
            else LoadAllOf(bundleName, assets);
        }
        Debug.Log("已经加载出来资源：" + bundleName);
    }

    private void LoadAllOf(string bundleName, object?[] assets)
    {
        Debug.Log(string.Format("开始加载资源{0}的所有资源", bundleName));
        foreach (var asset in assets)
        {
            if (asset == null) continue;
            if (asset is GameObject template)
            {
                Debug.LogWarning("开始实例化资源：" + template.name);
                MakeCopy(template);
                Debug.LogWarning(string.Format("实例化资源:{0}成功", template.name));
            }
            Debug.LogWarning("成功加载出的Object资源：" + NameOf(asset));
        }
        Debug.Log(string.Format("成功加载出来{0}的所有资源：", bundleName));
    }

    private void MakeCopy(GameObject template)
    {
        if (!m_bMakeCopies) return;
        Instantiate(template).transform.SetParent(transform);
    }

    /// <summary>Closes an open variant of the same bundle (keeping its objects), so that the latest one wins.</summary>
    private static void DropOtherVariant(string bundleName)
    {
        if (VariantOf(bundleName) == null) return;
        var withoutVariant = Path.GetFileNameWithoutExtension(FileName(bundleName));
        foreach (var (openName, open) in m_kLoadedBundles)
        {
            if (!FileName(openName).Contains(withoutVariant, StringComparison.Ordinal)) continue;
            open.Unload(false);
            m_kLoadedBundles.Remove(openName);
            Debug.Log("移除相同的变体资源：" + bundleName + "另一个变体资源：" + openName);
            return;
        }
    }

    /// <summary>The third "."-separated part of a bundle file name, or null when it has none.</summary>
    private static string? VariantOf(string bundleName)
    {
        var parts = bundleName.Split('.');
        return parts.Length > 2 ? parts[2] : null;
    }

    private static string FileName(string bundleName) => bundleName[(bundleName.LastIndexOf('/') + 1)..];

    private static string NameOf(object asset) => asset switch
    {
        Asset a => a.name,
        EngineObject o => o.name,
        _ => asset.ToString() ?? string.Empty,
    };
}
