/*
 * Posts forms through UtilityHelp.PostWWW to a loopback server and checks both ends: what the
 * server received, and what the caller's callback and the log were given. Post starts the task on
 * a TaskHost and steps the inherited Loop until the callback has run, so each test reads a
 * finished request. The server handler stores each request in _received and answers by path.
 * Failures of different kinds, from a 404 to an address that is not a web address, must still
 * reach the callback.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Client.Tests.UI;
using Kobalen.Engine;
using Kobalen.Engine.Tests.Platform;
using WebRequest = Kobalen.Engine.WebRequest;

namespace Kobalen.Client.Tests.Common;

/// <summary>The form post of the general helpers, run as a task of a behaviour against a loopback server.</summary>
public class PostWWWTests : UITest
{
    /// <summary>
    /// Filled by the server's handler, which can run on another thread than the test, hence the
    /// lock around the Add. The tests read it after Post has returned.
    /// </summary>
    private readonly List<LoopbackHttpServer.Request> _received = new();
    private readonly LoopbackHttpServer _server;
    private readonly TaskHost _host;

    public PostWWWTests()
    {
        _server = new LoopbackHttpServer(async (request, stream) =>
        {
            lock (_received) _received.Add(request);
            // /missing is the one path that fails. The others echo their path, so /report is
            // answered with "ok:/report" and the log line can be matched to its request.
            if (request.Path == "/missing") await LoopbackHttpServer.WriteResponse(stream, 404, "Not Found", Encoding.UTF8.GetBytes("gone"));
            else await LoopbackHttpServer.WriteResponse(stream, 200, "OK", Encoding.UTF8.GetBytes("ok:" + request.Path));
        });
        // The base constructor has already run at this point, so the object is created in a ready
        // engine.
        _host = new GameObject("Host").AddComponent<TaskHost>();
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Needs no members: it exists to own the task, since StartTask is called on a behaviour.
    /// </summary>
    private sealed class TaskHost : Behaviour { }

    /// <summary>Runs the post on the host, stepping frames until its callback has run; returns the finished request.</summary>
    private WebRequest Post(string url, IDictionary<string, object?>? data)
    {
        WebRequest? finished = null;
        var task = _host.StartTask(UtilityHelp.PostWWW(url, data, r => finished = r));
        // The request advances by frames, so waiting without Loop.Step would not bring it to its
        // end. A callback that fails to come ends in the wait's failure, not in a null result.
        Kobalen.Testing.Patience.Await(() => finished is not null, Loop.Step, "the post's end");
        // The task must be over once the callback has been seen, so the callback is its last act.
        Assert.True(task.IsDone);
        return finished!;
    }

    [Fact]
    public void Fields_are_posted_as_a_form_and_the_answer_is_logged()
    {
        // One value for each encoding rule: 1.5 keeps its point, the space becomes + and & becomes
        // %26 so that it cannot split the field, and null is sent as a name with an empty value.
        var request = Post(_server.Url + "report", new Dictionary<string, object?> { ["id"] = 7, ["rate"] = 1.5, ["name"] = "a b&c", ["none"] = null });
        Assert.Equal(WebRequestResult.Success, request.result);
        var received = Assert.Single(_received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("id=7&rate=1.5&name=a+b%26c&none=", Encoding.ASCII.GetString(received.Body));
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        Assert.Contains("request result :ok:/report", Log.Texts);
    }

    [Fact]
    public void No_data_posts_an_empty_form()
    {
        Post(_server.Url + "empty", null);
        // Assert.Single also proves that null data does not suppress the request; it arrives once,
        // with no body.
        Assert.Empty(Assert.Single(_received).Body);
    }

    [Fact]
    public void A_server_error_is_logged_as_an_error_text_and_still_reported()
    {
        var request = Post(_server.Url + "missing", new Dictionary<string, object?>());
        // A 404 is an answer, so the result is ProtocolError and not ConnectionError. The error
        // text is logged in place of the body "gone".
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Contains("error is :" + request.error, Log.Texts);
        Assert.DoesNotContain(Log.Texts, t => t.StartsWith("request result :"));
    }

    [Fact]
    public void An_unreachable_address_logs_the_error_and_still_calls_back()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection fails without leaving the machine.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var request = Post($"http://127.0.0.1:{port}/", new Dictionary<string, object?> { ["a"] = 1 });
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains(Log.Texts, t => t.StartsWith("error is :") && t.Length > "error is :".Length);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("report.php")]
    public void Only_web_addresses_are_sent(string url)
    {
        var request = Post(url, new Dictionary<string, object?> { ["a"] = 1 });
        Assert.NotEqual(WebRequestResult.Success, request.result);
        // No bytes and a warning that names the address show that it was turned down. The callback
        // still runs, or Post would not have returned.
        Assert.Null(request.bytes);
        Assert.Contains(Log.Messages, m => m.Type == LogType.Warning && m.Text.Contains(url));
        Assert.Contains("error is :" + request.error, Log.Texts);
    }
}
