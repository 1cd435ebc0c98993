using System.Security.Cryptography;
using Kobalen.Protocol;

namespace Kobalen.Servers;

/// <summary>Settings shared by the local servers.</summary>
public sealed record ServerSettings
{
    /// <summary>The 8-byte cipher key of both directions; the client must use the same.</summary>
    public byte[] CipherKey { get; init; } = NetworkDefaults.CipherKey;

    /// <summary>Accounts known from the start, account name to password. Test defaults only.</summary>
    public IReadOnlyDictionary<string, string> Accounts { get; init; } =
        new Dictionary<string, string> { ["test"] = "test", ["guest"] = "guest" };

    /// <summary>
    /// Accounts the login server holds at most. Registering beyond it forgets the registered account used least
    /// recently that is not playing (never one of <see cref="Accounts"/>); only when there is none is it refused as
    /// a number limit.
    /// </summary>
    public int MaxAccounts { get; init; } = 1000;

    /// <summary>
    /// Sessions the game server holds at once. A token login is refused as overload only when this many players are
    /// connected: a session waiting for its re-verification gives its place to a new player, the one lost longest
    /// ago first.
    /// </summary>
    public int MaxOnline { get; init; } = 100;

    /// <summary>Roles one account may hold.</summary>
    public int MaxRolesPerAccount { get; init; } = 4;

    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Key that signs the login tokens; random for each process unless set.</summary>
    public byte[] TokenSecret { get; init; } = RandomNumberGenerator.GetBytes(32);

    /// <summary>Where the servers write their log lines; never passwords or tokens.</summary>
    public Action<string> Log { get; init; } = Console.WriteLine;

    /// <summary>
    /// Connections each server holds at once, within the process's <see cref="ConnectionBudget"/>. One beyond them is
    /// refused: its login is answered as an overload, or the file server answers 503, and it is closed.
    /// </summary>
    public int MaxConnections { get; init; } = 16_384;

    /// <summary>
    /// A connection that sends no frame for this long is closed. A client in the game pings after 10 s without
    /// sending and gives up 5 s later, so this is twice that.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long the game server keeps the session of a lost connection for a re-verification. A client notices a
    /// silent loss within 15 s, reconnects within about 25 s and waits 5 s for the verdict; this leaves room for a
    /// player's retry after that. A full server frees such a session sooner (see <see cref="MaxOnline"/>).
    /// </summary>
    public TimeSpan SessionGrace { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// A download that the client takes nothing of for this long is closed: a client that stopped reading must not
    /// hold its connection and its file without end.
    /// </summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock of the idle time-out and the session grace (and of the sweep that applies them).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The file server sends each body at most this many bytes a second; 0 sends at full speed (a slow
    /// network, to watch a download).</summary>
    public int FileBytesPerSecond { get; init; }

    /// <summary>How long a kick waits for its notice to be written before the socket is closed.</summary>
    public TimeSpan CloseDrainTimeout { get; init; } = TimeSpan.FromSeconds(1);
}
