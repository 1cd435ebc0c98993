using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kobalen.Servers.Files;

/// <summary>
/// The local HTTP file server: answers GET and HEAD for the files of one content folder, on 127.0.0.1 only.
/// Paths that leave the folder are refused with 404. <see cref="Faults"/> makes chosen paths fail, stall or vanish.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly string _root;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> _published = new(StringComparer.Ordinal);
    private WebApplication? _app;

    public FileServer(string contentFolder)
    {
        _root = Path.GetFullPath(contentFolder);
    }

    public string ContentFolder => _root;

    public FileFaults Faults { get; } = new();

    /// <summary>Serves <paramref name="content"/> at the request path ("/local/server_list.json") in place of a file.</summary>
    public void Publish(string path, byte[] content) => _published[path.StartsWith('/') ? path : "/" + path] = content;

    /// <summary>The bound port; valid once started.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Starts listening on 127.0.0.1; port 0 picks a free one.</summary>
    public void Start(int port = 0)
    {
        if (_app != null) throw new InvalidOperationException("the file server is already running");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.Run(Serve);
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Urls.First();
        Port = new Uri(address).Port;
        _app = app;
    }

    public void Stop()
    {
        var app = _app;
        if (app == null) return;
        _app = null;
        Faults.Clear();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose() => Stop();

    private async Task Serve(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var path = request.Path.Value ?? "/";
        Faults.Requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        if (Faults.StallOf(path) is { } stall)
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
        if (Faults.TakeFailure(path))
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        if (!Faults.IsMissing(path) && _published.TryGetValue(path, out var published))
        {
            response.ContentType = "application/octet-stream";
            response.ContentLength = published.Length;
            if (!HttpMethods.IsHead(request.Method)) await response.Body.WriteAsync(published, context.RequestAborted);
            return;
        }
        var file = Faults.IsMissing(path) ? null : Locate(path);
        if (file == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var info = new FileInfo(file);
        response.ContentType = "application/octet-stream";
        response.ContentLength = info.Length;
        if (HttpMethods.IsHead(request.Method)) return;
        await using var stream = info.OpenRead();
        await stream.CopyToAsync(response.Body, context.RequestAborted);
    }

    private string? Locate(string path)
    {
        var relative = Uri.UnescapeDataString(path.TrimStart('/'));
        if (relative.Length == 0 || relative.Contains('\0') || Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        var inside = full.StartsWith(Path.TrimEndingDirectorySeparator(_root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && File.Exists(full) ? full : null;
    }
}
