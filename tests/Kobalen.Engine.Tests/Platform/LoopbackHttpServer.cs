/*
 * Serves canned HTTP answers to tests over a real socket. The constructor starts listening and
 * launches the accept loop, which hands each connection to a task of its own; that task reads one
 * request, passes it with the stream to the test's handler and then closes the connection. The
 * handler writes the answer itself, usually through the two static write methods. Dispose ends the
 * accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kobalen.Engine.Tests.Platform;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 with a free port; one request per connection.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Stream, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttpServer(Func<Request, Stream, Task> handler)
    {
        _handler = handler;
        // Start binds the port, so Url has the real number once the constructor returns. The
        // handler is stored earlier because a request may arrive as soon as the loop runs.
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Writes the status line and headers; the body (if any) follows with <see cref="Stream.WriteAsync(byte[],int,int)"/>.</summary>
    public static async Task WriteHead(Stream stream, int status, string reason, long? contentLength, string contentType = "application/octet-stream")
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\nContent-Type: {contentType}\r\n");
        // With null the header is left out, and the client has to take the closing of the
        // connection as the end of the body.
        if (contentLength is { } length) head.Append($"Content-Length: {length}\r\n");
        head.Append("\r\n");
        var bytes = Encoding.ASCII.GetBytes(head.ToString());
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    public static async Task WriteResponse(Stream stream, int status, string reason, byte[] body, bool withBody = true)
    {
        await WriteHead(stream, status, reason, body.Length);
        // Without the body, Content-Length still gives its full size, as in the answer to a HEAD
        // request.
        if (withBody) await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Waits for the accept loop for at most five seconds; handlers still running are not
        // waited for.
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends the pending accept with one of these
            // exceptions, which is the normal way out.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a slow handler does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                var request = await ReadRequest(stream);
                await _handler(request, stream);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    private static async Task<Request> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line, so no byte of the body is taken by mistake. The
        // count check keeps the look back at four bytes within the list.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            // Zero bytes mean that the client closed early; Serve catches the exception and drops
            // the connection.
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // "GET /a HTTP/1.1" gives the method "GET" and the path "/a".
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        // A body shorter than announced raises EndOfStreamException, an IOException, which Serve
        // also swallows.
        await stream.ReadExactlyAsync(body);
        return new Request(parts[0], parts[1], headers, body);
    }
}
