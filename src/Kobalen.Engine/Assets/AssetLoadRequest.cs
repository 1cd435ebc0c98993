namespace Kobalen.Engine;

/// <summary>
/// An asynchronous load of one asset or of all assets of a type, from a bundle or the built-in resources.
/// Decoding runs on a pool thread for kinds whose decoder allows it; the rest decode on the thread that first
/// reads <see cref="asset"/> or <see cref="allAssets"/> (the main thread).
/// </summary>
public sealed class AssetLoadRequest : AsyncOperation
{
    private readonly AssetCatalog? _catalog;
    private readonly IReadOnlyList<AssetEntry> _entries;
    private readonly Type? _type;
    private readonly Task _work;
    private int _decodedCount;
    private object?[]? _all;

    internal AssetLoadRequest(AssetCatalog? catalog, IReadOnlyList<AssetEntry> entries, Type? type)
    {
        _catalog = catalog;
        _entries = entries;
        _type = type;
        // With nothing to decode on a pool thread the load is done at once: the reader decodes on its own thread.
        _work = catalog == null || !entries.Any(AssetCatalog.DecodesOffThread) ? Task.CompletedTask : Task.Run(DecodeOffThread);
    }

    public override bool isDone => _work.IsCompleted;

    public override float progress => isDone ? 1f : _entries.Count == 0 ? 0f : (float)Volatile.Read(ref _decodedCount) / _entries.Count;

    /// <summary>The loaded asset (the first one for a load of all assets), or null; read it once <see cref="isDone"/>.</summary>
    public object? asset => allAssets.Length > 0 ? allAssets[0] : null;

    /// <summary>Every loaded asset, in table order; read it once <see cref="isDone"/>.</summary>
    public object[] allAssets
    {
        get
        {
            if (!isDone) return [];
            if (_all == null)
            {
                _all = _entries.Select(e => _catalog!.Load(e)).Where(o => o != null && (_type == null || _type.IsInstanceOfType(o))).ToArray();
            }
            return _all!;
        }
    }

    private void DecodeOffThread()
    {
        foreach (var entry in _entries)
        {
            if (AssetCatalog.DecodesOffThread(entry)) _catalog!.Load(entry);
            Interlocked.Increment(ref _decodedCount);
        }
    }
}
