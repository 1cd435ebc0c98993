using System.Collections;
using Kobalen.Client.Net;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// Fetches one file at a time from a queue of interchangeable base addresses (mirrors). Each base gets five
/// attempts, with pauses of 0, 1, 2, 4 and 8 seconds before them; an attempt that makes no progress for ten
/// seconds is abandoned. A base that failed five times moves to the back of the queue and the next one is tried;
/// after a success the head of the queue is the base that served, so the next download starts there.
/// A download given a check treats a body the check refuses like a failed transfer.
/// </summary>
public sealed class HttpDownloader
{
    /// <summary>Attempts per base address.</summary>
    public const int AttemptsPerBase = 5;

    /// <summary>Seconds without progress after which an attempt is abandoned.</summary>
    public const float StallSeconds = 10f;

    public const string TimeoutError = "HttpDownloader timeout";

    public const string AbortedError = "HttpDownloader aborted";

    /// <summary>The millisecond clock of the pauses and the stall time-out (the wall clock; tests move it).</summary>
    public static Func<ulong> Clock { get; set; } = NetUtil.GetTickCount;

    private static readonly ulong[] s_retryDelays = [0, 1, 2, 4, 8];

    /// <summary>Downloaders whose pause before an attempt may still be running (main thread only).</summary>
    private static readonly HashSet<HttpDownloader> s_pausing = new();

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

    /// <summary>The download has ended, with success or with a final error.</summary>
    public bool isDone { get; private set; }

    /// <summary>Empty on success; the last failure text otherwise.</summary>
    public string error { get; private set; } = string.Empty;

    /// <summary>The body of the successful response.</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>Set before downloading: each body's MD5 is computed on the transfer's thread while it arrives.</summary>
    public bool HashBodies { get; set; }

    /// <summary>The MD5 (32 lower-case hexadecimal digits) of the body the check is given, when <see cref="HashBodies"/> is set.</summary>
    public string? BodyMd5 { get; private set; }

    /// <summary>
    /// Task: downloads base address + <paramref name="file"/>. <paramref name="check"/>, when given, gets the body
    /// and answers null to accept it or the reason it is refused.
    /// </summary>
    public IEnumerator Download(string file, Func<byte[], string?>? check = null) =>
        Run(file, null, check == null ? null : request => check(request.bytes ?? []));

    /// <summary>
    /// Task: downloads base address + <paramref name="file"/> into the file <paramref name="path"/>, written and
    /// hashed on the transfer's thread as the body arrives, so that the main thread never touches the body.
    /// <paramref name="check"/> gets the body's length and MD5 and answers null to accept it or the reason it is
    /// refused; a refused or failed body's file is removed. On success the file holds the body and <see cref="bytes"/>
    /// stays null: the caller moves the file where it belongs.
    /// </summary>
    public IEnumerator DownloadToFile(string file, string path, Func<long, string, string?> check) =>
        Run(file, path, request => check(request.downloadedBytes, BodyMd5 ?? string.Empty));

    private IEnumerator Run(string file, string? bodyFile, Func<WebRequest, string?>? check)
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
            using (var request = bodyFile == null ? WebRequest.Get(url) : WebRequest.GetToTempFile(url, bodyFile))
            {
                _request = request;
                request.computeBodyMd5 = HashBodies || bodyFile != null;
                BodyMd5 = null;
                request.SendWebRequest();
                while (!request.isDone && !_aborted)
                {
                    var now = request.downloadProgress;
                    if (now > progress)
                    {
                        progress = now;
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
                    if (request.bodyMd5 is { } digest) BodyMd5 = MD5Job.ToHexString(digest);
                    if (check?.Invoke(request) is { } refused) error = refused;
                    else if (bodyFile == null) bytes = request.bytes ?? [];
                }
                request.Abort();
                if (bodyFile != null && error.Length > 0)
                {
                    // The transfer's thread removes its file when it stops; the next attempt writes the same file.
                    while (!request.isDone) yield return null;
                    DeleteBodyFile(bodyFile);
                }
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

    private static void DeleteBodyFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[HttpDownloader]cannot remove " + path + ": " + e.Message);
        }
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

    /// <summary>Stops the running download; it ends with <see cref="AbortedError"/>.</summary>
    public void Abort()
    {
        _aborted = true;
        _request?.Abort();
    }
}
