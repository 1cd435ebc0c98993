using System.Security.Cryptography;
using Kobalen.Protocol;
using Packet;

namespace Kobalen.Servers;

/// <summary>
/// The local login server: verifies account and password (or registers a new account when asked) and answers with
/// a signed token that the game server accepts.
/// </summary>
public sealed class LoginServer(ServerSettings settings, TokenSigner signer) : FramedServer("login", settings)
{
    /// <summary>The longest account name, in UTF-16 units; a longer one is refused as a parameter error.</summary>
    public const int MaxAccountLength = 64;

    private readonly AccountStore _accounts = new(settings.Accounts);
    private LoginRep.Types.ErrorCode? _forcedError;

    /// <summary>Tells whether an account is playing now; such an account is never forgotten.</summary>
    public Func<ulong, bool> AccountInUse { get; set; } = _ => false;

    /// <summary>Raised under the gate with the id of an account forgotten to make room for a registration.</summary>
    public event Action<ulong>? AccountForgotten;

    /// <summary>Test command: the next login request is answered with this error code.</summary>
    public void ForceNextError(LoginRep.Types.ErrorCode code)
    {
        lock (Gate) _forcedError = code;
    }

    protected override void OnPacket(ServerConnection connection, PacketData packet)
    {
        if (!Accept(connection, packet._head)) return;
        switch ((ID)packet._head._id)
        {
            case ID.ClientPing:
                connection.Send(ID.ClientPing, new ClientPing());
                break;
            case ID.LoginReq:
                connection.Send(ID.LoginRep, Verify(LoginReq.Parser.ParseFrom(packet._body)));
                break;
            default:
                LogConnection($"{connection.Remote}: message {packet._head._id} not handled by the login server");
                break;
        }
    }

    /// <summary>A login on a connection beyond the limit is refused as a number limit, which the client shows as overload.</summary>
    protected override void OnRefused(ServerConnection connection, PacketData packet)
    {
        if ((ID)packet._head._id == ID.LoginReq)
            connection.Send(ID.LoginRep, new LoginRep { Errcode = LoginRep.Types.ErrorCode.NumlimitError });
    }

    /// <summary>
    /// Forgets the registered account used least recently and not playing, so that a full store never refuses a
    /// registration for good; false when there is none.
    /// </summary>
    private bool ForgetOne()
    {
        if (_accounts.ForgetLeastRecent(AccountInUse) is not { } accid) return false;
        LogConnection($"account {LogIds.Redact(accid)} forgotten, the registered one used least recently, for a new registration");
        AccountForgotten?.Invoke(accid);
        return true;
    }

    private LoginRep Verify(LoginReq request)
    {
        if (_forcedError is { } forced)
        {
            _forcedError = null;
            return new LoginRep { Errcode = forced };
        }
        if (request.Account.Length is 0 or > MaxAccountLength || request.Password.Length == 0)
            return new LoginRep { Errcode = LoginRep.Types.ErrorCode.ParamError };

        ulong accid;
        if (_accounts.Exists(request.Account))
        {
            if (_accounts.Verify(request.Account, request.Password) is not { } known)
            {
                LogConnection($"wrong password for account {request.Account}");
                return new LoginRep { Errcode = LoginRep.Types.ErrorCode.PasswordError };
            }
            accid = known;
        }
        else if (request.Mode == LoginReq.Types.Mode.LoginRegister)
        {
            if (_accounts.Count >= Settings.MaxAccounts && !ForgetOne())
                return new LoginRep { Errcode = LoginRep.Types.ErrorCode.NumlimitError };
            accid = _accounts.Register(request.Account, request.Password);
            LogConnection($"registered account {request.Account} as {LogIds.Redact(accid)}");
        }
        else
        {
            return new LoginRep { Errcode = LoginRep.Types.ErrorCode.PasswordError };
        }

        var token = new Token
        {
            Accid = accid,
            Accname = request.Account,
            Zone = request.Zone,
            Platform = request.Platform,
            Expirytime = (ulong)DateTimeOffset.UtcNow.Add(Settings.TokenLifetime).ToUnixTimeSeconds(),
        };
        signer.Sign(token);
        LogConnection($"account {request.Account} logged in as {LogIds.Redact(accid)}");
        return new LoginRep
        {
            Errcode = LoginRep.Types.ErrorCode.Success,
            Token = token,
            Username = request.Account,
            Userid = accid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Usertoken = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)),
        };
    }
}
