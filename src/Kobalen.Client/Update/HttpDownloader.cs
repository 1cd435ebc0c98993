using System.Collections;
using Kobalen.Client.Net;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// Fetches one file at a time from a queue of interchangeable base addresses (mirrors). Each base gets five
/// attempts, with pauses of 0, 1, 2, 4 and 8 seconds before them; an attempt that receives no byte for ten
/// seconds is abandoned (a body without an announced length shows no progress, only bytes). A base that failed
/// five times moves to the back of the queue and the next one is tried; after a success the head of the queue is
/// the base that served, so the next download starts there. A download's task waits only by looking at its clock
/// and its request (it yields nothing but null), so its owner may step it more often than once a frame. A download
/// given a check treats a body the check refuses like a failed transfer.
/// </summary>
public sealed class HttpDownloader
{
    /// <summary>Attempts per base address.</summary>
    public const int AttemptsPerBase = 5;

    /// <summary>Seconds without a received byte after which an attempt is abandoned.</summary>
    public const float StallSeconds = 10f;

    /// <summary>
    /// The most bytes a body that the file list does not size may have (the lists themselves, the manifest, the
    /// configuration files): a server that sends more cannot fill the memory or the disk.
    /// </summary>
    public static long MaxUnlistedBytes { get; set; } = 256L * 1024 * 1024;

    public const string TimeoutError = "HttpDownloader timeout";

    public const string AbortedError = "HttpDownloader aborted";

    /// <summary>The millisecond clock of the pauses and the stall time-out (the wall clock; tests move it).</summary>
    public static Func<ulong> Clock { get => App.ClientHost.Current.Get<Func<ulong>>("HttpDownloader.Clock"); set => App.ClientHost.Current.Replace("HttpDownloader.Clock", value); }

    private static readonly ulong[] s_retryDelays = [0, 1, 2, 4, 8];

    /// <summary>Downloaders whose pause before an attempt may still be running (main thread only).</summary>
    private static readonly HashSet<HttpDownloader> s_pausing = new();

    /// <summary>Requests to a file that may not have ended on their thread yet (main thread only).</summary>
    private static readonly HashSet<WebRequest> s_fileRequests = new();

    private ulong _pauseEnd;

    private readonly Queue<string> _baseUrls;
    private int _retryIndex;
    private ulong _attemptStartTick;
    private ulong _progressTick;
    private bool _isTimeout;
    private bool _aborted;
    private WebRequest? _request;

    public HttpDownloader(params string[] baseUrls)
    {
        if (baseUrls.Length == 0) throw new ArgumentException("a downloader needs at least one base address", nameof(baseUrls));
        _baseUrls = new Queue<string>(baseUrls);
    }

    /// <summary>The base addresses in the order the next download tries them.</summary>
    public IReadOnlyCollection<string> BaseUrls => _baseUrls;

    /// <summary>Progress of the current attempt, 0 to 1.</summary>
    public float progress { get; private set; }

    /// <summary>Bytes of the current attempt's body as last seen; a stall is a frame after frame without more.</summary>
    public long downloadedBytes { get; private set; }

    /// <summary>The download has ended, with success or with a final error.</summary>
    public bool isDone { get; private set; }

    /// <summary>Empty on success; the last failure text otherwise.</summary>
    public string error { get; private set; } = string.Empty;

    /// <summary>The body of the successful response.</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>
    /// Task: downloads base address + <paramref name="file"/>. <paramref name="check"/>, when given, gets the body
    /// and answers null to accept it or the reason it is refused. A body longer than <paramref name="maxBytes"/>
    /// (<see cref="MaxUnlistedBytes"/> when negative) is stopped one byte past it and counts as a failed attempt.
    /// </summary>
    public IEnumerator Download(string file, Func<byte[], string?>? check = null, long maxBytes = -1) =>
        Run(file, null, maxBytes, check, null);

    /// <summary>
    /// Task: downloads base address + <paramref name="file"/> into the file <paramref name="path"/>. The body is
    /// written to a temporary file beside it and hashed as it arrives, on the transfer's thread, where
    /// <paramref name="check"/> then gets its length and MD5 (32 lower-case hexadecimal digits) and answers null to
    /// accept it or the reason it is refused. An accepted body replaces the file there, so the main thread never
    /// touches it; a refused one is removed and counts as a failed attempt. <see cref="bytes"/> stays null. A body
    /// longer than <paramref name="maxBytes"/> (<see cref="MaxUnlistedBytes"/> when negative) is stopped one byte
    /// past it and removed, so a server cannot fill the disk.
    /// </summary>
    public IEnumerator DownloadToFile(string file, string path, Func<long, string, string?> check, long maxBytes = -1) =>
        Run(file, path, maxBytes, null, (length, digest) => check(length, MD5Job.ToHexString(digest)));

    /// <summary>
    /// Downloads under way in the process (main thread only): those whose task was stepped in this frame or the one
    /// before. A task stopped by its owner (its host's tasks stopped, its object destroyed) is never stepped to its
    /// end, so it stops counting once a frame has passed without a step, and the frame rate may drop again.
    /// </summary>
    public static int Running
    {
        get
        {
            // Asked every frame: the test is made once, so that asking allocates nothing.
            if (s_running.Count > 0) s_running.RemoveWhere(s_stopped);
            return s_running.Count;
        }
    }

    private static readonly Predicate<HttpDownloader> s_stopped = d => d._steppedFrame != Time.frameCount && d._steppedFrame != Time.frameCount - 1;

    /// <summary>Downloaders whose task has started and not yet ended or been seen stopped (main thread only).</summary>
    private static readonly HashSet<HttpDownloader> s_running = new();

    /// <summary>The frame the running download's task was last stepped in.</summary>
    private int _steppedFrame;

    static HttpDownloader()
    {
        FramePacing.AddActivity(() => Running > 0);
        // A new engine loop forgets the tasks, and with them the downloads they ran.
        StaticRegistries.Register(s_running.Clear);
    }

    private IEnumerator Run(string file, string? path, long maxBytes, Func<byte[], string?>? checkBytes, Func<long, byte[], string?>? checkFile)
    {
        var transfer = Transfer(file, path, maxBytes, checkBytes, checkFile);
        while (true)
        {
            _steppedFrame = Time.frameCount;
            s_running.Add(this);
            if (!transfer.MoveNext()) break;
            yield return transfer.Current;
        }
        s_running.Remove(this);
    }

    private IEnumerator Transfer(string file, string? path, long maxBytes, Func<byte[], string?>? checkBytes, Func<long, byte[], string?>? checkFile)
    {
        _aborted = false;
        bytes = null;
        int givenUp = 0;
        _retryIndex = 0;
        var baseUrl = _baseUrls.Peek();
        var url = baseUrl + file;
        while (true)
        {
            ulong wait = s_retryDelays[_retryIndex] * 1000;
            _retryIndex++;
            _attemptStartTick = Clock();
            _pauseEnd = _attemptStartTick + wait;
            if (wait > 0) s_pausing.Add(this);
            while (!_aborted && Clock() < _pauseEnd) yield return null;
            s_pausing.Remove(this);
            if (_aborted) break;

            error = string.Empty;
            isDone = false;
            progress = 0f;
            _isTimeout = false;
            _progressTick = Clock();
            downloadedBytes = 0;
            using (var request = path == null ? WebRequest.Get(url) : WebRequest.GetToCheckedFile(url, path, checkFile!))
            {
                _request = request;
                request.maxBodyBytes = maxBytes >= 0 ? maxBytes : MaxUnlistedBytes;
                if (path != null) s_fileRequests.Add(request);
                request.SendWebRequest();
                while (!request.isDone && !_aborted)
                {
                    progress = Math.Max(progress, request.downloadProgress);
                    var received = request.downloadedBytes;
                    if (received > downloadedBytes)
                    {
                        downloadedBytes = received;
                        _progressTick = Clock();
                    }
                    else if (Clock() - _progressTick > StallSeconds * 1000)
                    {
                        _isTimeout = true;
                        break;
                    }
                    yield return null;
                }
                _request = null;
                if (_aborted) break;
                if (_isTimeout) error = TimeoutError;
                else if (request.result != WebRequestResult.Success) error = request.error ?? "download failed";
                else
                {
                    if (checkBytes?.Invoke(request.bytes ?? []) is { } refused) error = refused;
                    else if (path == null) bytes = request.bytes ?? [];
                }
                request.Abort();
                // A stopped transfer removes its temporary file on its own thread; the next attempt writes the same one.
                if (path != null) while (!request.isDone) yield return null;
            }
            if (error.Length == 0)
            {
                progress = 1f;
                isDone = true;
                yield break;
            }
            Debug.LogWarning("[HttpDownloader]" + url + ",error:" + error + ",retry:" + _retryIndex);
            if (_retryIndex < AttemptsPerBase) continue;
            _baseUrls.Enqueue(_baseUrls.Dequeue());
            givenUp++;
            if (givenUp >= _baseUrls.Count)
            {
                isDone = true;
                yield break;
            }
            _retryIndex = 0;
            baseUrl = _baseUrls.Peek();
            url = baseUrl + file;
        }
        error = AbortedError;
        isDone = true;
    }

    /// <summary>True while some download waits out a pause before its next attempt.</summary>
    public static bool AnyPausing
    {
        get
        {
            var now = Clock();
            s_pausing.RemoveWhere(d => d._pauseEnd <= now);
            return s_pausing.Count > 0;
        }
    }

    /// <summary>
    /// True while a download to a file may still write into its folder: its request has not ended on the transfer's
    /// thread. That holds for a stopped download too (its task stopped or <see cref="Abort"/> called) until the thread
    /// has seen the stop, and a body that had arrived whole by then is still moved into place.
    /// </summary>
    public static bool AnyWritingToFile
    {
        get
        {
            s_fileRequests.RemoveWhere(r => r.isDone);
            return s_fileRequests.Count > 0;
        }
    }

    /// <summary>Stops the running download; it ends with <see cref="AbortedError"/>.</summary>
    public void Abort()
    {
        _aborted = true;
        _request?.Abort();
    }
}
