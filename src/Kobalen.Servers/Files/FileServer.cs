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
/// <see cref="ServerSettings.MaxConnections"/> connections and closes one that sends no request for
/// <see cref="ServerSettings.IdleTimeout"/>. <see cref="Faults"/> makes chosen paths fail, stall or vanish.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly string _root;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> _published = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _aliases = new(StringComparer.Ordinal);
    private readonly ServerSettings _settings;
    private readonly Action<string> _log;
    private WebApplication? _app;

    public FileServer(string contentFolder, ServerSettings? settings = null)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));
        _settings = settings ?? new ServerSettings();
        _log = line => _settings.Log(LogText.Escape("[files] " + line));
    }

    public string ContentFolder => _root;

    public FileFaults Faults { get; } = new();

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
    public void Start(int port = 0)
    {
        if (_app != null) throw new InvalidOperationException("the file server is already running");
        var limit = new HttpConnectionLimit(_settings.MaxConnections, new RefusalLog(_log, _settings.MaxConnections));
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.WebHost.UseKestrel(o =>
        {
            o.Limits.KeepAliveTimeout = _settings.IdleTimeout;
            o.Limits.RequestHeadersTimeout = _settings.IdleTimeout;
            o.Listen(IPAddress.Loopback, port, listen => listen.Use(next => connection => limit.OnConnectionAsync(connection, next)));
        });
        var app = builder.Build();
        app.Run(Serve);
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Urls.First();
        Port = new Uri(address).Port;
        _app = app;
        _log($"listening on {BaseUrl}, serving {_root}");
    }

    public void Stop()
    {
        var app = _app;
        if (app == null) return;
        _app = null;
        Faults.Clear();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
        if (path is not null && Faults.StallOf(path) is { } stall)
        {
            try
            {
                await stall.WaitAsync(context.RequestAborted);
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
            if (!HttpMethods.IsHead(request.Method)) await response.Body.WriteAsync(published, context.RequestAborted);
            return;
        }
        FileStream? stream = null;
        try
        {
            if (file is not null && !Faults.IsMissing(path!))
                stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
        }
        if (stream is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await using (stream)
        {
            response.ContentType = "application/octet-stream";
            response.ContentLength = stream.Length;
            if (HttpMethods.IsHead(request.Method)) return;
            if (Faults.TakeCorruption(path!))
            {
                var body = new byte[stream.Length];
                await stream.ReadExactlyAsync(body, context.RequestAborted);
                if (body.Length > 0) body[0] ^= 0xFF;
                await response.Body.WriteAsync(body, context.RequestAborted);
                return;
            }
            if (Faults.TakeTruncation(path!))
            {
                var half = new byte[stream.Length / 2];
                await stream.ReadExactlyAsync(half, context.RequestAborted);
                await response.Body.WriteAsync(half, context.RequestAborted);
                await response.Body.FlushAsync(context.RequestAborted);
                context.Abort();
                return;
            }
            if (_settings.FileBytesPerSecond > 0) await CopySlowly(stream, response.Body, _settings.FileBytesPerSecond, context.RequestAborted);
            else await stream.CopyToAsync(response.Body, context.RequestAborted);
        }
    }

    /// <summary>Sends the body in pieces of 1 KiB, each after the time its bytes take at the rate.</summary>
    private static async Task CopySlowly(Stream from, Stream to, int bytesPerSecond, CancellationToken cancel)
    {
        var piece = new byte[1024];
        int read;
        while ((read = await from.ReadAsync(piece, cancel)) > 0)
        {
            await Task.Delay(TimeSpan.FromSeconds((double)read / bytesPerSecond), cancel);
            await to.WriteAsync(piece.AsMemory(0, read), cancel);
            await to.FlushAsync(cancel);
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
