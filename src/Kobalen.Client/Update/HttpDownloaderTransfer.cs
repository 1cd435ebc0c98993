using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>A bundle file transfer through <see cref="HttpDownloader"/>, checked against the server's file list.</summary>
public sealed class HttpDownloaderTransfer : IBundleTransfer
{
    private readonly HttpDownloader _downloader;

    public HttpDownloaderTransfer(string baseUrl, string name)
    {
        // The MD5 is computed on the transfer's thread while the body arrives; the check only compares it.
        _downloader = new HttpDownloader(baseUrl) { HashBodies = true };
        DownloadTasks.Start(_downloader.Download(name, body => FileListCheck.Verify(name, body, _downloader.BodyMd5)));
    }

    public bool isDone => _downloader.isDone;

    public string error => _downloader.isDone ? _downloader.error : string.Empty;

    public byte[]? bytes => _downloader.isDone && _downloader.error.Length == 0 ? _downloader.bytes : null;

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
