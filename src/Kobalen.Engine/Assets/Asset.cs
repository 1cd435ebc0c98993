namespace Kobalen.Engine;

/// <summary>
/// Base of every asset kind loaded from a bundle or the built-in resources. An asset destroyed by
/// <see cref="AssetBundle.Unload(bool)"/>, <see cref="DestroyAsset"/> or <see cref="EngineObject.Destroy"/> drops
/// its data at once and, like every destroyed engine object, compares equal to null from then on.
/// </summary>
public abstract class Asset : EngineObject
{
    private int _released;

    public bool isDestroyed => IsDestroyed;

    /// <summary>Destroys the asset: its data is released and it should no longer be used.</summary>
    public void DestroyAsset()
    {
        IsDestroyed = true;
        if (Interlocked.Exchange(ref _released, 1) == 0) ReleaseData();
    }

    /// <summary>Drops the data held by the asset; called once, by <see cref="DestroyAsset"/>.</summary>
    protected virtual void ReleaseData()
    {
    }

    /// <summary>The last segment of a path-like asset name, without its extension.</summary>
    public static string ShortName(string assetName)
    {
        var slash = assetName.LastIndexOf('/');
        var file = slash >= 0 ? assetName[(slash + 1)..] : assetName;
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
