/*
 * Queues jobs on the ThreadManager and watches both ways a result comes back: the callback handed
 * in with the job fills _callbacks, and the view message fills _messages, each with the id of the
 * thread it ran on. The constructor starts the shell, fetches the manager, subscribes this class
 * as a view and creates the data folder. A test then queues work with Add, steps frames in
 * UntilResults, and checks the files, the two lists and the log. OneFileServer gives the download
 * test a local address to fetch from.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

/// <summary>
/// The thread manager's worker: jobs run off the main thread in queue order, their results come back on the main
/// thread, to the job's callback and then as a message to the views subscribed to its name.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ThreadManagerTests : IDisposable, IView
{
    /// <summary>
    /// The same array serves subscribing and unsubscribing, so the two cannot drift apart.
    /// </summary>
    private static readonly string[] s_names = [NotiConst.UPDATE_EXTRACT, NotiConst.UPDATE_DOWNLOAD];

    private readonly ShellTestBed _bed = new();
    private readonly ThreadManager _manager;
    /// <summary>
    /// Plain lists without a lock: entries are expected while the test steps frames, and the
    /// recorded thread id lets a test prove that.
    /// </summary>
    private readonly List<(string Name, object? Body, int Thread)> _messages = new();
    private readonly List<(NotiData Data, int Thread)> _callbacks = new();

    public ThreadManagerTests()
    {
        // The manager is registered during the frame StartShell steps, so it can be fetched only
        // afterwards.
        _bed.StartShell();
        _manager = AppFacade.Instance.GetManager<ThreadManager>("ThreadManager")!;
        Controller.Instance.RegisterViewCommand(this, s_names);
        // Zip writes straight into this folder and would fail if it did not exist.
        Directory.CreateDirectory(Util.DataPath);
    }

    public void Dispose()
    {
        Controller.Instance.RemoveViewCommand(this, s_names);
        _bed.Dispose();
    }

    void IView.OnMessage(IMessage message) => _messages.Add((message.Name, message.Body, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Parameters go by position, counted from 0 in the manager's error texts: the source (archive
    /// name or address), then the target inside the data folder.
    /// </summary>
    private void Add(string key, params object?[] parameters) =>
        _manager.AddEvent(new ThreadEvent { Key = key, evParams = parameters.ToList() }, data => _callbacks.Add((data, Environment.CurrentManagedThreadId)));

    /// <summary>Steps frames until <paramref name="count"/> results came back; the worker runs on its own clock.</summary>
    private void UntilResults(int count)
    {
        // Counts callbacks, not messages. Tests read _messages right after this returns, so they
        // rely on the message following its callback within the same frame step.
        Kobalen.Testing.Patience.Await(() => _callbacks.Count >= count, _bed.Loop.Step, "the worker's results");
    }

    private static string Zip(string name, string entry, string content)
    {
        var path = Path.Combine(Util.DataPath, name);
        // Create mode refuses an existing file, so a name can be used only once per data folder.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // The using declarations are disposed in reverse order on return: the writer flushes into
        // the entry first, then the archive writes its directory. The file is complete once the
        // caller has the path.
        using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
        writer.Write(content);
        return path;
    }

    [Fact]
    public void An_extraction_unpacks_in_the_data_folder_and_reports_on_the_main_thread()
    {
        Zip("patch.zip", "lua/Main.lua", "print('hi')");
        int main = Environment.CurrentManagedThreadId;
        Add(NotiConst.UPDATE_EXTRACT, "patch.zip", "unpacked");
        UntilResults(1);

        var folder = Path.Combine(Util.DataPath, "unpacked");
        Assert.Equal("print('hi')", File.ReadAllText(Path.Combine(folder, "lua", "Main.lua")));
        var (data, callbackThread) = Assert.Single(_callbacks);
        // The result's parameter is the target folder. GetFullPath on both sides keeps differences
        // in how the path is written out of the comparison.
        Assert.Equal((NotiConst.UPDATE_EXTRACT, Path.GetFullPath(folder)), (data.evName, Path.GetFullPath((string)data.evParam!)));
        Assert.Equal(main, callbackThread);
        var message = Assert.Single(_messages);
        Assert.Equal((NotiConst.UPDATE_EXTRACT, data.evParam, main), message);
    }

    /// <summary>
    /// Rows one and two put the archive and then the target outside the data folder. Row three has
    /// acceptable paths but no archive, so the extraction itself fails. Row four has a scheme other
    /// than http(s), and row five a target outside the folder, where the expected error concerns
    /// the path and not the connection.
    /// </summary>
    [Theory]
    [InlineData(NotiConst.UPDATE_EXTRACT, "../outside.zip", "unpacked", "parameter 0 leaves the data folder")]
    [InlineData(NotiConst.UPDATE_EXTRACT, "patch.zip", "/tmp/elsewhere", "parameter 1 leaves the data folder")]
    [InlineData(NotiConst.UPDATE_EXTRACT, "missing.zip", "unpacked", "ThreadManager UpdateExtract failed")]
    [InlineData(NotiConst.UPDATE_DOWNLOAD, "file:///etc/passwd", "copy", "not an http(s) address")]
    [InlineData(NotiConst.UPDATE_DOWNLOAD, "http://127.0.0.1:1/x", "../copy", "parameter 1 leaves the data folder")]
    public void A_refused_or_failed_job_logs_and_reports_nothing(string key, string first, string second, string error)
    {
        _bed.ExpectError(error);
        // A path outside the folder logs a second error besides the manager's own, so both have to
        // be declared as expected.
        if (error.Contains("leaves the data folder")) _bed.ExpectError("Refused a path outside the client's folders");
        // Needed in the download rows as well, because the follow-up job unpacks this archive.
        Zip("patch.zip", "a.txt", "a");
        Add(key, first, second);
        // The worker runs jobs in order: once the next job has reported, the refused one is done.
        Add(NotiConst.UPDATE_EXTRACT, "patch.zip", "checked");
        // Waits for one result although two jobs were queued: the first must not report.
        UntilResults(1);

        Assert.Equal(NotiConst.UPDATE_EXTRACT, Assert.Single(_callbacks).Data.evName);
        Assert.Single(_messages);
        Assert.Contains(_bed.Logs.Errors, e => e.Contains(error));
        Assert.False(File.Exists("/tmp/elsewhere/a.txt"));
    }

    [Fact]
    public void A_job_of_an_unknown_kind_is_dropped_without_a_result()
    {
        Zip("patch.zip", "a.txt", "a");
        // Unlike a refused job, an unknown key is also expected to leave no error in the log.
        Add("UpdateSomething", "patch.zip");
        Add(NotiConst.UPDATE_EXTRACT, "patch.zip", "checked");
        UntilResults(1);
        Assert.Equal(NotiConst.UPDATE_EXTRACT, Assert.Single(_callbacks).Data.evName);
        Assert.Empty(_bed.Logs.Errors);
    }

    [Fact]
    public void A_download_writes_the_file_into_the_data_folder()
    {
        using var server = new OneFileServer("bundle bytes");
        Add(NotiConst.UPDATE_DOWNLOAD, server.Url, "cache/file.bin");
        UntilResults(1);

        var file = Path.Combine(Util.DataPath, "cache", "file.bin");
        Assert.Equal("bundle bytes", File.ReadAllText(file));
        Assert.Equal(NotiConst.UPDATE_DOWNLOAD, _callbacks[0].Data.evName);
        Assert.Equal(NotiConst.UPDATE_DOWNLOAD, Assert.Single(_messages).Name);
    }

    /// <summary>Answers one HTTP request on 127.0.0.1 with a fixed body.</summary>
    private sealed class OneFileServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so the server cannot collide with one already
        /// in use.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Task _serve;

        public OneFileServer(string body)
        {
            _listener.Start();
            // The real port is known only once the listener has started, so the address is built
            // after Start.
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/file.bin";
            _serve = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                // Reads the request up to the blank line that ends its headers; null at the end of
                // the stream stops the loop too.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                var bytes = Encoding.UTF8.GetBytes(body);
                // The length counts encoded bytes, not characters; "bundle bytes" gives 12.
                var head = $"HTTP/1.1 200 OK\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(bytes);
            });
        }

        public string Url { get; }

        public void Dispose()
        {
            // Stopping the listener ends an accept still waiting, so the task finishes even if no
            // client ever connected.
            _listener.Stop();
            // Wait wraps the task's failure in an AggregateException, which is expected after Stop
            // and dropped. The limit keeps a stuck connection from hanging the test run.
            try { _serve.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}
