using System.Buffers;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kobalen.Servers.Files;

/// <summary>
/// The local HTTP file server: answers GET and HEAD for the files of one content folder, on 127.0.0.1
/// only. Paths that leave the folder, pass through a symbolic link or name no regular file (a named pipe, a
/// device) are refused with 404. It holds at most
/// <see cref="ServerSettings.MaxConnections"/> connections, and no more descriptors (connections and open files)
/// than its <see cref="ConnectionBudget.FilesShare"/>; it closes a connection that sends no request for
/// <see cref="ServerSettings.IdleTimeout"/> and a download the client takes nothing of for
/// <see cref="ServerSettings.StallTimeout"/>. Files are sent from disk a piece at a time, so that a download holds
/// a bounded buffer whatever the file's size. <see cref="Faults"/> makes chosen paths fail, stall or vanish.
/// </summary>
public sealed class FileServer : IDisposable
{
    /// <summary>Bytes read from disk and handed to the connection at a time.</summary>
    private const int PieceBytes = 16 * 1024;

    /// <summary>The piece at a set rate: small, so that the client's progress moves smoothly.</summary>
    private const int SlowPieceBytes = 1024;

    /// <summary>
    /// Unsent bytes beyond which a download's connection takes no further piece: with the piece waiting, a download
    /// keeps at most this and one piece of its file in memory.
    /// </summary>
    private const int ResponseBufferBytes = 2 * PieceBytes;

    /// <summary>How long a stop waits for the connections to finish before it closes them.</summary>
    private static readonly TimeSpan s_stopWait = TimeSpan.FromMilliseconds(500);

    private readonly string _root;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> _published = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _aliases = new(StringComparer.Ordinal);
    private readonly ServerSettings _settings;
    private readonly Action<string> _log;
    private readonly ConnectionLog _connectionLog;
    private readonly HttpConnectionLimit _limit;
    private WebApplication? _app;
    private CancellationTokenSource _stopping = new();

    public FileServer(string contentFolder, ServerSettings? settings = null)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));
        _settings = settings ?? new ServerSettings();
        _log = line => _settings.Log(LogText.Escape("[files] " + line));
        _connectionLog = new ConnectionLog(_log);
        _limit = new HttpConnectionLimit(_settings.MaxConnections, ConnectionBudget.FilesShare, _log);
    }

    public string ContentFolder => _root;

    public FileFaults Faults { get; } = new();

    /// <summary>Descriptors the server holds now: its open connections and the files it is sending.</summary>
    public int Descriptors => _limit.Held;

    /// <summary>Serves <paramref name="content"/> at the request path ("/local/server_list.json") in place of a file.</summary>
    public void Publish(string path, byte[] content) => _published[path.StartsWith('/') ? path : "/" + path] = content;

    /// <summary>
    /// Serves the whole folder below the request path <paramref name="prefix"/> as well ("/local/assets/" makes
    /// "/local/assets/Linux/FileList.json" the folder's "/Linux/FileList.json"): a group's patch base.
    /// </summary>
    public void ServeFolderAt(string prefix) => _aliases["/" + prefix.Trim('/') + "/"] = 0;

    /// <summary>The bound port; valid once started.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Starts listening on 127.0.0.1; port 0 picks a free one.</summary>
    /// <exception cref="ServerStartException">The port cannot be bound (in use, most likely).</exception>
    public void Start(int port = 0)
    {
        if (_app != null) throw new InvalidOperationException("the file server is already running");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.WebHost.UseKestrel(o =>
        {
            o.Limits.KeepAliveTimeout = _settings.IdleTimeout;
            o.Limits.RequestHeadersTimeout = _settings.IdleTimeout;
            o.Limits.MaxResponseBufferSize = ResponseBufferBytes;
            // A slow client is judged by the stall time-out alone.
            o.Limits.MinResponseDataRate = null;
            o.Listen(IPAddress.Loopback, port, listen => listen.Use(next => connection => _limit.OnConnectionAsync(connection, next)));
        });
        var app = builder.Build();
        app.Run(Serve);
        _stopping = new CancellationTokenSource();
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new ServerStartException($"the file server cannot listen on 127.0.0.1:{port}: {e.InnerException?.Message ?? e.Message}", e);
        }
        var address = app.Urls.First();
        Port = new Uri(address).Port;
        _app = app;
        _log($"listening on {BaseUrl}, serving {_root}");
    }

    /// <summary>Stops at once: downloads in progress end, and connections that do not close soon are closed.</summary>
    public void Stop()
    {
        var app = _app;
        if (app == null) return;
        _app = null;
        _stopping.Cancel();
        Faults.Clear();
        using (var wait = new CancellationTokenSource(s_stopWait)) app.StopAsync(wait.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _connectionLog.Summarise();
        _log("stopped");
    }

    public void Dispose() => Stop();

    private async Task Serve(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var path = InFolder(request.Path.Value ?? "/");
        var file = path is null ? null : Locate(path);
        Faults.Count(path, file is not null);
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        var cancel = ending.Token;
        if (path is not null && Faults.StallOf(path) is { } stall)
        {
            try
            {
                await stall.WaitAsync(cancel);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        if (path is not null && Faults.TakeFailure(path))
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        if (path is not null && !Faults.IsMissing(path) && _published.TryGetValue(path, out var published))
        {
            response.ContentType = "application/octet-stream";
            response.ContentLength = published.Length;
            if (HttpMethods.IsHead(request.Method)) return;
            using var content = new MemoryStream(published, writable: false);
            await SendAsync(context, path, content, published.Length, corrupt: false, cancel);
            return;
        }
        if (file is null || Faults.IsMissing(path!))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!_limit.TryTakeFile())
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            response.Headers.Connection = "close";
            return;
        }
        try
        {
            await SendFileAsync(context, path!, file, cancel);
        }
        finally
        {
            _limit.GiveFile();
        }
    }

    private async Task SendFileAsync(HttpContext context, string path, string file, CancellationToken cancel)
    {
        var response = context.Response;
        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.Asynchronous);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using (stream)
        {
            response.ContentType = "application/octet-stream";
            response.ContentLength = stream.Length;
            if (HttpMethods.IsHead(context.Request.Method)) return;
            if (Faults.TakeTruncation(path))
            {
                if (await SendAsync(context, path, stream, stream.Length / 2, corrupt: false, cancel)) context.Abort();
                return;
            }
            await SendAsync(context, path, stream, stream.Length, Faults.TakeCorruption(path), cancel);
        }
    }

    /// <summary>
    /// Sends <paramref name="count"/> bytes of the stream a piece at a time, at the set rate if any, the first byte
    /// changed when <paramref name="corrupt"/>. A piece the client does not take within the stall time-out closes
    /// the connection. True when every byte went out; false when the download ended early.
    /// </summary>
    private async Task<bool> SendAsync(HttpContext context, string path, Stream from, long count, bool corrupt, CancellationToken cancel)
    {
        var rate = _settings.FileBytesPerSecond;
        var size = rate > 0 ? SlowPieceBytes : PieceBytes;
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        // Only its own timer cancels the stall; the web server may abort the connection as a write is cancelled.
        using var stall = new CancellationTokenSource();
        using var write = CancellationTokenSource.CreateLinkedTokenSource(cancel, stall.Token);
        try
        {
            for (long sent = 0; sent < count;)
            {
                var read = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(size, count - sent)), cancel);
                if (read == 0)
                {
                    // The file was cut short while being sent: the announced length cannot be kept.
                    context.Abort();
                    return false;
                }
                if (corrupt && sent == 0) buffer[0] ^= 0xFF;
                if (rate > 0) await Task.Delay(TimeSpan.FromSeconds((double)read / rate), cancel);
                stall.CancelAfter(_settings.StallTimeout);
                await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), write.Token);
                stall.CancelAfter(Timeout.InfiniteTimeSpan);
                sent += read;
            }
            return true;
        }
        catch (OperationCanceledException) when (stall.IsCancellationRequested)
        {
            _connectionLog.Write(FormattableString.Invariant(
                $"{context.Connection.RemoteIpAddress}:{context.Connection.RemotePort}: closed a download of {path} that took nothing for {_settings.StallTimeout.TotalSeconds:0.###} s"));
            context.Abort();
            return false;
        }
        catch (OperationCanceledException)
        {
            // The client went away, or the server is stopping.
            context.Abort();
            return false;
        }
        catch (IOException e)
        {
            _connectionLog.Write($"reading {path} failed, closing its download: {e.Message}");
            context.Abort();
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The request path as a path of the folder ("/ui/a.stage3d"); null when it leaves the folder.</summary>
    private string? InFolder(string path)
    {
        foreach (var alias in _aliases.Keys)
            if (path.StartsWith(alias, StringComparison.Ordinal))
            {
                path = path[(alias.Length - 1)..];
                break;
            }
        var relative = Uri.UnescapeDataString(path.TrimStart('/'));
        if (relative.Length == 0 || relative.Contains('\0') || Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return "/" + full[(_root.Length + 1)..].Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>The file a path of the folder names, when it is a regular file reached through no symbolic link.</summary>
    private string? Locate(string path)
    {
        var full = _root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            full = Path.Combine(full, name);
            if (new FileInfo(full).LinkTarget is not null) return null;
        }
        return FileKind.IsRegularFile(full) ? full : null;
    }
}
