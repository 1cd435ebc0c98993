using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// A bundle file transfer through <see cref="HttpDownloader"/>, checked against the server's file list. The body is
/// written to a temporary name in the download cache and hashed on the transfer's thread while it arrives; the main
/// thread only compares the length and MD5 with the list and, once the bundle module stores it, renames the file.
/// </summary>
public sealed class HttpDownloaderTransfer : IBundleTransfer
{
    private readonly HttpDownloader _downloader;
    private readonly string _file;

    public HttpDownloaderTransfer(string baseUrl, string name)
    {
        _file = AssetBundleServices.LaunchFlow.DownloadCachePath(name) + DesktopLaunchFlow.TempSuffix;
        _downloader = new HttpDownloader(baseUrl);
        DownloadTasks.Start(_downloader.DownloadToFile(name, _file, (length, md5) => FileListCheck.Verify(name, length, md5)));
    }

    public bool isDone => _downloader.isDone;

    public string error => _downloader.isDone ? _downloader.error : string.Empty;

    public string? file => _downloader.isDone && _downloader.error.Length == 0 ? _file : null;

    public float progress => _downloader.progress;

    public void Abort() => _downloader.Abort();
}

/// <summary>The kept object "_HttpDownloads" whose behaviour runs download tasks that belong to no scene object.</summary>
public static class DownloadTasks
{
    private static Host? s_host;

    public static StepTask Start(System.Collections.IEnumerator task)
    {
        if (!EngineObject.IsAlive(s_host))
        {
            var host = new GameObject("_HttpDownloads");
            EngineObject.DontDestroyOnLoad(host);
            s_host = host.AddComponent<Host>();
        }
        return s_host!.StartTask(task);
    }

    private sealed class Host : Behaviour;
}
