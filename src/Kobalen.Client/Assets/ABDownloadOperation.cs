using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>One bundle file download in flight, stored into the download cache when it has arrived.</summary>
public sealed class ABDownloadOperation
{
    private readonly string m_BaseURL;
    private IBundleTransfer? m_Downloader;
    private DownloadCallBack? m_OnDownloaded;
    private AssetBundleLoadCallBack? m_CallBack;

    public ABDownloadOperation(string name, DownloadCallBack? onDownloaded, AssetBundleLoadCallBack? callback)
    {
        this.name = name;
        m_BaseURL = AssetBundleModule.BaseDownloadingURL ?? string.Empty;
        m_OnDownloaded = onDownloaded;
        m_CallBack = callback;
        m_Downloader = AssetBundleServices.StartTransfer(m_BaseURL, name);
    }

    public string name { get; }

    public string Error => m_Downloader?.error ?? string.Empty;

    public void AddCallBack(DownloadCallBack? onDownloaded, AssetBundleLoadCallBack? callback)
    {
        if (onDownloaded != null) m_OnDownloaded += onDownloaded;
        if (callback != null) m_CallBack += callback;
    }

    public bool IsDone() => m_Downloader?.isDone ?? true;

    public float GetProgress() => m_Downloader?.progress ?? 0f;

    /// <summary>Stores the result; false when the transfer failed.</summary>
    public bool OnFinish()
    {
        if (m_Downloader == null || m_Downloader.error.Length > 0) return false;
        var bytes = m_Downloader.bytes ?? [];
        var flow = AssetBundleServices.LaunchFlow;
        if (name == Application.platformName)
        {
            flow.SaveNetAssetBundleManifestToCache(bytes, out var cachedName);
            if (cachedName.Length == 0)
            {
                Debug.LogError("[ABDownloadOperation]the manifest bundle was not kept:" + name);
                m_CallBack?.Invoke(null);
                return true;
            }
            m_OnDownloaded?.Invoke(cachedName, string.Empty, LoadedABType.RESIDENT, m_CallBack);
        }
        else
        {
            flow.SaveBytesToFile(name, bytes);
        }
        return true;
    }

    /// <summary>Starts the transfer again when it failed.</summary>
    public void Retry()
    {
        if (m_Downloader == null || m_Downloader.error.Length == 0) return;
        m_Downloader.Abort();
        m_Downloader = AssetBundleServices.StartTransfer(m_BaseURL, name);
    }

    public void Clear()
    {
        m_Downloader?.Abort();
        m_Downloader = null;
    }
}
