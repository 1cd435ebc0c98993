namespace Kobalen.Servers;

/// <summary>The login and game servers of one machine, sharing their settings and token key.</summary>
public sealed class LocalServers : IDisposable
{
    public LocalServers(ServerSettings? settings = null)
    {
        Settings = settings ?? new ServerSettings();
        var signer = new TokenSigner(Settings.TokenSecret);
        Login = new LoginServer(Settings, signer);
        Game = new GameServer(Settings, signer);
        Login.AccountInUse = Game.HasSession;
        Login.AccountForgotten += Game.ForgetAccount;
    }

    public ServerSettings Settings { get; }

    public LoginServer Login { get; }

    public GameServer Game { get; }

    /// <summary>Starts both on 127.0.0.1; port 0 picks a free port (read it back from the server).</summary>
    public void Start(int loginPort = 0, int gamePort = 0)
    {
        Login.Start(loginPort);
        Game.Start(gamePort);
    }

    public void Stop()
    {
        Game.Stop();
        Login.Stop();
    }

    public void Dispose() => Stop();
}
