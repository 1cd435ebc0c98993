using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>One asynchronous asset load from a loaded bundle; more callers may join while it runs.</summary>
public sealed class AssetLoad
{
    private AssetLoadRequest? m_Request;
    private AssetLoadCallBack? m_CallBack;
    private AssetLoadCacheCallBack? m_CacheCallBack;
    private AssetBundle? m_Bundle;

    internal AssetLoad(AssetLoadRequest? request, string? name, AssetLoadCallBack? callback, AssetLoadCacheCallBack cacheCallBack, AssetBundle? bundle)
    {
        m_Request = request;
        this.name = name;
        m_CallBack = callback;
        m_CacheCallBack = cacheCallBack;
        m_Bundle = bundle;
    }

    /// <summary>The asset's name; null for a load of all assets of a type.</summary>
    public string? name { get; }

    public bool IsDone() => m_Request == null || m_Request.isDone;

    public void AddCallBack(AssetLoadCallBack? callback)
    {
        if (callback != null) m_CallBack += callback;
    }

    /// <summary>Fills the bundle's cache and answers the callers; then drops the request and callers.</summary>
    public void OnFinish()
    {
        var assets = m_Bundle == null || m_Bundle.isUnloaded || m_Request == null ? [] : m_Request.allAssets;
        var cache = m_CacheCallBack;
        var callers = m_CallBack;
        m_Request = null;
        m_Bundle = null;
        m_CallBack = null;
        m_CacheCallBack = null;
        cache?.Invoke(assets, callers);
    }
}
