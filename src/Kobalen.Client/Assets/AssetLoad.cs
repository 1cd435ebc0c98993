using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>One asynchronous asset load from a loaded bundle; more callers may join while it runs.</summary>
public sealed class AssetLoad
{
    private AssetLoadRequest? _request;
    private AssetLoadCallBack? _callBack;
    private AssetLoadCacheCallBack? _cacheCallBack;
    private AssetBundle? _bundle;

    internal AssetLoad(AssetLoadRequest? request, string? name, AssetLoadCallBack? callback, AssetLoadCacheCallBack cacheCallBack, AssetBundle? bundle)
    {
        _request = request;
        this.name = name;
        _callBack = callback;
        _cacheCallBack = cacheCallBack;
        _bundle = bundle;
    }

    /// <summary>The asset's name; null for a load of all assets of a type.</summary>
    public string? name { get; }

    public bool IsDone() => _request == null || _request.isDone;

    public void AddCallBack(AssetLoadCallBack? callback)
    {
        if (callback != null) _callBack += callback;
    }

    /// <summary>Fills the bundle's cache and answers the callers; then drops the request and callers.</summary>
    public void OnFinish()
    {
        var assets = _bundle == null || _bundle.isUnloaded || _request == null ? [] : _request.allAssets;
        var cache = _cacheCallBack;
        var callers = _callBack;
        _request = null;
        _bundle = null;
        _callBack = null;
        _cacheCallBack = null;
        cache?.Invoke(assets, callers);
    }
}
