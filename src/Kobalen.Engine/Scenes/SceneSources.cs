namespace Kobalen.Engine;

/// <summary>
/// Finds scene files by name: first in the open bundles (in name order), then in the built-in scene folder
/// <see cref="Application.streamingAssetsPath"/>/<see cref="FolderName"/>. A name matches a file by its path as
/// written (below the folder for built-in scenes), that path without extension, or its last segment without
/// extension, ignoring case ("Scenes_Login", "Town/Scenes_Town", "Scenes_Town.scene").
/// </summary>
internal static class SceneSources
{
    public const string FolderName = "Scenes";
    public const string Extension = ".scene";

    /// <summary>True when a scene of that name can be found.</summary>
    public static bool Exists(string name) => FindInBundles(name) != null || FindBuiltIn(name) != null;

    /// <summary>Reads the scene of that name; null when there is none or it cannot be read (logged).</summary>
    public static SceneAsset? Read(string name)
    {
        var (bundle, path) = FindInBundles(name) ?? default;
        if (bundle != null) return bundle.LoadAsset<SceneAsset>(path!);
        var file = FindBuiltIn(name);
        if (file == null) return null;
        try
        {
            // Built-in scenes name their bundle-less assets in the built-in resources.
            return SceneAsset.Parse(File.ReadAllBytes(Path.Combine(BuiltInFolder, file)), FolderName + "/" + file,
                (asset, type) => Resources.Load(asset, type));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError($"Cannot read scene \"{name}\": {e.Message}");
            return null;
        }
    }

    private static string BuiltInFolder => Path.Combine(Application.streamingAssetsPath, FolderName);

    private static (AssetBundle Bundle, string Path)? FindInBundles(string name)
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles().OrderBy(b => b.name, StringComparer.Ordinal))
            foreach (var path in bundle.GetAllScenePaths())
                if (Matches(path, name)) return (bundle, path);
        return null;
    }

    private static string? FindBuiltIn(string name) =>
        ContentFolder.FilesBelow(BuiltInFolder)
            .FirstOrDefault(f => f.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && Matches(f, name));

    private static bool Matches(string path, string name) =>
        path.Equals(name, StringComparison.OrdinalIgnoreCase)
        || AssetCatalog.WithoutExtension(path).Equals(name, StringComparison.OrdinalIgnoreCase)
        || Asset.ShortName(path).Equals(name, StringComparison.OrdinalIgnoreCase);
}
