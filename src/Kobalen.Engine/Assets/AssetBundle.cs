using System.IO.Compression;

namespace Kobalen.Engine;

/// <summary>
/// An open asset bundle (see <see cref="BundleFormat"/>). Its <see cref="name"/> is exactly the name the build
/// gave it in the manifest, whatever its file is called. Asset names compare case-insensitively and may be given
/// as written ("Icons/Icon_A.png"), without extension, or by their last path segment. Thread-safe.
/// </summary>
public sealed class AssetBundle
{
    private static readonly Dictionary<string, AssetBundle> s_loaded = new(StringComparer.Ordinal);
    private readonly ZipArchive _archive;
    private readonly AssetCatalog _catalog;
    private readonly object _zipGate = new();
    private volatile bool _unloaded;

    private AssetBundle(Stream stream)
    {
        _archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        var (bundleName, entries) = BundleFormat.ReadTable(_archive);
        name = bundleName;
        _catalog = new AssetCatalog(entries, ReadData, bundleName, shortNames: true);
    }

    public string name { get; }

    /// <summary>True after <see cref="Unload"/>; an unloaded bundle loads nothing.</summary>
    public bool isUnloaded => _unloaded;

    /// <summary>True when the bundle holds scenes.</summary>
    public bool isStreamedSceneAssetBundle => _catalog.Entries.Any(e => e.Kind == AssetKinds.Scene);

    /// <summary>Opens a bundle file at once; null (with an error logged) when it cannot be opened.</summary>
    public static AssetBundle? LoadFromFile(string path) => Register(Open(() => File.OpenRead(path), path));

    /// <summary>Opens a bundle held in memory at once; null (with an error logged) when it is not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data) => Register(Open(() => new MemoryStream(data, writable: false), "memory"));

    /// <summary>
    /// Reads one asset out of bundle bytes without loading the bundle, so that a newer copy of a bundle that is open
    /// can be looked into. False (logged) when the bytes are no bundle; <paramref name="asset"/> is null when the
    /// bundle does not hold it.
    /// </summary>
    public static bool TryReadAssetFromMemory(byte[] data, string assetName, out object? asset)
    {
        asset = null;
        var bundle = Open(() => new MemoryStream(data, writable: false), "memory");
        if (bundle == null) return false;
        try
        {
            asset = bundle.LoadAsset(assetName, null);
            return true;
        }
        finally
        {
            bundle._unloaded = true;
            bundle._catalog.ForgetLoaded();
            lock (bundle._zipGate) bundle._archive.Dispose();
        }
    }

    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(() => LoadFromFile(path));

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data) => new(() => LoadFromMemory(data));

    /// <summary>
    /// Runs an immediate open of the caller's own (one that first chooses its file, or unmasks it) on a pool thread;
    /// an exception it throws is logged and opens nothing.
    /// </summary>
    public static AssetBundleCreateRequest LoadAsync(Func<AssetBundle?> open) => new(() =>
    {
        try
        {
            return open();
        }
        catch (Exception e)
        {
            Debug.LogError("Unable to open bundle: " + e.Message);
            return null;
        }
    });

    /// <summary>The bundles currently open.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (s_loaded) return s_loaded.Values.ToArray();
    }

    /// <summary>Unloads every open bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles()) bundle.Unload(unloadAllObjects);
    }

    public bool Contains(string assetName) => !_unloaded && _catalog.Contains(assetName);

    /// <summary>The asset names as written in the table of contents.</summary>
    public string[] GetAllAssetNames() => _catalog.Entries.Select(e => e.Name).ToArray();

    /// <summary>The names of the scenes in this bundle.</summary>
    public string[] GetAllScenePaths() => _catalog.Entries.Where(e => e.Kind == AssetKinds.Scene).Select(e => e.Name).ToArray();

    public object? LoadAsset(string assetName) => LoadAsset(assetName, null);

    /// <summary>The asset of that name and type (any type when null), or null.</summary>
    public object? LoadAsset(string assetName, Type? type) => Usable() ? _catalog.Load(assetName, type) : null;

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    public object?[] LoadAllAssets() => LoadAllAssets(null);

    /// <summary>Every asset of that type (all when null), in table order.</summary>
    public object?[] LoadAllAssets(Type? type) => Usable() ? _catalog.LoadAll(type) : [];

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).OfType<T>().ToArray();

    public AssetLoadRequest LoadAssetAsync(string assetName, Type? type = null)
    {
        var entry = Usable() ? _catalog.Find(assetName, type) : null;
        return new AssetLoadRequest(_catalog, entry == null ? [] : [entry], type);
    }

    public AssetLoadRequest LoadAssetAsync<T>(string assetName) where T : class => LoadAssetAsync(assetName, typeof(T));

    /// <summary>Loads every asset of a type in one request (for example all sprites of the bundle).</summary>
    public AssetLoadRequest LoadAllAssetsAsync(Type? type = null) =>
        new(_catalog, Usable() ? _catalog.FindAll(type).ToList() : [], type);

    public AssetLoadRequest LoadAllAssetsAsync<T>() where T : class => LoadAllAssetsAsync(typeof(T));

    /// <summary>
    /// The named asset followed by the assets made from it (the sprites cut from a texture), of that type.
    /// </summary>
    public object?[] LoadAssetWithSubAssets(string assetName, Type? type = null)
    {
        if (!Usable()) return [];
        return _catalog.FindWithSubAssets(assetName, type).Select(_catalog.Load).Where(o => o != null && (type == null || type.IsInstanceOfType(o))).ToArray();
    }

    /// <summary>The asynchronous form of <see cref="LoadAssetWithSubAssets"/>: all sprites of a texture in one request.</summary>
    public AssetLoadRequest LoadAssetWithSubAssetsAsync(string assetName, Type? type = null) =>
        new(_catalog, Usable() ? _catalog.FindWithSubAssets(assetName, type) : [], type);

    /// <summary>The stored bytes of an asset (for loaders that parse the data themselves), or null.</summary>
    public byte[]? LoadAssetData(string assetName)
    {
        var entry = Usable() ? _catalog.Find(assetName, null) : null;
        return entry?.Data == null ? null : ReadData(entry);
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it is destroyed;
    /// otherwise the objects stay usable and the bundle only forgets them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        _unloaded = true;
        lock (s_loaded)
            if (s_loaded.TryGetValue(name, out var current) && ReferenceEquals(current, this)) s_loaded.Remove(name);
        if (unloadAllLoadedObjects) _catalog.DestroyLoaded();
        else _catalog.ForgetLoaded();
        lock (_zipGate) _archive.Dispose();
    }

    public override string ToString() => name;

    private bool Usable()
    {
        if (!_unloaded) return true;
        Debug.LogError("The bundle " + name + " has been unloaded");
        return false;
    }

    private byte[] ReadData(AssetEntry entry)
    {
        lock (_zipGate)
        {
            if (_unloaded) throw new ObjectDisposedException(name, "the bundle has been unloaded");
            var zipEntry = _archive.GetEntry(entry.Data!) ?? throw new InvalidDataException("missing data entry " + entry.Data);
            using var stream = zipEntry.Open();
            var data = new byte[zipEntry.Length];
            stream.ReadExactly(data);
            return data;
        }
    }

    private static AssetBundle? Open(Func<Stream> open, string source)
    {
        Stream? stream = null;
        try
        {
            stream = open();
            return new AssetBundle(stream);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            stream?.Dispose();
            Debug.LogError($"Unable to open bundle {source}: {e.Message}");
            return null;
        }
    }

    private static AssetBundle? Register(AssetBundle? bundle)
    {
        if (bundle == null) return null;
        lock (s_loaded)
        {
            if (!s_loaded.ContainsKey(bundle.name))
            {
                s_loaded[bundle.name] = bundle;
                return bundle;
            }
        }
        Debug.LogError($"The bundle {bundle.name} cannot be loaded because another bundle of that name is already loaded");
        bundle._unloaded = true;
        bundle._archive.Dispose();
        return null;
    }
}

/// <summary>An asynchronous bundle open; <see cref="assetBundle"/> is the bundle (or null on failure) once done.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly Task<AssetBundle?> _open;

    internal AssetBundleCreateRequest(Func<AssetBundle?> open) => _open = Task.Run(open);

    public override bool isDone => _open.IsCompleted;

    public override float progress => isDone ? 1f : 0f;

    public AssetBundle? assetBundle => isDone ? _open.Result : null;
}
