namespace Kobalen.Servers;

/// <summary>A role of an account on the local game server, with the values it pushes to the client.</summary>
public sealed class RoleRecord
{
    public required ulong Id { get; init; }
    public required string Nickname { get; init; }
    public required int Role { get; init; }
    public required ulong CreateTime { get; init; }
    public Dictionary<uint, long> Values { get; } = new() { [1] = 1, [5] = 1 };
    public Dictionary<ulong, long> Vars { get; } = new();
}

/// <summary>One player's session on the game server; it outlives a lost connection so that it can be re-verified.</summary>
public sealed class GameSession(ulong accid, PacketNumbering numbering, TimeProvider clock)
{
    private ServerConnection? _connection;

    public ulong Accid { get; } = accid;

    /// <summary>Shared with the connection in use; carried over to the next connection on re-verification.</summary>
    public PacketNumbering Numbering { get; } = numbering;

    /// <summary>The connection in use; setting none marks the session dropped from that moment.</summary>
    public ServerConnection? Connection
    {
        get => _connection;
        set
        {
            _connection = value;
            DroppedAt = value is null ? clock.GetTimestamp() : null;
        }
    }

    /// <summary>Time stamp (of the server's clock) of the loss of the last connection; none while connected.</summary>
    public long? DroppedAt { get; private set; }

    /// <summary>Players ahead in the queue; 0 once ready.</summary>
    public int WaitNum { get; set; }

    /// <summary>Nobody is ahead any more: the player has been told it may enter.</summary>
    public bool Ready => WaitNum == 0;

    public RoleRecord? Entered { get; set; }
}
