namespace Kobalen.Engine;

/// <summary>
/// The built-in resources: content files in a folder beside the executable (<see cref="Application.dataPath"/>
/// + "/Resources" unless <see cref="SetRoot"/> moves it), loaded by path and type. A path is the file's path
/// below the folder, with or without extension, compared case-insensitively ("UI/LoginPanel"); kinds and sprites
/// are as in <see cref="ContentFolder"/>. A path that would leave the folder is refused with an error.
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";

    private static readonly object s_gate = new();
    private static string? s_root;
    private static string? s_scannedRoot;
    private static AssetCatalog? s_catalog;

    /// <summary>The folder the resources are read from.</summary>
    public static string root
    {
        get { lock (s_gate) return s_root ?? Path.Combine(Application.dataPath, FolderName); }
    }

    /// <summary>Moves the resources folder (null: back to the default); the folder is scanned again on next use.</summary>
    public static void SetRoot(string? folder)
    {
        lock (s_gate)
        {
            s_root = folder == null ? null : Path.GetFullPath(folder);
            s_catalog = null;
        }
    }

    public static object? Load(string path) => Load(path, null);

    /// <summary>The resource at <paramref name="path"/> of that type (any when null), or null.</summary>
    public static object? Load(string path, Type? type) => Checked(path) ? Catalog().Load(path, type) : null;

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Every resource of that type at or below the path (the empty path: all).</summary>
    public static object[] LoadAll(string path, Type? type = null)
    {
        if (path.Length > 0 && !Checked(path)) return [];
        var catalog = Catalog();
        return catalog.FindUnder(path, type).Select(catalog.Load).Where(o => o != null && (type == null || type.IsInstanceOfType(o))).ToArray()!;
    }

    public static T[] LoadAll<T>(string path) where T : class => LoadAll(path, typeof(T)).OfType<T>().ToArray();

    public static AssetLoadRequest LoadAsync(string path, Type? type = null)
    {
        var catalog = Catalog();
        var entry = Checked(path) ? catalog.Find(path, type) : null;
        return new AssetLoadRequest(catalog, entry == null ? [] : [entry], type);
    }

    public static AssetLoadRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    /// <summary>Forgets the loaded resources (they stay usable where referenced) and rescans the folder on next use.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (s_gate) s_catalog = null;
    }

    private static bool Checked(string path) => SafePath.Combine(root, path.Length == 0 ? "." : path, "resource path") != null;

    private static AssetCatalog Catalog()
    {
        lock (s_gate)
        {
            var folder = root;
            if (s_catalog != null && s_scannedRoot == folder) return s_catalog;
            var entries = ContentFolder.Entries(folder, ContentFolder.FilesBelow(folder));
            s_catalog = new AssetCatalog(entries, e => File.ReadAllBytes(Path.Combine(folder, e.Data!)), null, shortNames: false);
            s_scannedRoot = folder;
            return s_catalog;
        }
    }
}
