using Google.Protobuf;
using Kobalen.Protocol;
using Packet;

namespace Kobalen.Servers;

/// <summary>
/// The local game server: token login with queueing, role list, creation, removal and entry, the synchronisation
/// pushes, pings, logout and kicks, and re-verification of a session after a lost connection.
/// </summary>
public sealed class GameServer(ServerSettings settings, TokenSigner signer) : FramedServer("game", settings)
{
    public const int MaxNicknameLength = 32;

    private readonly Dictionary<ulong, List<RoleRecord>> _roles = new();
    private readonly Dictionary<ulong, GameSession> _sessions = new();
    private ulong _nextRoleId = 1_000_001;
    private int _queueAhead;
    private bool _answerPings = true;
    private TokenLoginRep.Types.ErrorCode? _forcedError;

    /// <summary>Test command: when false, pings are no longer answered (everything else still is).</summary>
    public bool AnswerPings
    {
        get { lock (Gate) return _answerPings; }
        set { lock (Gate) _answerPings = value; }
    }

    /// <summary>Test command: the next first logins wait behind <paramref name="count"/> players.</summary>
    public void QueuePlayers(int count)
    {
        lock (Gate) _queueAhead = Math.Max(0, count);
    }

    /// <summary>Test command: every waiting player may enter now.</summary>
    public void ReleaseQueue()
    {
        lock (Gate)
        {
            foreach (var session in _sessions.Values.Where(s => !s.Ready)) MakeReady(session);
        }
    }

    /// <summary>Test command: the next token login is answered with this error code.</summary>
    public void ForceNextTokenLoginError(TokenLoginRep.Types.ErrorCode code)
    {
        lock (Gate) _forcedError = code;
    }

    /// <summary>Test command: ends the sessions of one account (or all) with a logout notice giving the reason.</summary>
    public int Kick(LogoutNtf.Types.Reason reason, ulong? accid = null)
    {
        lock (Gate)
        {
            var kicked = _sessions.Values.Where(s => accid is null || s.Accid == accid).ToList();
            foreach (var session in kicked) EndSession(session, reason);
            Log($"kicked {kicked.Count} player(s), reason {reason}");
            return kicked.Count;
        }
    }

    /// <summary>Accounts with a session (connected or waiting for re-verification).</summary>
    public IReadOnlyList<ulong> SessionAccounts()
    {
        lock (Gate) return _sessions.Keys.ToList();
    }

    /// <summary>True when the account has a session (connected or waiting for re-verification).</summary>
    public bool HasSession(ulong accid)
    {
        lock (Gate) return _sessions.ContainsKey(accid);
    }

    /// <summary>Drops the roles of an account the login server no longer knows.</summary>
    public void ForgetAccount(ulong accid)
    {
        lock (Gate) _roles.Remove(accid);
    }

    /// <summary>Changes a value of the entered role and pushes it.</summary>
    public void SetPlayerValue(ulong accid, uint key, long value)
    {
        lock (Gate)
        {
            if (!_sessions.TryGetValue(accid, out var session) || session.Entered is not { } role) return;
            role.Values[key] = value;
            var sync = new PlayerValuesSync();
            sync.Values.Add(new PlayerValuesSync.Types.Value { Key = key, Value_ = value });
            session.Connection?.Send(ID.PlayerValuesSync, sync);
        }
    }

    /// <summary>Changes a variable of the entered role and pushes it.</summary>
    public void SetPlayerVar(ulong accid, ulong key, long value)
    {
        lock (Gate)
        {
            if (!_sessions.TryGetValue(accid, out var session) || session.Entered is not { } role) return;
            role.Vars[key] = value;
            var sync = new PlayerVarsSync();
            sync.Vars.Add(new PlayerVarsSync.Types.Var { Key = key, Value = value });
            session.Connection?.Send(ID.PlayerVarsSync, sync);
        }
    }

    /// <summary>Sends a script call to one player.</summary>
    public void PushScriptCall(ulong accid, byte[] buff)
    {
        lock (Gate)
        {
            if (_sessions.TryGetValue(accid, out var session))
                session.Connection?.Send(ID.ScriptcallNtf, new ScriptCallNtf { Buff = ByteString.CopyFrom(buff) });
        }
    }

    protected override void OnPacket(ServerConnection connection, PacketData packet)
    {
        var head = packet._head;
        var id = (ID)head._id;
        if (id == ID.TokenLoginReq)
        {
            TokenLogin(connection, head, TokenLoginReq.Parser.ParseFrom(packet._body));
            return;
        }
        if (!Accept(connection, head)) return;
        if (id == ID.ClientPing)
        {
            if (_answerPings) connection.Send(ID.ClientPing, new ClientPing());
            return;
        }
        if (connection.Session is not GameSession session)
        {
            LogConnection($"{connection.Remote}: message {head._id} before the token login ignored");
            return;
        }
        switch (id)
        {
            case ID.QueueinfoReq:
                QueueInfo(session);
                break;
            case ID.ListroleReq:
                ListRoles(session);
                break;
            case ID.CreateroleReq:
                CreateRole(session, CreateRoleReq.Parser.ParseFrom(packet._body));
                break;
            case ID.RemoveroleReq:
                RemoveRole(session, RemoveRoleReq.Parser.ParseFrom(packet._body));
                break;
            case ID.EnterroleReq:
                EnterRole(session, EnterRoleReq.Parser.ParseFrom(packet._body));
                break;
            case ID.LogoutReq:
                EndSession(session, LogoutNtf.Types.Reason.LogoutActive);
                break;
            case ID.ScriptcallNtf:
                // The local server has no game logic: a script call comes straight back to the scripts.
                connection.Send(ID.ScriptcallNtf, ScriptCallNtf.Parser.ParseFrom(packet._body));
                break;
            default:
                LogConnection($"{connection.Remote}: message {head._id} not handled by the game server");
                break;
        }
    }

    protected override void OnClosed(ServerConnection connection)
    {
        // The session stays for a re-verification on a new connection.
        if (connection.Session is GameSession session && session.Connection == connection) session.Connection = null;
    }

    /// <summary>A token login on a connection beyond the limit is told the server is overloaded.</summary>
    protected override void OnRefused(ServerConnection connection, PacketData packet)
    {
        if ((ID)packet._head._id == ID.TokenLoginReq)
            connection.Send(ID.TokenLoginRep, new TokenLoginRep { Errcode = TokenLoginRep.Types.ErrorCode.LoadError });
    }

    /// <summary>Frees the sessions whose connection was lost longer than the grace period ago.</summary>
    protected override void OnSweep(long now)
    {
        var expired = _sessions.Values.Where(s => s.DroppedAt < now - ClockTicks(Settings.SessionGrace)).ToList();
        foreach (var session in expired)
        {
            _sessions.Remove(session.Accid);
            LogConnection(FormattableString.Invariant(
                $"account {LogIds.Redact(session.Accid)}: session freed, no re-verification within {Settings.SessionGrace.TotalSeconds:0.###} s"));
        }
    }

    private void TokenLogin(ServerConnection connection, PacketHead head, TokenLoginReq request)
    {
        // A re-verification arrives numbered 1 without using up a number: it must not move the acknowledgement,
        // so that the reply tells the client the last packet received before the connection was lost.
        var reverify = !request.Isfirst;
        if (reverify) NotifyAccepted(head);
        else if (!Accept(connection, head)) return;

        var code = CheckToken(request.Token);
        if (code != TokenLoginRep.Types.ErrorCode.Success)
        {
            LogConnection($"{connection.Remote}: token login refused: {code}");
            connection.Send(ID.TokenLoginRep, new TokenLoginRep { Errcode = code });
            return;
        }

        var accid = request.Token.Accid;
        _sessions.TryGetValue(accid, out var session);
        var fresh = !reverify || session is null;
        if (!fresh)
        {
            if (session!.Connection is { } stale && stale != connection) stale.Close();
            connection.Numbering = session.Numbering;
        }
        else
        {
            if (session?.Connection is { } previous && previous != connection)
                Notify(previous, LogoutNtf.Types.Reason.LogoutReplace);
            else if (session is null) MakeRoom();
            session = new GameSession(accid, connection.Numbering, Settings.Clock) { WaitNum = _queueAhead };
            _sessions[accid] = session;
        }
        session.Connection = connection;
        connection.Session = session;
        LogConnection($"account {LogIds.Redact(accid)} {(fresh ? "logged in" : "re-verified")}, acknowledging {session.Numbering.RecvSeq}");
        connection.Send(ID.TokenLoginRep, new TokenLoginRep { Errcode = TokenLoginRep.Types.ErrorCode.Success });
        if (!fresh) return;
        SendServerTime(connection);
        if (session.WaitNum > 0) connection.Send(ID.QueueinfoSync, new QueueInfoSync { Waitnum = session.WaitNum });
        else MakeReady(session);
    }

    private TokenLoginRep.Types.ErrorCode CheckToken(Token? token)
    {
        if (_forcedError is { } forced)
        {
            _forcedError = null;
            return forced;
        }
        if (token is null || token.Accid == 0) return TokenLoginRep.Types.ErrorCode.ParamError;
        if (!signer.Verify(token, DateTimeOffset.UtcNow)) return TokenLoginRep.Types.ErrorCode.VerifyError;
        // Only connected players keep a new one out: a session waiting for its re-verification gives its place up.
        var connected = _sessions.Values.Count(s => s.Accid != token.Accid && s.DroppedAt is null);
        return connected >= Settings.MaxOnline ? TokenLoginRep.Types.ErrorCode.LoadError : TokenLoginRep.Types.ErrorCode.Success;
    }

    /// <summary>Frees the sessions lost longest ago until a new one fits in <see cref="ServerSettings.MaxOnline"/>.</summary>
    private void MakeRoom()
    {
        while (_sessions.Count >= Settings.MaxOnline)
        {
            var oldest = _sessions.Values.Where(s => s.DroppedAt is not null).MinBy(s => s.DroppedAt);
            if (oldest is null) return;
            _sessions.Remove(oldest.Accid);
            LogConnection($"account {LogIds.Redact(oldest.Accid)}: session freed before its re-verification, for a new player");
        }
    }

    private void QueueInfo(GameSession session)
    {
        if (session.Ready) return;
        session.WaitNum--;
        if (session.WaitNum > 0) session.Connection?.Send(ID.QueueinfoSync, new QueueInfoSync { Waitnum = session.WaitNum });
        else MakeReady(session);
    }

    private static void MakeReady(GameSession session)
    {
        session.WaitNum = 0;
        session.Connection?.Send(ID.GamereadyNtf, new GameReadyNtf());
    }

    private List<RoleRecord> RolesOf(ulong accid)
    {
        if (!_roles.TryGetValue(accid, out var roles)) _roles[accid] = roles = new List<RoleRecord>();
        return roles;
    }

    private void ListRoles(GameSession session)
    {
        var reply = new ListRoleRep { Errcode = ListRoleRep.Types.ErrorCode.Success };
        foreach (var role in RolesOf(session.Accid))
            reply.Rolelist.Add(new ListRoleRep.Types.RoleInfo { Id = role.Id, Nickname = role.Nickname, Role = role.Role });
        session.Connection?.Send(ID.ListroleRep, reply);
    }

    private void CreateRole(GameSession session, CreateRoleReq request)
    {
        var nickname = request.Nickname.Trim();
        var roles = RolesOf(session.Accid);
        CreateRoleRep reply;
        if (nickname.Length == 0 || nickname.Length > MaxNicknameLength || request.Role < 0
            || _roles.Values.Any(list => list.Any(r => r.Nickname == nickname)))
            reply = new CreateRoleRep { Errcode = CreateRoleRep.Types.ErrorCode.ParamError };
        else if (roles.Count >= Settings.MaxRolesPerAccount)
            reply = new CreateRoleRep { Errcode = CreateRoleRep.Types.ErrorCode.UnknownError };
        else
        {
            var role = new RoleRecord
            {
                Id = _nextRoleId++, Nickname = nickname, Role = request.Role,
                CreateTime = (ulong)DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            };
            roles.Add(role);
            reply = new CreateRoleRep
            {
                Errcode = CreateRoleRep.Types.ErrorCode.Success, Roleid = role.Id, Nickname = role.Nickname,
                CreateTime = role.CreateTime,
            };
        }
        session.Connection?.Send(ID.CreateroleRep, reply);
    }

    private void RemoveRole(GameSession session, RemoveRoleReq request)
    {
        var removed = RolesOf(session.Accid).RemoveAll(r => r.Id == request.Roleid) > 0;
        if (removed && session.Entered?.Id == request.Roleid) session.Entered = null;
        session.Connection?.Send(ID.RemoveroleRep, new RemoveRoleRep
        {
            Errcode = removed ? RemoveRoleRep.Types.ErrorCode.Success : RemoveRoleRep.Types.ErrorCode.ParamError,
            Roleid = request.Roleid,
        });
    }

    private void EnterRole(GameSession session, EnterRoleReq request)
    {
        var connection = session.Connection;
        if (connection is null) return;
        var role = RolesOf(session.Accid).Find(r => r.Id == request.Roleid);
        if (role is null)
        {
            connection.Send(ID.EnterroleRep, new EnterRoleRep { Errcode = EnterRoleRep.Types.ErrorCode.ParamError });
            return;
        }
        session.Entered = role;
        connection.Send(ID.EnterroleRep, new EnterRoleRep { Errcode = EnterRoleRep.Types.ErrorCode.Success });
        SendServerTime(connection);
        connection.Send(ID.PlayerBaseinfoSync, new PlayerBaseInfoSync
        {
            Id = role.Id, Role = (uint)role.Role, Nickname = role.Nickname, Createtime = role.CreateTime,
        });
        var values = new PlayerValuesSync();
        values.Values.AddRange(role.Values.Select(v => new PlayerValuesSync.Types.Value { Key = v.Key, Value_ = v.Value }));
        connection.Send(ID.PlayerValuesSync, values);
        var vars = new PlayerVarsSync();
        vars.Vars.AddRange(role.Vars.Select(v => new PlayerVarsSync.Types.Var { Key = v.Key, Value = v.Value }));
        connection.Send(ID.PlayerVarsSync, vars);
        connection.Send(ID.GuildBaseinfoSync, new GuildBaseInfoSync());
        connection.Send(ID.GuildValuesSync, new GuildValuesSync());
        connection.Send(ID.GuildVarsSync, new GuildVarsSync());
    }

    private static void SendServerTime(ServerConnection connection)
    {
        var now = DateTimeOffset.Now;
        connection.Send(ID.ServertimeSync, new ServerTimeSync
        {
            Time = now.ToUnixTimeMilliseconds(),
            LocalTime = now.ToUnixTimeMilliseconds() + (long)now.Offset.TotalMilliseconds,
        });
    }

    private void EndSession(GameSession session, LogoutNtf.Types.Reason reason)
    {
        _sessions.Remove(session.Accid);
        if (session.Connection is { } connection) Notify(connection, reason);
        session.Connection = null;
    }

    /// <summary>Sends a logout notice and closes the connection once it has been written.</summary>
    private void Notify(ServerConnection connection, LogoutNtf.Types.Reason reason)
    {
        connection.Session = null;
        connection.Send(ID.LogoutNtf, new LogoutNtf { Reason = reason });
        connection.CloseAfterSending(Settings.CloseDrainTimeout);
    }
}
