namespace Kobalen.Engine;

/// <summary>
/// Base of every asset kind loaded from a bundle or the built-in resources. An asset destroyed by
/// <see cref="AssetBundle.Unload(bool)"/> drops its data and reports <see cref="isDestroyed"/>.
/// </summary>
public abstract class Asset
{
    private volatile bool _destroyed;

    /// <summary>The asset's name: its last path segment without the file extension.</summary>
    public string name { get; set; } = string.Empty;

    public bool isDestroyed => _destroyed;

    /// <summary>Destroys the asset: its data is released and it should no longer be used.</summary>
    public void DestroyAsset()
    {
        if (_destroyed) return;
        _destroyed = true;
        ReleaseData();
    }

    /// <summary>Drops the data held by the asset; called once, by <see cref="DestroyAsset"/>.</summary>
    protected virtual void ReleaseData()
    {
    }

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>The last segment of a path-like asset name, without its extension.</summary>
    public static string ShortName(string assetName)
    {
        var slash = assetName.LastIndexOf('/');
        var file = slash >= 0 ? assetName[(slash + 1)..] : assetName;
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
