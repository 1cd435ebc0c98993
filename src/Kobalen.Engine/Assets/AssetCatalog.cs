namespace Kobalen.Engine;

/// <summary>
/// The assets of one container (a bundle or the built-in resources folder): finds entries by name and type,
/// decodes them through <see cref="AssetDecoders"/> at most once and keeps the decoded objects. Thread-safe.
/// </summary>
/// <remarks>
/// Names compare case-insensitively. A name matches an entry when it equals the entry's name as written, or
/// that name without its extension; with <c>shortNames</c> it may also be the last path segment, with or without
/// extension. The entries are searched in that order of precedence, each in table order, stored assets before
/// the assets derived from them (sprites).
/// </remarks>
internal sealed class AssetCatalog
{
    private readonly IReadOnlyList<AssetEntry> _entries;
    private readonly Func<AssetEntry, byte[]> _read;
    private readonly string? _bundleName;
    private readonly bool _shortNames;
    private List<Dictionary<string, List<AssetEntry>>>? _byName;
    private readonly Dictionary<AssetEntry, object?> _decoded = new(ReferenceEqualityComparer.Instance);
    private readonly object _gate = new();

    public AssetCatalog(IReadOnlyList<AssetEntry> entries, Func<AssetEntry, byte[]> read, string? bundleName, bool shortNames)
    {
        _entries = entries;
        _read = read;
        _bundleName = bundleName;
        _shortNames = shortNames;
    }

    public IReadOnlyList<AssetEntry> Entries => _entries;

    /// <summary>True when some entry is called <paramref name="name"/>.</summary>
    public bool Contains(string name) => Find(name, null) != null;

    /// <summary>The first entry of that name whose kind produces <paramref name="type"/> (any kind when null).</summary>
    public AssetEntry? Find(string name, Type? type)
    {
        // Assets stored as files come before the assets made from them (a texture before its sprite).
        var byName = Volatile.Read(ref _byName) ?? IndexNames();
        foreach (var derived in (bool[])[false, true])
            foreach (var level in byName)
                if (level.TryGetValue(name, out var list))
                    foreach (var entry in list)
                        if ((entry.Data == null) == derived && Produces(entry, type)) return entry;
        return null;
    }

    /// <summary>
    /// The entries by each form of their names, made at the first search: a bundle that only stands as a
    /// dependency, or whose assets are all loaded at once, never needs it.
    /// </summary>
    private List<Dictionary<string, List<AssetEntry>>> IndexNames()
    {
        lock (_gate)
        {
            if (_byName != null) return _byName;
            var levels = _shortNames ? 4 : 2;
            var byName = new List<Dictionary<string, List<AssetEntry>>>(levels);
            for (var level = 0; level < levels; level++) byName.Add(new Dictionary<string, List<AssetEntry>>(StringComparer.OrdinalIgnoreCase));
            foreach (var entry in _entries)
            {
                var file = entry.Name[(entry.Name.LastIndexOf('/') + 1)..];
                string[] keys = [entry.Name, WithoutExtension(entry.Name), file, WithoutExtension(file)];
                for (var level = 0; level < levels; level++)
                {
                    if (!byName[level].TryGetValue(keys[level], out var list)) byName[level][keys[level]] = list = new List<AssetEntry>();
                    if (!list.Contains(entry)) list.Add(entry);
                }
            }
            Volatile.Write(ref _byName, byName);
            return byName;
        }
    }

    /// <summary>All entries whose kind produces <paramref name="type"/>, in table order.</summary>
    public IEnumerable<AssetEntry> FindAll(Type? type) => _entries.Where(e => Produces(e, type));

    /// <summary>
    /// The entry of that name (of any kind) and the entries made from it (sprites whose texture it is), keeping
    /// those that produce <paramref name="type"/>.
    /// </summary>
    public List<AssetEntry> FindWithSubAssets(string name, Type? type)
    {
        var main = Find(name, null);
        if (main == null) return [];
        var result = new List<AssetEntry>();
        if (Produces(main, type)) result.Add(main);
        result.AddRange(_entries.Where(e => e.Settings != null && AssetJson.String(e.Settings["texture"]) == main.Name && Produces(e, type)));
        return result;
    }

    /// <summary>
    /// Entries at or below a folder-like path (compared case-insensitively, without extensions), with the sprites
    /// of a texture found there; the empty path gives every entry.
    /// </summary>
    public List<AssetEntry> FindUnder(string path, Type? type)
    {
        path = path.Trim('/');
        var found = _entries.Where(e => path.Length == 0
            || WithoutExtension(e.Name).Equals(path, StringComparison.OrdinalIgnoreCase)
            || e.Name.StartsWith(path + "/", StringComparison.OrdinalIgnoreCase)).ToList();
        var textures = found.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        found.AddRange(_entries.Where(e => !found.Contains(e) && e.Settings != null
            && AssetJson.String(e.Settings["texture"]) is { } texture && textures.Contains(texture)));
        return found.Where(e => Produces(e, type)).ToList();
    }

    /// <summary>True when the entry's decoder may run on a pool thread.</summary>
    public static bool DecodesOffThread(AssetEntry entry) => AssetDecoders.Of(entry.Kind).ThreadSafe;

    /// <summary>The decoded object of an entry (decoded now when needed); null when it cannot be decoded.</summary>
    public object? Load(AssetEntry entry)
    {
        lock (_gate)
        {
            if (_decoded.TryGetValue(entry, out var known)) return known;
            var registration = AssetDecoders.Of(entry.Kind);
            object? result = null;
            try
            {
                var context = new AssetDecodeContext(entry, _bundleName, () => Read(entry), LoadNamed);
                result = registration.Decode(context);
                if (result is Asset asset && asset.name.Length == 0) asset.name = Asset.ShortName(entry.Name);
                if (result != null) AssetOrigin.Remember(result, _bundleName, entry.Name);
            }
            catch (Exception e)
            {
                Debug.LogError($"Cannot load asset \"{entry.Name}\" ({entry.Kind}){Where()}: {e.Message}");
            }
            _decoded[entry] = result;
            return result;
        }
    }

    public object? Load(string name, Type? type) => Find(name, type) is { } entry ? Filter(Load(entry), type) : null;

    public object?[] LoadAll(Type? type) => FindAll(type).Select(Load).Where(o => o != null && Filter(o, type) != null).ToArray();

    /// <summary>Destroys every decoded object and forgets them.</summary>
    public void DestroyLoaded()
    {
        lock (_gate)
        {
            foreach (var (entry, decoded) in _decoded)
            {
                if (decoded is Asset asset) asset.DestroyAsset();
                else if (decoded != null) AssetDecoders.Of(entry.Kind).Destroy?.Invoke(decoded);
            }
            _decoded.Clear();
        }
    }

    /// <summary>Forgets the decoded objects without destroying them.</summary>
    public void ForgetLoaded()
    {
        lock (_gate) _decoded.Clear();
    }

    private object? LoadNamed(string name, Type type) => Load(name, type);

    private byte[] Read(AssetEntry entry)
    {
        if (entry.Data == null) throw new InvalidDataException("the asset has no data of its own");
        return _read(entry);
    }

    private string Where() => _bundleName == null ? string.Empty : " in bundle " + _bundleName;

    private static object? Filter(object? decoded, Type? type) =>
        decoded != null && (type == null || type.IsInstanceOfType(decoded)) ? decoded : null;

    private static bool Produces(AssetEntry entry, Type? type)
    {
        if (type == null || type == typeof(object)) return true;
        var produced = AssetDecoders.Of(entry.Kind).AssetType;
        return type.IsAssignableFrom(produced) || produced.IsAssignableFrom(type);
    }

    /// <summary>The name without the extension of its last path segment.</summary>
    internal static string WithoutExtension(string name)
    {
        var slash = name.LastIndexOf('/');
        var dot = name.LastIndexOf('.');
        return dot > slash + 1 ? name[..dot] : name;
    }
}
