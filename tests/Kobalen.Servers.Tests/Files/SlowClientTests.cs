/*
 * Opens downloads whose clients stop reading, and checks that the server lets go of what they hold
 * on disconnect, on a stall and on shutdown, and that they do not starve other work. Most tests
 * run a server in the test process through Start and watch its descriptor count and its log. The
 * last two run the standalone command as a separate process, where a signal, an exit code and a
 * limit on open files can be tested. Both kinds serve the same temporary folder, which Dispose
 * deletes after the test's own servers and readers have gone.
 */
using System.Net;
using Kobalen.Servers.Files;
using Kobalen.Servers.Tests.Support;

namespace Kobalen.Servers.Tests.Files;

/// <summary>Downloads to clients that read slowly or not at all: what they hold, and when they are let go.</summary>
public sealed class SlowClientTests : IDisposable
{
    /// <summary>Larger than what the kernel's socket buffers take in, so that a client that reads nothing stalls it.</summary>
    private const long BigFileBytes = 50L << 20;

    private readonly string _root = Directory.CreateTempSubdirectory("slow-clients-").FullName;
    /// <summary>
    /// Filled from the server's log callback while the test thread searches it, so the list itself
    /// serves as the lock for both.
    /// </summary>
    private readonly List<string> _log = new();

    public SlowClientTests()
    {
        // Sparse: fifty megabytes of zeros that take no room on disk.
        using (var big = File.Create(Path.Combine(_root, "big.bin"))) big.SetLength(BigFileBytes);
        // Small enough to be sent whole at once; the last test uses it to see whether downloads
        // are served again.
        File.WriteAllBytes(Path.Combine(_root, "small.bin"), [1, 2, 3, 4]);
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Replaces just the log callback and keeps the caller's other settings, so a Log passed in is
    /// lost. The caller owns the running server and has to stop it.
    /// </summary>
    private FileServer Start(ServerSettings settings)
    {
        var server = new FileServer(_root, settings with { Log = line => { lock (_log) _log.Add(line); } });
        server.Start();
        return server;
    }

    private bool Logged(string text)
    {
        lock (_log) return _log.Any(l => l.Contains(text));
    }

    [Fact]
    public void A_download_holds_its_connection_and_its_open_file_until_the_client_goes()
    {
        using var server = Start(new ServerSettings());
        Assert.Equal(0, server.Descriptors);
        using (var reader = new SlowReader(server.Port, "/big.bin"))
        {
            Assert.Equal(200, reader.Status);
            // The two are the client's connection and the open big.bin. The server changes the
            // count in its own time, not in step with the client, so the test polls for it instead
            // of reading it once.
            Assert.True(SpinWait.SpinUntil(() => server.Descriptors == 2, TimeSpan.FromSeconds(10)), $"{server.Descriptors} held");
        }
        Assert.True(SpinWait.SpinUntil(() => server.Descriptors == 0, TimeSpan.FromSeconds(10)), $"{server.Descriptors} held");
    }

    [Fact]
    public void A_download_that_the_client_takes_nothing_of_is_closed_after_the_stall_time_out()
    {
        using var server = Start(new ServerSettings { StallTimeout = TimeSpan.FromMilliseconds(300) });
        using var reader = new SlowReader(server.Port, "/big.bin");
        Assert.Equal(200, reader.Status);
        // The line is written with the path and the time-out in seconds, 300 ms becoming 0.3 s.
        // Waiting for it first ties the release checked below to the stall and not to some other
        // cause.
        Assert.True(SpinWait.SpinUntil(() => Logged("/big.bin that took nothing for 0.3 s"), TimeSpan.FromSeconds(20)),
            $"{server.Descriptors} held; " + string.Join("\n", _log));
        Assert.True(SpinWait.SpinUntil(() => server.Descriptors == 0, TimeSpan.FromSeconds(10)), $"{server.Descriptors} held");
        Assert.True(reader.WaitClosed(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_download_that_moves_on_is_not_closed_however_long_it_takes()
    {
        // About a second at the set rate, with a stall time-out of a fifth of that.
        var body = new byte[20_000];
        // A fixed seed gives the same bytes on each run, and their irregular content would show up
        // lost or reordered pieces that zeros would hide.
        new Random(3).NextBytes(body);
        File.WriteAllBytes(Path.Combine(_root, "paced.bin"), body);
        using var server = Start(new ServerSettings { StallTimeout = TimeSpan.FromMilliseconds(200), FileBytesPerSecond = 20_000 });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        Assert.Equal(body, await http.GetByteArrayAsync(server.BaseUrl + "paced.bin"));
        // 20,000 bytes at 20,000 a second take five times the stall time-out, so the limit has to
        // apply to the time without progress and not to the whole download.
        Assert.False(Logged("took nothing"));
    }

    [Fact]
    public async Task Stopping_closes_a_download_that_the_client_stopped_reading_at_once()
    {
        var server = Start(new ServerSettings());
        using var reader = new SlowReader(server.Port, "/big.bin");
        Assert.Equal(200, reader.Status);
        Assert.True(SpinWait.SpinUntil(() => server.Descriptors == 2, TimeSpan.FromSeconds(10)));
        // The web host's own wait for open requests is 30 s.
        await Task.Run(server.Stop).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(reader.WaitClosed(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void The_standalone_command_stops_on_sigterm_while_a_client_has_stopped_reading()
    {
        // Port 0 lets the system pick a free port, and FilesPort then tells which one it was.
        using var command = new StandaloneCommand(["--files-port", "0", "--content", _root]);
        using var reader = new SlowReader(command.FilesPort, "/big.bin");
        Assert.Equal(200, reader.Status);
        command.Signal("TERM");
        Assert.True(command.WaitForExit(TimeSpan.FromSeconds(15)), "still running 15 s after SIGTERM");
        // A process killed by the signal would report a non-zero code, so 0 shows that the command
        // handled SIGTERM and ended by itself.
        Assert.Equal(0, command.ExitCode);
    }

    [Fact]
    public async Task A_thousand_clients_that_read_nothing_under_a_limit_of_1024_open_files_leave_the_logins_answered()
    {
        // A served download holds two descriptors, so a thousand of them would need about 2000.
        // The limit of 1024 therefore cannot satisfy all the readers, and some have to be refused.
        using var command = new StandaloneCommand(["--files-port", "0", "--content", _root], openFiles: 1024);
        // Keeps the readers reachable and their connections open until the finally block, so that
        // the login below meets the server at its fullest.
        var readers = new List<SlowReader>();
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < 1000; i++)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(2), $"{i} readers took two minutes to start");
                readers.Add(new SlowReader(command.FilesPort, "/big.bin"));
            }
            Assert.False(command.HasExited, string.Join("\n", command.Lines.TakeLast(5)));
            var served = readers.Count(r => r.Status == 200);
            // The exact split depends on how descriptors are shared out, so the test asks for at
            // least 100 on either side.
            Assert.True(served >= 100, $"{served} downloads served");
            // The downloads' share of the descriptors was used up: the rest were refused.
            Assert.True(readers.Count(r => r.Status != 200) >= 100, $"{served} downloads served");
            // The login port belongs to the same process and needs a descriptor of its own for
            // this connection, so success shows that the downloads did not take them all.
            Assert.Equal(Packet.LoginRep.Types.ErrorCode.Success, LoginOf(command.LoginPort));
            Assert.False(command.HasExited, string.Join("\n", command.Lines.TakeLast(5)));
        }
        finally
        {
            readers.ForEach(r => r.Dispose());
        }
        // Once the readers are gone, their descriptors are free again.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // Starts as a refusal so that the loop runs at least once. The process frees the
        // descriptors some time after the readers close, hence the retries for up to 30 seconds.
        var status = HttpStatusCode.ServiceUnavailable;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (status != HttpStatusCode.OK && DateTime.UtcNow < deadline)
        {
            using var response = await http.GetAsync($"http://127.0.0.1:{command.FilesPort}/small.bin");
            status = response.StatusCode;
            if (status != HttpStatusCode.OK) await Task.Delay(100);
        }
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.False(command.HasExited, string.Join("\n", command.Lines.TakeLast(5)));
    }

    /// <summary>
    /// Opens a connection of its own and performs a full login on it, so a refused connection or a
    /// missing reply fails the test as surely as a wrong code.
    /// </summary>
    private static Packet.LoginRep.Types.ErrorCode LoginOf(int port)
    {
        using var peer = Kobalen.Tests.Support.FramedPeer.Connect(port);
        peer.Send(Packet.ID.LoginReq, new Packet.LoginReq { Account = "test", Password = "test" });
        return peer.ReceiveUntil<Packet.LoginRep>(Packet.ID.LoginRep).Message.Errcode;
    }
}
