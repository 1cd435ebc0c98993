/*
 * Exercises WebRequest against a LoopbackHttpServer whose handler is written inside each test, so
 * the test decides what is sent and when. Tests that only need the outcome go through Run, which
 * sends and waits; tests that look at or disturb a running request call SendWebRequest themselves
 * and hold the server back with a TaskCompletionSource. Between them they pin down how result,
 * error, responseCode and the body fit together after success, an HTTP error status, a broken
 * transfer, an abort and an unusable address.
 */
using System.Text;

namespace Kobalen.Engine.Tests.Platform;

public sealed class WebRequestTests
{
    private static void WaitUntil(Func<bool> condition) => Kobalen.Testing.Patience.Await(condition, null, "the condition");

    /// <summary>
    /// Sends the request, waits on the operation and hands the same request back, so the caller's
    /// using statement still disposes it. The request's own isDone must agree with that of its
    /// operation.
    /// </summary>
    private static WebRequest Run(WebRequest request)
    {
        var operation = request.SendWebRequest();
        WaitUntil(() => operation.isDone);
        Assert.True(request.isDone);
        return request;
    }

    [Fact]
    public void Get_reports_progress_while_the_body_arrives()
    {
        // Holds back the second half of the body until the test has looked at the progress, which
        // makes the halfway state stable instead of a matter of timing.
        var firstHalfSeen = new TaskCompletionSource();
        var body = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            // The full length is announced up front, since progress can only be a fraction of a
            // known total: 100,000 of 200,000 bytes gives 0.5.
            await LoopbackHttpServer.WriteHead(stream, 200, "OK", body.Length);
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await stream.FlushAsync();
            await firstHalfSeen.Task;
            await stream.WriteAsync(body.AsMemory(body.Length / 2));
        });

        using var request = WebRequest.Get(server.Url + "big.bin");
        var operation = request.SendWebRequest();
        Assert.Equal(0f, request.downloadProgress);
        WaitUntil(() => request.downloadProgress >= 0.5f);
        Assert.False(request.isDone);
        // Both bounds are the same because the server cannot have sent more than half before the
        // gate opens.
        Assert.InRange(request.downloadProgress, 0.5f, 0.5f);
        firstHalfSeen.SetResult();
        WaitUntil(() => operation.isDone);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(body, request.bytes);
    }

    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(503, WebRequestResult.ProtocolError)]
    public void Head_gives_the_status_code(int status, WebRequestResult expected)
    {
        // Filled in by the server's handler, so the assertion sees the verb that really went over
        // the wire.
        string? method = null;
        using var server = new LoopbackHttpServer(async (request, stream) =>
        {
            method = request.Method;
            await LoopbackHttpServer.WriteResponse(stream, status, "Status", new byte[10], withBody: false);
        });

        using var request = Run(WebRequest.Head(server.Url + "state"));

        Assert.Equal("HEAD", method);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(expected, request.result);
        // The error text must be present for 404 and 503 and null for 200, although the status
        // code is readable in all three cases.
        Assert.Equal(expected != WebRequestResult.Success, request.error != null);
    }

    [Fact]
    public void A_transport_error_has_no_status_code()
    {
        string url;
        // The server is disposed before the request is sent, which leaves an address where nothing
        // answers. With no HTTP reply there is no status, hence the 0 below.
        using (var server = new LoopbackHttpServer((_, _) => Task.CompletedTask)) url = server.Url;

        using var request = Run(WebRequest.Head(url + "gone"));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void Post_sends_the_form_encoded()
    {
        LoopbackHttpServer.Request? received = null;
        using var server = new LoopbackHttpServer(async (request, stream) =>
        {
            received = request;
            await LoopbackHttpServer.WriteResponse(stream, 200, "OK", Encoding.UTF8.GetBytes("好的"));
        });

        using var request = Run(WebRequest.Post(server.Url + "login", new Dictionary<string, string>
        {
            ["account"] = "玩家 one",
            ["sign"] = "a&b=c",
        }));

        Assert.Equal("POST", received!.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        // The order matters: the body is split on & and = while those inside values are still
        // escaped, so a&b=c stays whole. Likewise + becomes a space before unescaping, or an
        // escaped plus would turn into a space too.
        var fields = Encoding.ASCII.GetString(received.Body).Split('&')
            .Select(p => p.Split('=')).ToDictionary(p => Uri.UnescapeDataString(p[0].Replace('+', ' ')), p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));
        Assert.Equal("玩家 one", fields["account"]);
        Assert.Equal("a&b=c", fields["sign"]);
        Assert.Equal("好的", request.text);
    }

    [Fact]
    public void Get_to_file_replaces_the_target_only_on_success()
    {
        using var folder = new TempFolder();
        // Only the temp folder itself exists at this point, so the request has to create sub
        // before it can write.
        var target = folder.File("sub/list.json");
        using var server = new LoopbackHttpServer(async (request, stream) =>
        {
            if (request.Path == "/ok") await LoopbackHttpServer.WriteResponse(stream, 200, "OK", Encoding.UTF8.GetBytes("new"));
            else
            {
                // Announces more than it sends, then drops the connection.
                await LoopbackHttpServer.WriteHead(stream, 200, "OK", 1000);
                // Ten of the 1000 announced bytes arrive, so the transfer fails although the
                // status was 200.
                await stream.WriteAsync(new byte[10]);
            }
        });

        using (var request = Run(WebRequest.GetToFile(server.Url + "ok", target)))
        {
            Assert.Equal(WebRequestResult.Success, request.result);
            // The body went to the file and is not kept in memory as well.
            Assert.Null(request.bytes);
        }
        Assert.Equal("new", File.ReadAllText(target));

        using (var request = Run(WebRequest.GetToFile(server.Url + "cut", target)))
            Assert.NotEqual(WebRequestResult.Success, request.result);
        // The cut transfer aimed at the same path, yet the text of the first download must survive
        // it.
        Assert.Equal("new", File.ReadAllText(target));
        // A single entry shows that the failed download left no partial file beside the target.
        Assert.Single(Directory.GetFiles(folder.File("sub")));
    }

    [Fact]
    public void Abort_ends_a_request_that_waits_for_the_server()
    {
        // Completed only after the request has ended, so the ending can come from Abort alone and
        // not from the server closing its reply.
        var release = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await LoopbackHttpServer.WriteHead(stream, 200, "OK", 100);
            await release.Task;
        });

        using var request = WebRequest.Get(server.Url);
        var operation = request.SendWebRequest();
        request.Abort();
        WaitUntil(() => operation.isDone);
        release.SetResult();

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void File_urls_are_read_through_the_same_request()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("中文.txt"), "内容");

        // AbsoluteUri percent-encodes the Chinese file name, so the request must decode it to find
        // the file.
        using var found = Run(WebRequest.Get(new Uri(folder.File("中文.txt")).AbsoluteUri));
        using var missing = Run(WebRequest.Get(new Uri(folder.File("none.txt")).AbsoluteUri));

        Assert.Equal(WebRequestResult.Success, found.result);
        Assert.Equal("内容", found.text);
        // A file has no HTTP status; a successful read reports 200 so that callers can treat both
        // kinds of address alike.
        Assert.Equal(200, found.responseCode);
        Assert.Equal(WebRequestResult.ConnectionError, missing.result);
        Assert.NotNull(missing.error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void Unsupported_urls_fail_at_once(string url)
    {
        using var request = WebRequest.Get(url);
        // There is no waiting here: the operation must already be done when SendWebRequest
        // returns.
        Assert.True(request.SendWebRequest().isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
    }
}
