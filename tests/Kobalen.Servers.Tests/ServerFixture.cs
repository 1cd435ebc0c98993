using Kobalen.Tests.Support;
using Packet;

namespace Kobalen.Servers.Tests;

/// <summary>Local servers on free loopback ports, with helpers that speak to them as a client would.</summary>
public sealed class ServerFixture : IDisposable
{
    /// <param name="log">Where the servers' log lines go; nowhere by default.</param>
    public ServerFixture(ServerSettings? settings = null, Action<string>? log = null)
    {
        Servers = new LocalServers((settings ?? new ServerSettings()) with { Log = log ?? (_ => { }) });
        Servers.Start();
    }

    public LocalServers Servers { get; }

    public GameServer Game => Servers.Game;

    public LoginRep Login(string account, string password, LoginReq.Types.Mode mode = LoginReq.Types.Mode.LoginOnly)
    {
        using var peer = FramedPeer.Connect(Servers.Login.Port);
        peer.Send(ID.LoginReq, new LoginReq { Account = account, Password = password, Mode = mode, Zone = 3 });
        return peer.ReceiveUntil<LoginRep>(ID.LoginRep).Message;
    }

    public Token TokenFor(string account = "test", string password = "test")
    {
        var reply = Login(account, password);
        Assert.Equal(LoginRep.Types.ErrorCode.Success, reply.Errcode);
        return reply.Token;
    }

    /// <summary>Connects to the game server and presents a token as a first login.</summary>
    public (FramedPeer Peer, TokenLoginRep Reply) TokenLogin(Token? token, bool isfirst = true)
    {
        var peer = FramedPeer.Connect(Game.Port);
        peer.Send(ID.TokenLoginReq, new TokenLoginReq { Token = token, Isfirst = isfirst });
        return (peer, peer.ReceiveUntil<TokenLoginRep>(ID.TokenLoginRep).Message);
    }

    /// <summary>A peer that has logged in with the default account and been told it may enter.</summary>
    public FramedPeer EnterGame(string account = "test", string password = "test")
    {
        var (peer, reply) = TokenLogin(TokenFor(account, password));
        Assert.Equal(TokenLoginRep.Types.ErrorCode.Success, reply.Errcode);
        peer.ReceiveUntil<GameReadyNtf>(ID.GamereadyNtf);
        return peer;
    }

    public void Dispose() => Servers.Dispose();
}
