using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Kobalen.Engine;

/// <summary>Outcome of a <see cref="WebRequest"/>.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No response: the host was unreachable, the connection failed, timed out or was aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above; <see cref="WebRequest.responseCode"/> holds it.</summary>
    ProtocolError,
    /// <summary>The response arrived but could not be stored (for example the target file could not be written).</summary>
    DataProcessingError,
}

/// <summary>
/// One HTTP(S) or file:// request over the process's shared HttpClient. Create it with <see cref="Get"/>,
/// <see cref="GetToFile"/>, <see cref="GetToCheckedFile"/>, <see cref="Head"/> or <see cref="Post"/>, start it with <see cref="SendWebRequest"/>
/// and poll <see cref="isDone"/> once per frame.
/// </summary>
/// <remarks>
/// The transfer runs on pool threads. Every result (<see cref="error"/>, <see cref="responseCode"/>,
/// <see cref="bytes"/>, ...) is written before <see cref="isDone"/> turns true and never changes afterwards,
/// so the main thread reads them without locks once it has seen <see cref="isDone"/>.
/// A response with status 400 or above counts as an error (<see cref="WebRequestResult.ProtocolError"/>), but
/// keeps its <see cref="responseCode"/>; a transport failure leaves <see cref="responseCode"/> at 0.
/// A file:// URL is read from disk through the same path: status 200 when the file is read, a
/// <see cref="WebRequestResult.ConnectionError"/> when it is missing.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private const int BufferSize = 64 * 1024;

    /// <summary>Bytes of an announced length taken up front for a body kept in memory; the rest grows as it arrives.</summary>
    private const int MemoryReserve = 1024 * 1024;
    private readonly CancellationTokenSource _cancel = new();
    private readonly HttpContent? _content;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly string? _targetFile;
    private readonly Func<long, byte[], string?>? _checkBody;
    private long _received;
    private long _expected = -1;
    private long _maxBody = -1;
    private volatile bool _done;
    private volatile bool _started;
    private volatile bool _aborted;
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private SendOperation? _operation;

    private WebRequest(string url, HttpMethod method, HttpContent? content, string? targetFile, Func<long, byte[], string?>? checkBody = null)
    {
        this.url = url;
        this.method = method.Method;
        _content = content;
        _targetFile = targetFile;
        _checkBody = checkBody;
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, null);

    /// <summary>
    /// A GET whose body is written to <paramref name="path"/>. The body goes to a temporary file beside it that
    /// replaces the target only when the whole body has arrived, so a failed download leaves no partial file.
    /// </summary>
    public static WebRequest GetToFile(string url, string path) => new(url, HttpMethod.Get, null, Path.GetFullPath(path));

    /// <summary>
    /// A GET whose body is written to a temporary file beside <paramref name="path"/> and hashed as it arrives, on
    /// the transfer's thread. When the whole body is there, <paramref name="check"/> gets its length and MD5 digest,
    /// still on that thread, and answers null to let the file replace the target, or the reason it is refused: the
    /// temporary file is then removed and the request ends as a <see cref="WebRequestResult.DataProcessingError"/>
    /// with that reason. The target only ever changes from its old content to a whole, accepted body.
    /// </summary>
    public static WebRequest GetToCheckedFile(string url, string path, Func<long, byte[], string?> check) =>
        new(url, HttpMethod.Get, null, Path.GetFullPath(path), check);

    /// <summary>Suffix of the temporary file a body is written to before it replaces its target.</summary>
    public const string PartialSuffix = ".download";

    /// <summary>A HEAD request: only the status and headers are of interest.</summary>
    public static WebRequest Head(string url) => new(url, HttpMethod.Head, null, null);

    /// <summary>A POST of form fields, encoded as application/x-www-form-urlencoded.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(url, HttpMethod.Post, new FormUrlEncodedContent(form), null);

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new WebRequest(url, HttpMethod.Post, content, null);
    }

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds after which an unfinished request fails; 0 waits for ever.</summary>
    public int timeout { get; set; }

    /// <summary>
    /// The most bytes the body may have; negative for no limit. A longer announced length ends the request before
    /// its body is read; a body without one is read to one byte past the limit, then the request ends. Either way it
    /// is a <see cref="WebRequestResult.DataProcessingError"/> and a target file's temporary copy is removed. Set
    /// before <see cref="SendWebRequest"/>.
    /// </summary>
    public long maxBodyBytes
    {
        get => _maxBody;
        set
        {
            if (_started) throw new InvalidOperationException("The body limit cannot change after the request was sent.");
            _maxBody = value;
        }
    }

    public bool isDone => _done;

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The error text, or null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status code; 0 when no response arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>Bytes of the body received so far.</summary>
    public long downloadedBytes => Interlocked.Read(ref _received);

    /// <summary>Download progress from 0 to 1 (0 while the length is unknown, 1 when done).</summary>
    public float downloadProgress
    {
        get
        {
            if (_done) return 1f;
            var expected = Interlocked.Read(ref _expected);
            if (expected <= 0) return 0f;
            return Math.Clamp((float)((double)Interlocked.Read(ref _received) / expected), 0f, 1f);
        }
    }

    /// <summary>The body kept in memory (null for file targets, HEAD and failures).</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>The body as UTF-8 text, or null.</summary>
    public string? text => bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);

    public IReadOnlyDictionary<string, string> responseHeaders => _responseHeaders;

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>Adds a request header; only before <see cref="SendWebRequest"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_started) throw new InvalidOperationException("Headers cannot change after the request was sent.");
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the transfer; the returned operation is done together with the request.</summary>
    public AsyncOperation SendWebRequest()
    {
        if (_started) throw new InvalidOperationException("A request is sent only once.");
        _started = true;
        _operation = new SendOperation(this);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            Finish(WebRequestResult.ConnectionError, "Invalid URL: " + url, 0);
        else if (uri.IsFile)
            _ = Task.Run(() => ReadFile(uri.LocalPath));
        else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (timeout > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
            _ = Task.Run(() => SendHttp(uri));
        }
        else
            Finish(WebRequestResult.ConnectionError, "Unsupported protocol: " + uri.Scheme, 0);
        return _operation;
    }

    /// <summary>Stops the transfer; the request then ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        _aborted = true;
        if (!_started)
        {
            _started = true;
            Finish(WebRequestResult.ConnectionError, "Request aborted", 0);
            return;
        }
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        if (!_done) Abort();
        _content?.Dispose();
    }

    private async Task SendHttp(Uri uri)
    {
        var status = 0L;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), uri) { Content = _content };
            foreach (var (name, value) in _headers)
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token)
                .ConfigureAwait(false);
            status = (long)response.StatusCode;
            _responseHeaders = CollectHeaders(response);
            if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref _expected, length);
            var failed = status >= 400;
            if (!failed && method != HttpMethod.Head.Method && _maxBody >= 0 && Interlocked.Read(ref _expected) > _maxBody)
            {
                Finish(WebRequestResult.DataProcessingError, TooLong(Interlocked.Read(ref _expected)), status);
                return;
            }
            if (method == HttpMethod.Head.Method || failed)
            {
                var body = method == HttpMethod.Head.Method ? null : await ReadBody(response, null).ConfigureAwait(false);
                if (failed) Finish(WebRequestResult.ProtocolError, $"HTTP/1.1 {status} {response.ReasonPhrase}", status, body);
                else Finish(WebRequestResult.Success, null, status);
                return;
            }
            var data = await ReadBody(response, _targetFile).ConfigureAwait(false);
            Finish(WebRequestResult.Success, null, status, data);
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, _aborted ? "Request aborted" : "Request timeout", status);
        }
        catch (BodyTooLongException e)
        {
            Finish(WebRequestResult.DataProcessingError, e.Message, status);
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, e.Message, status);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(status > 0 ? WebRequestResult.DataProcessingError : WebRequestResult.ConnectionError, e.Message, status);
        }
    }

    private async Task<byte[]?> ReadBody(HttpResponseMessage response, string? targetFile)
    {
        await using var source = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        return await Copy(source, targetFile).ConfigureAwait(false);
    }

    private async Task ReadFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Finish(WebRequestResult.ConnectionError, "Cannot read file: " + path, 0);
                return;
            }
            await using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, BufferSize, true);
            Interlocked.Exchange(ref _expected, source.Length);
            var data = method == HttpMethod.Head.Method ? null : await Copy(source, _targetFile).ConfigureAwait(false);
            Finish(WebRequestResult.Success, null, 200, data);
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, "Request aborted", 0);
        }
        catch (BodyTooLongException e)
        {
            Finish(WebRequestResult.DataProcessingError, e.Message, 200);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(WebRequestResult.ConnectionError, e.Message, 0);
        }
    }

    /// <summary>Copies the body to memory (returned) or to the target file (null returned), counting bytes.</summary>
    private async Task<byte[]?> Copy(Stream source, string? targetFile)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            if (targetFile == null)
            {
                // An announced length is a claim, not bytes: only a little of it is taken before the bytes arrive.
                var expected = Interlocked.Read(ref _expected);
                using var memory = expected > 0 ? new MemoryStream((int)Math.Min(expected, MemoryReserve)) : new MemoryStream();
                await Pump(source, memory, buffer, null).ConfigureAwait(false);
                // A body of the announced length filled the stream's own buffer exactly: it is the body, without a copy.
                return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
            }
            await CopyToFile(source, targetFile, buffer).ConfigureAwait(false);
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task CopyToFile(Stream source, string targetFile, byte[] buffer)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(targetFile)!);
        var temp = targetFile + PartialSuffix;
        try
        {
            // Unbuffered: the copy's own buffer is written as it is.
            using var hash = _checkBody == null ? null : IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 0, false))
                await Pump(source, file, buffer, hash).ConfigureAwait(false);
            if (_checkBody?.Invoke(Interlocked.Read(ref _received), hash!.GetHashAndReset()) is { } refused) throw new RefusedBodyException(refused);
            File.Move(temp, targetFile, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>Copies the body, counting bytes as they arrive and adding them to <paramref name="hash"/> when one is given.</summary>
    private async Task Pump(Stream source, Stream target, byte[] buffer, IncrementalHash? hash)
    {
        int filled, room;
        do
        {
            // The buffer is filled before it is written: one write per buffer, however the body's pieces arrive.
            filled = 0;
            int read;
            // With a limit, no more than one byte past it is read: that byte shows the body is too long.
            room = _maxBody < 0 ? buffer.Length : (int)Math.Min(buffer.Length, _maxBody + 1 - Interlocked.Read(ref _received));
            while (filled < room && (read = await source.ReadAsync(buffer.AsMemory(filled, room - filled), _cancel.Token).ConfigureAwait(false)) > 0)
            {
                // Each piece is hashed as it arrives, while the next one is on its way.
                hash?.AppendData(buffer, filled, read);
                filled += read;
                Interlocked.Add(ref _received, read);
            }
            if (_maxBody >= 0 && Interlocked.Read(ref _received) > _maxBody) throw new BodyTooLongException(TooLong(Interlocked.Read(ref _received)));
            if (filled == 0) break;
            // One buffer into the page cache is a short write: made on this thread, not handed to another.
            target.Write(buffer, 0, filled);
        } while (filled == room);
    }

    private string TooLong(long length) => $"The body is longer than the {_maxBody} bytes allowed: {length} bytes or more";

    /// <summary>A body past <see cref="maxBodyBytes"/>; the request ends with the reason.</summary>
    private sealed class BodyTooLongException(string reason) : IOException(reason);

    /// <summary>A whole body that its check refused; the request ends with the reason.</summary>
    private sealed class RefusedBodyException(string reason) : IOException(reason);

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private void Finish(WebRequestResult outcome, string? errorText, long status, byte[]? body = null)
    {
        if (_done) return;
        result = outcome;
        error = errorText;
        responseCode = status;
        bytes = body;
        _done = true;
    }

    private sealed class SendOperation(WebRequest request) : AsyncOperation
    {
        public WebRequest webRequest => request;

        public override bool isDone => request.isDone;

        public override float progress => request.downloadProgress;
    }
}
