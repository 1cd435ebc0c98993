/*
 * Tests the command around the servers at three levels. ServerOptions and ServerProgram are called
 * directly for parsing and for the file server, StandaloneCommand runs the whole command to check
 * its exit codes and output lines, and ServerConsole is driven against a ServerFixture with
 * connected peers. Port 0 stands for any free port, which keeps runs from colliding.
 */
using Kobalen.Servers.Tests.Support;
using Kobalen.Tests.Support;
using Packet;

namespace Kobalen.Servers.Tests;

public sealed class CommandTests
{
    /// <summary>
    /// The first row shows the defaults. A value may follow as its own argument or after an equals
    /// sign, the order is free, and 0 is kept as given.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 7000, 7001)]
    [InlineData(new[] { "--login-port", "0", "--game-port", "9100" }, 0, 9100)]
    [InlineData(new[] { "--game-port=12", "--login-port=13" }, 13, 12)]
    public void Ports_are_options(string[] args, int login, int game)
    {
        var options = ServerOptions.Parse(args);
        Assert.Equal((login, game), (options.LoginPort, options.GamePort));
    }

    [Fact]
    public async Task The_file_server_starts_only_with_its_port_and_serves_the_content_folder()
    {
        // Without --files-port there is no file server at all, and the result is null instead of
        // an idle server.
        Assert.Null(ServerProgram.StartFileServer(ServerOptions.Parse([])));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "SampleContent"), ServerOptions.Parse([]).ContentRoot);
        var folder = Directory.CreateTempSubdirectory("files-command-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "hello.txt"), "hello");
            var options = ServerOptions.Parse(["--files-port", "0", "--content", folder]);
            Assert.Equal(Path.GetFullPath(folder), options.ContentRoot);
            using var server = ServerProgram.StartFileServer(options)!;
            // The options said 0, so a number other than 0 shows that Port reports the port really
            // bound.
            Assert.NotEqual(0, server.Port);
            using var http = new HttpClient();
            Assert.Equal("hello", await http.GetStringAsync(server.BaseUrl + "hello.txt"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("--login-port", "login")]
    [InlineData("--game-port", "game")]
    [InlineData("--files-port", "file")]
    public void A_port_in_use_is_reported_in_one_line_and_the_command_ends(string option, string server)
    {
        // The listener holds a free port on the loopback address until the test ends, so the
        // command is sure to find it taken.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var folder = Directory.CreateTempSubdirectory("files-taken-").FullName;
        try
        {
            // The tested option comes last. In the third row --files-port is therefore given
            // twice, and the later value, the taken port, has to win over 0.
            var (code, lines) = StandaloneCommand.RunToEnd(["--files-port", "0", "--content", folder, option, port.ToString()]);
            Assert.Equal(1, code);
            Assert.Single(lines, l => l.StartsWith($"the {server} server cannot listen on 127.0.0.1:{port}: "));
            // The reader gets one plain line, with no stack trace and no exception name.
            Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ") || l.Contains("Exception"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void The_standalone_command_stops_every_server_on_a_signal(string signal)
    {
        var folder = Directory.CreateTempSubdirectory("files-signal-").FullName;
        try
        {
            using var command = new StandaloneCommand(["--files-port", "0", "--content", folder]);
            command.Signal(signal);
            // The exit code is read only after the process has ended. Code 0 together with a stop
            // line from each server shows an orderly stop, not a process cut off by the signal.
            Assert.True(command.WaitForExit(TimeSpan.FromSeconds(10)), $"still running 10 s after SIG{signal}");
            Assert.Equal(0, command.ExitCode);
            foreach (var server in new[] { "[files] stopped", "[game] stopped", "[login] stopped" }) Assert.Contains(server, command.Lines);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The rows cover an option without its value, an unknown option, text in place of a number and
    /// ports out of range; 65536 is one above the highest port.
    /// </summary>
    [Theory]
    [InlineData("--files-port", "65536")]
    [InlineData("--content")]
    [InlineData("--nope")]
    [InlineData("--login-port")]
    [InlineData("--login-port", "x")]
    [InlineData("--game-port", "70000")]
    [InlineData("--game-port", "-1")]
    public void Bad_options_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(args));

    [Fact]
    public void Console_commands_reach_the_game_server()
    {
        using var fixture = new ServerFixture();
        var console = new ServerConsole(fixture.Servers);
        using var peer = fixture.EnterGame();

        console.Execute("pings off", out _);
        Assert.False(fixture.Game.AnswerPings);
        console.Execute("queue 4", out _);
        // After "queue 4" the next token login is told of 4 waiting players. The guest account is
        // used so that peer's own session is left alone.
        var (queued, _) = fixture.TokenLogin(fixture.TokenFor("guest", "guest"));
        using (queued) Assert.Equal(4, queued.ReceiveUntil<QueueInfoSync>(ID.QueueinfoSync).Message.Waitnum);

        // The guest's account is left out because it may be listed too; the account that remains
        // is peer's, which the kick has to hit.
        var accid = fixture.Game.SessionAccounts().First(a => a != fixture.TokenFor("guest", "guest").Accid);
        Assert.Equal("kicked 1 player(s)", console.Execute($"kick replace {accid}", out _));
        Assert.Equal(LogoutNtf.Types.Reason.LogoutReplace, peer.ReceiveUntil<LogoutNtf>(ID.LogoutNtf).Message.Reason);

        // A reason or number that cannot be read changes nothing visible here and is answered with
        // the help text.
        Assert.Equal(ServerConsole.Help, console.Execute("kick sideways", out _));
        Assert.Equal(ServerConsole.Help, console.Execute("queue many", out _));
        console.Execute("quit", out var quit);
        Assert.True(quit);
    }

    [Fact]
    public void Drop_closes_connections_but_keeps_the_session()
    {
        using var fixture = new ServerFixture();
        using var peer = fixture.EnterGame();
        new ServerConsole(fixture.Servers).Execute("drop", out _);
        Assert.True(peer.WaitClosed());
        // The connection is gone but the account is still listed, which is how drop differs from
        // kick.
        Assert.Single(fixture.Game.SessionAccounts());
    }
}
