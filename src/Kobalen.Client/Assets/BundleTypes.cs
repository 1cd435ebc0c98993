using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>The lifetime kind of a loaded bundle.</summary>
public enum LoadedABType
{
    /// <summary>No kind; treated like <see cref="UNLOAD_BY_DEPENDENCES"/>.</summary>
    NONE = 0,

    /// <summary>Never released through holders; only a module reset closes it.</summary>
    RESIDENT = 1,

    /// <summary>Held by the game until the next scene switch that collects garbage (sprites of the UI tables).</summary>
    RELEASE_ROOT_ON_CHANGE_SCENE = 2,

    /// <summary>Closed when its last holder goes (templates, music, scenes, every dependency).</summary>
    UNLOAD_BY_DEPENDENCES = 3,
}

/// <summary>How a bundle without holders is closed.</summary>
public enum AssetBundleReleaseMode
{
    IMMEDIATELY = 0,
    DELAY = 1,
}

/// <summary>A bundle has been loaded; null when its open failed.</summary>
public delegate void AssetBundleLoadCallBack(LoadedAB? loaded);

/// <summary>An asset is ready, or null when there is none.</summary>
public delegate void AssetLoadCallBack(object? asset);

/// <summary>An asset load finished with these objects; answer these callers.</summary>
public delegate void AssetLoadCacheCallBack(object[] assets, AssetLoadCallBack? callers);

/// <summary>The shape of the module's bundle request, which a finished manifest download is handed to.</summary>
public delegate void DownloadCallBack(string bundleName, string holder, LoadedABType kind, AssetBundleLoadCallBack? callback);

/// <summary>One row of the UI tables that name a sprite.</summary>
public sealed class UIABConfigClass(int id, string abName, string assetName)
{
    public int ID { get; } = id;

    /// <summary>The bundle's base name (without extension).</summary>
    public string ABName { get; } = abName;

    /// <summary>The sprite's name.</summary>
    public string AssetName { get; } = assetName;
}

/// <summary>The UI tables of sprites, by table type (<c>UIConfigTypeEnum</c> as int) and id.</summary>
public interface IUIConfigSource
{
    UIABConfigClass? GetUIConfig(int type, int id);

    /// <summary>Reloads the UI configuration tables.</summary>
    void LoadUIConfig();

    /// <summary>The member name of a table type, for log lines.</summary>
    string TypeName(int type);
}

/// <summary>A component on a pooled copy that loads at once what it needs (timeline players).</summary>
public interface IPreloadSync
{
    void PreloadSync();
}

internal static class AssetNames
{
    /// <summary>The name an engine object is cached under: its own name in lower case.</summary>
    public static string Of(object asset) => asset switch
    {
        Asset a => a.name.ToLowerInvariant(),
        EngineObject o => o.name.ToLowerInvariant(),
        _ => string.Empty,
    };
}
