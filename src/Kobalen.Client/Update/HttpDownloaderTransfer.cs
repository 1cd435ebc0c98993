using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// A bundle file transfer through <see cref="HttpDownloader"/>, checked against the server's file list. The body is
/// written to a temporary name beside its place in the download cache and hashed while it arrives, checked against
/// the size and MD5 the list gave when the transfer started and renamed into place, all on the transfer's thread:
/// the main thread only sees the progress and the end. A body longer than the listed size is stopped one byte past it.
/// </summary>
public sealed class HttpDownloaderTransfer : IBundleTransfer
{
    private static readonly Func<long, string, string?> s_unlisted = (_, _) => null;

    private readonly HttpDownloader _downloader;
    private readonly System.Collections.IEnumerator _download;
    private bool _ended;

    private volatile string _md5 = string.Empty;

    public HttpDownloaderTransfer(string baseUrl, string name)
    {
        var target = AssetBundleServices.LaunchFlow.DownloadTarget(name);
        _downloader = new HttpDownloader(baseUrl);
        var check = FileListCheck.Listed(name) ?? s_unlisted;
        // On the transfer's thread: the digest of the body that is about to replace the file, once accepted.
        _download = _downloader.DownloadToFile(name, target, (length, md5) =>
        {
            var refused = check(length, md5);
            _md5 = refused is null ? md5 : string.Empty;
            return refused;
        }, FileListCheck.ListedSize(name));
        DownloadTasks.Start(Run());
    }

    /// <summary>
    /// True once the download has ended. The bundle module asks in its per-frame check, before the frame's tasks
    /// run: the download is stepped then too, so a transfer that ended since the last frame is seen ended in this
    /// one, and its slot takes the next bundle in the same frame rather than the one after.
    /// </summary>
    public bool isDone
    {
        get
        {
            if (!_downloader.isDone) Step();
            return _downloader.isDone;
        }
    }

    /// <summary>The download's task: one step a frame (it waits by looking, so an extra step only looks again).</summary>
    private System.Collections.IEnumerator Run()
    {
        while (Step()) yield return null;
    }

    /// <summary>Steps the download once; false once it has ended.</summary>
    private bool Step()
    {
        if (!_ended) _ended = !_download.MoveNext();
        return !_ended;
    }

    public string error => _downloader.isDone ? _downloader.error : string.Empty;

    public float progress => _downloader.progress;

    public string md5 => _downloader.isDone && _downloader.error.Length == 0 ? _md5 : string.Empty;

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
