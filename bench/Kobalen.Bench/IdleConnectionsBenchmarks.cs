using BenchmarkDotNet.Attributes;
using Kobalen.Tests.Support;
using Packet;

namespace Kobalen.Bench;

/// <summary>
/// A new player's login against the standalone servers (its own process, default settings, loopback) while the
/// game server holds <see cref="Idle"/> other connections that only ping every 10 s, as an idle player's heartbeat
/// does. One login: the account checked on the login server, the token presented to the game server, the
/// verdict, the server time and the ready notice read. The row with no other connection is the floor; the target
/// is under 1 s with 10,000. The idle connections need `ulimit -n` above their count (the servers' process too).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class IdleConnectionsBenchmarks
{
    private StandaloneServers? _servers;
    private IdleConnections? _idle;

    [Params(0, 10_000)]
    public int Idle { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _servers = StandaloneServers.Start();
        _idle = IdleConnections.Open(_servers.GamePort, Idle, TimeSpan.FromSeconds(120));
        Console.WriteLine($"// {_idle.Answered(TimeSpan.MaxValue)} idle connections served; servers' resident memory {_servers.ResidentMiB():0} MiB");
    }

    [Benchmark]
    public GameReadyNtf NewPlayerLogsIn()
    {
        Token token;
        using (var login = FramedPeer.Connect(_servers!.LoginPort))
        {
            login.Send(ID.LoginReq, new LoginReq { Account = "test", Password = "test" });
            token = login.ReceiveUntil<LoginRep>(ID.LoginRep).Message.Token;
        }
        using var game = FramedPeer.Connect(_servers.GamePort);
        game.Send(ID.TokenLoginReq, new TokenLoginReq { Token = token, Isfirst = true });
        var verdict = game.ReceiveUntil<TokenLoginRep>(ID.TokenLoginRep).Message;
        if (verdict.Errcode != TokenLoginRep.Types.ErrorCode.Success) throw new InvalidOperationException($"token login refused: {verdict.Errcode}");
        return game.ReceiveUntil<GameReadyNtf>(ID.GamereadyNtf).Message;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Held: every idle connection still open and answered within its last ping interval.
        var held = _idle!.Answered(IdleConnections.PingInterval * 1.5);
        Console.WriteLine($"// {held} of {Idle} idle connections held to the end; servers' resident memory {_servers!.ResidentMiB():0} MiB");
        _idle.Dispose();
        _servers.Dispose();
        if (held != Idle) throw new InvalidOperationException($"{Idle - held} idle connections were dropped");
    }
}
