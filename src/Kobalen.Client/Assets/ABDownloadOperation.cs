/*
 * Carries one bundle file from transfer to cache. The constructor starts the transfer, and
 * AssetBundleModule polls IsDone in its update, then calls OnFinish. True takes the operation out
 * of the module's table, while false leaves it there until Retry starts a new transfer.
 */
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>One bundle file download in flight, stored into the download cache when it has arrived.</summary>
public sealed class ABDownloadOperation
{
    private readonly string _baseURL;
    private IBundleTransfer? _downloader;
    private DownloadCallBack? _onDownloaded;
    private AssetBundleLoadCallBack? _callBack;

    public ABDownloadOperation(string name, DownloadCallBack? onDownloaded, AssetBundleLoadCallBack? callback)
    {
        this.name = name;
        // Captured once, so Retry uses the same base address even if the module's has changed
        // since.
        _baseURL = AssetBundleModule.BaseDownloadingURL ?? string.Empty;
        _onDownloaded = onDownloaded;
        _callBack = callback;
        _downloader = AssetBundleServices.StartTransfer(_baseURL, name);
    }

    public string name { get; }

    public string Error => _downloader?.error ?? string.Empty;

    /// <summary>
    /// A caller joining a running download passes null for onDownloaded, which keeps the follow-up
    /// bundle request single while the callbacks are chained.
    /// </summary>
    public void AddCallBack(DownloadCallBack? onDownloaded, AssetBundleLoadCallBack? callback)
    {
        if (onDownloaded != null) _onDownloaded += onDownloaded;
        if (callback != null) _callBack += callback;
    }

    /// <summary>
    /// With no transfer left after Clear this is true, yet OnFinish then returns false.
    /// </summary>
    public bool IsDone() => _downloader?.isDone ?? true;

    public float GetProgress() => _downloader?.progress ?? 0f;

    /// <summary>Stores the result; false when the transfer failed.</summary>
    public bool OnFinish()
    {
        if (_downloader == null || _downloader.error.Length > 0) return false;
        // The transfer has stored the checked body at the launch flow's download target.
        var flow = AssetBundleServices.LaunchFlow;
        if (name == Application.platformName)
        {
            flow.SaveNetAssetBundleManifestToCache(out var cachedName);
            if (cachedName.Length == 0)
            {
                Debug.LogError("[ABDownloadOperation]the manifest bundle was not kept:" + name);
                _callBack?.Invoke(null);
                // True although nothing was kept: the callers have had their null, so the module
                // drops the entry instead of offering a retry.
                return true;
            }
            _onDownloaded?.Invoke(cachedName, string.Empty, LoadedABType.RESIDENT, _callBack);
        }
        else
        {
            flow.OnBundleStored(name, _downloader.md5);
        }
        return true;
    }

    /// <summary>Starts the transfer again when it failed.</summary>
    public void Retry()
    {
        // The module calls this on every entry in its table, so transfers without an error must be
        // left alone.
        if (_downloader == null || _downloader.error.Length == 0) return;
        _downloader.Abort();
        _downloader = AssetBundleServices.StartTransfer(_baseURL, name);
    }

    public void Clear()
    {
        _downloader?.Abort();
        _downloader = null;
    }
}
