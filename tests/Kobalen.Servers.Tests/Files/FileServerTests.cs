/*
 * Runs a real file server on a temporary folder and checks over HTTP which paths it serves,
 * refuses, counts or fails on demand. xUnit builds a new instance of the class for each test case,
 * so the constructor's server, its folder tree and its fault list start fresh and nothing carries
 * over between tests. Tests steer the server through Faults before sending requests, then judge it
 * by status codes, bodies and the recorded request counts. The connection limit test starts a
 * second server, because its limits have to be given at construction.
 */
using System.Net;
using Kobalen.Servers.Files;

namespace Kobalen.Servers.Tests.Files;

public sealed class FileServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("files-").FullName;
    private readonly FileServer _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public FileServerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Linux", "ui"));
        File.WriteAllBytes(Path.Combine(_root, "Linux", "ui", "a.stage3d"), [1, 2, 3, 4]);
        // Lies beside the served Linux folder, one level above its root. Since the file really
        // exists, a 404 for it shows that the path was refused and not merely that nothing was
        // found.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
        _server = new FileServer(Path.Combine(_root, "Linux"));
        _server.Start();
    }

    public void Dispose()
    {
        // The server stops before the tree is deleted, so that nothing is still being served from
        // the folder while it goes.
        _server.Dispose();
        _http.Dispose();
        Directory.Delete(_root, true);
    }

    private string Url(string path) => _server.BaseUrl + path;

    [Fact]
    public async Task Serves_a_file_with_its_length_and_answers_head_without_a_body()
    {
        Assert.NotEqual(0, _server.Port);
        Assert.Equal([1, 2, 3, 4], await _http.GetByteArrayAsync(Url("ui/a.stage3d")));
        using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, Url("ui/a.stage3d")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // The client reads no body for a HEAD answer, so the 4 can come only from the
        // Content-Length header the server sent.
        Assert.Equal(4, head.Content.Headers.ContentLength);
    }

    /// <summary>
    /// The slashes are written as %2F because the client's Uri class would resolve a plain "../"
    /// itself, and the server would never see the climb out of its folder. The empty path asks for
    /// the served folder itself.
    /// </summary>
    [Theory]
    [InlineData("ui/missing.stage3d")]
    [InlineData("..%2Fsecret.txt")]
    [InlineData("ui/..%2F..%2Fsecret.txt")]
    [InlineData("")]
    public async Task Missing_files_and_paths_outside_the_folder_answer_404(string path)
    {
        using var response = await _http.GetAsync(Url(path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The rows cover a link to a file and a link to a directory, each once leading out of the
    /// served folder and once staying inside it. Targets are relative to the folder the link is in:
    /// from Linux/ui, "../../secret.txt" climbs to the root, and from Linux, ".." is the root, so
    /// outside/secret.txt would name the secret file.
    /// </summary>
    [Theory]
    [InlineData("ui/out.stage3d", "../../secret.txt", "ui/out.stage3d")]
    [InlineData("ui/in.stage3d", "a.stage3d", "ui/in.stage3d")]
    [InlineData("outside", "..", "outside/secret.txt")]
    [InlineData("inside", "ui", "inside/a.stage3d")]
    public async Task Symbolic_links_are_not_followed_even_to_files_inside_the_folder(string link, string target, string request)
    {
        var linkPath = Path.Combine(_root, "Linux", link);
        // Resolves the target against the link's own folder, as following the link would. That
        // makes ".." and "ui" directories and the two other targets files.
        if (Directory.Exists(Path.Combine(Path.GetDirectoryName(linkPath)!, target))) Directory.CreateSymbolicLink(linkPath, target);
        else File.CreateSymbolicLink(linkPath, target);
        using var response = await _http.GetAsync(Url(request));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_named_pipe_in_the_folder_is_refused_without_being_opened()
    {
        // Opening a pipe for reading waits for a writer that never comes.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_root, "Linux", "ui", "pipe.stage3d")))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        using var get = await _http.GetAsync(Url("ui/pipe.stage3d"));
        Assert.Equal(HttpStatusCode.NotFound, get.StatusCode);
        using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, Url("ui/pipe.stage3d")));
        Assert.Equal(HttpStatusCode.NotFound, head.StatusCode);
        // An ordinary file must still be served after the two refusals, which shows that the pipe
        // left nothing blocked.
        Assert.Equal([1, 2, 3, 4], await _http.GetByteArrayAsync(Url("ui/a.stage3d")));
    }

    [Fact]
    public async Task Only_paths_of_files_and_of_faults_are_recorded_one_spelling_each()
    {
        // The path has no file behind it; naming it in a fault is what makes its requests worth
        // recording below.
        _server.Faults.NotFound("ui/gone.stage3d");
        for (var i = 0; i < 200; i++)
        {
            using var missing = await _http.GetAsync(Url($"ui/missing-{i}.stage3d"));
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        }
        // The client's Uri class already reduces "/./" and "/x/../" before sending, but it keeps
        // the double slash, so that spelling is the one the server has to fold itself.
        foreach (var spelling in new[] { "ui/a.stage3d", "ui/./a.stage3d", "ui//a.stage3d", "ui/x/../a.stage3d", "ui/gone.stage3d" })
            (await _http.GetAsync(Url(spelling))).Dispose();
        // Four spellings fall under one key, which begins with a slash although the fault was
        // given without one. The 200 missing paths get no entry, so a client asking for endless
        // names cannot grow the table, yet they do count in the total: 200 + 5 = 205.
        Assert.Equal(new Dictionary<string, int> { ["/ui/a.stage3d"] = 4, ["/ui/gone.stage3d"] = 1 }, _server.Faults.Requests);
        Assert.Equal(205, _server.Faults.RequestCount);
    }

    [Fact]
    public async Task A_connection_beyond_the_limit_is_answered_503_and_one_that_sends_nothing_is_closed()
    {
        using var server = new FileServer(Path.Combine(_root, "Linux"),
            new ServerSettings { MaxConnections = 1, IdleTimeout = TimeSpan.FromSeconds(1), Log = _ => { } });
        server.Start();
        using var http = new HttpClient();
        using (var silent = new System.Net.Sockets.TcpClient())
        {
            await silent.ConnectAsync(IPAddress.Loopback, server.Port);
            // Gives the server time to accept the silent connection, so that it holds the single
            // place before the HTTP request arrives.
            await Task.Delay(100);
            using (var refused = await http.GetAsync(server.BaseUrl + "ui/a.stage3d"))
                Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);

            // The silent connection is closed by the server: its read ends.
            silent.ReceiveTimeout = 10_000;
            // A read of 0 means the other side closed the connection. Had the one-second idle
            // time-out not worked, the read would throw after ten seconds instead.
            Assert.Equal(0, silent.GetStream().Read(new byte[1]));
        }
        // Starts as a refusal so that the loop runs at least once. The place may be freed a little
        // after the client sees the close, so the request is tried up to 50 times, 100 ms apart.
        var served = HttpStatusCode.ServiceUnavailable;
        for (var i = 0; i < 50 && served != HttpStatusCode.OK; i++)
        {
            using var response = await http.GetAsync(server.BaseUrl + "ui/a.stage3d");
            served = response.StatusCode;
            if (served != HttpStatusCode.OK) await Task.Delay(100);
        }
        Assert.Equal(HttpStatusCode.OK, served);
    }

    [Fact]
    public async Task A_path_told_to_fail_twice_answers_500_twice_then_serves()
    {
        _server.Faults.FailNext("ui/a.stage3d", 2);
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await _http.GetAsync(Url("ui/a.stage3d"));
            codes.Add(response.StatusCode);
        }
        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], codes);
        // The two failed requests count as well as the served one.
        Assert.Equal(3, _server.Faults.Requests["/ui/a.stage3d"]);
    }

    [Fact]
    public async Task A_path_told_to_vanish_answers_404_until_cleared()
    {
        // Written with a leading slash here and without one in other tests: both forms name the
        // same path.
        _server.Faults.NotFound("/ui/a.stage3d");
        using (var response = await _http.GetAsync(Url("ui/a.stage3d"))) Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        _server.Faults.Clear();
        using (var response = await _http.GetAsync(Url("ui/a.stage3d"))) Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task A_stalled_path_answers_only_after_release()
    {
        _server.Faults.Stall("ui/a.stage3d");
        var pending = _http.GetByteArrayAsync(Url("ui/a.stage3d"));
        // The request has reached the server once it is counted; it must still be waiting then.
        while (!_server.Faults.Requests.ContainsKey("/ui/a.stage3d")) await Task.Yield();
        Assert.False(pending.IsCompleted);
        _server.Faults.Release("ui/a.stage3d");
        // No second request is sent: the one that was held completes with the whole file.
        Assert.Equal([1, 2, 3, 4], await pending);
    }

    [Fact]
    public async Task Post_is_refused()
    {
        // The path is that of an existing file, so the refusal is due to the method and not to the
        // path.
        using var response = await _http.PostAsync(Url("ui/a.stage3d"), new ByteArrayContent([]));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }
}
