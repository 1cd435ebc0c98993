using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>A bundle file transfer through <see cref="HttpDownloader"/>, checked against the server's file list.</summary>
public sealed class HttpDownloaderTransfer : IBundleTransfer
{
    private readonly HttpDownloader m_Downloader;

    public HttpDownloaderTransfer(string baseUrl, string name)
    {
        // The MD5 is computed on the transfer's thread while the body arrives; the check only compares it.
        m_Downloader = new HttpDownloader(baseUrl) { HashBodies = true };
        DownloadTasks.Start(m_Downloader.Download(name, body => FileListCheck.Verify(name, body, m_Downloader.BodyMd5)));
    }

    public bool isDone => m_Downloader.isDone;

    public string error => m_Downloader.isDone ? m_Downloader.error : string.Empty;

    public byte[]? bytes => m_Downloader.isDone && m_Downloader.error.Length == 0 ? m_Downloader.bytes : null;

    public float progress => m_Downloader.progress;

    public void Abort() => m_Downloader.Abort();
}

/// <summary>The kept object "_HttpDownloads" whose behaviour runs download tasks that belong to no scene object.</summary>
public static class DownloadTasks
{
    private static Host? s_Host;

    public static StepTask Start(System.Collections.IEnumerator task)
    {
        if (!EngineObject.IsAlive(s_Host))
        {
            var host = new GameObject("_HttpDownloads");
            EngineObject.DontDestroyOnLoad(host);
            s_Host = host.AddComponent<Host>();
        }
        return s_Host!.StartTask(task);
    }

    private sealed class Host : Behaviour;
}
