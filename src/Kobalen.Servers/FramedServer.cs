using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Kobalen.Protocol;

namespace Kobalen.Servers;

/// <summary>
/// A local server speaking the frame protocol on 127.0.0.1. Connections are served asynchronously, at most
/// <see cref="ServerSettings.MaxConnections"/> at once (a connection beyond it has its first request answered with
/// the server's refusal, then is closed),
/// and one that sends no frame for <see cref="ServerSettings.IdleTimeout"/> is closed. Packets of all connections
/// are handled one at a time under <see cref="Gate"/>, which also guards every test command.
/// </summary>
public abstract class FramedServer : IDisposable
{
    /// <summary>How long accepting pauses after a failed accept (out of file descriptors, most likely).</summary>
    private static readonly TimeSpan s_acceptRetryDelay = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a connection beyond the limit may take to send the request that is answered with a refusal.</summary>
    private static readonly TimeSpan s_refusalWait = TimeSpan.FromSeconds(1);

    /// <summary>Refused connections waited for at once; beyond them a refused connection is closed at once.</summary>
    private const int MaxRefusalsAnswered = 16;

    private int _refusalsAnswering;

    private readonly string _name;
    private readonly Action<string> _log;
    private readonly ConnectionLog _connectionLog;
    private readonly ConnectionTable _connections;
    private readonly RefusalLog _refusals;
    private TcpListener? _listener;
    private ITimer? _sweep;

    protected FramedServer(string name, ServerSettings settings)
    {
        _name = name;
        Settings = settings;
        _log = line => settings.Log(LogText.Escape($"[{name}] {line}"));
        _connectionLog = new ConnectionLog(_log);
        _connections = new ConnectionTable(settings.MaxConnections);
        _refusals = new RefusalLog(_log);
    }

    protected object Gate { get; } = new();

    protected ServerSettings Settings { get; }

    /// <summary>The bound port; 0 before <see cref="Start"/>.</summary>
    public int Port { get; private set; }

    /// <summary>Connections open now.</summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>Raised under the gate for every packet the server has accepted, before it acts on it.</summary>
    public event Action<PacketHead>? PacketAccepted;

    /// <summary>Binds to 127.0.0.1 (port 0 picks a free port) and starts accepting.</summary>
    /// <exception cref="ServerStartException">The port cannot be bound (in use, most likely).</exception>
    public void Start(int port = 0)
    {
        if (_listener is not null) throw new InvalidOperationException($"{_name} server already started");
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            listener.Dispose();
            throw new ServerStartException($"the {_name} server cannot listen on 127.0.0.1:{port}: {e.Message}", e);
        }
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var period = SweepPeriod(Settings);
        _sweep = Settings.Clock.CreateTimer(_ => Sweep(), null, period, period);
        _ = AcceptLoopAsync(listener);
        Log($"listening on 127.0.0.1:{Port}");
    }

    /// <summary>Stops accepting and closes every connection.</summary>
    public void Stop()
    {
        var listener = Interlocked.Exchange(ref _listener, null);
        if (listener is null) return;
        listener.Stop();
        _sweep?.Dispose();
        CloseAll();
        _connectionLog.Summarise();
        Log("stopped");
    }

    public void Dispose() => Stop();

    /// <summary>Closes every connection abruptly, as a network failure would; what the server keeps survives.</summary>
    public void DropConnections() => Log($"dropped {CloseAll()} connection(s)");

    /// <summary>Writes one line to the log, every control character escaped: lines may hold what a peer sent.</summary>
    protected void Log(string text) => _log(text);

    /// <summary>
    /// Writes a line that a peer causes (about its connection, its packets, its login), like <see cref="Log"/> but
    /// at most so many a second: any peer can cause these as often as it connects or sends.
    /// </summary>
    protected void LogConnection(string text) => _connectionLog.Write(text);

    /// <summary>Acts on one packet, under the gate.</summary>
    protected abstract void OnPacket(ServerConnection connection, PacketData packet);

    /// <summary>A connection has ended, under the gate.</summary>
    protected virtual void OnClosed(ServerConnection connection)
    {
    }

    /// <summary>
    /// Answers the first packet of a connection beyond the limit with the server's own refusal, if it has one; the
    /// connection is closed afterwards. Not under the gate: it may only send.
    /// </summary>
    protected virtual void OnRefused(ServerConnection connection, PacketData packet)
    {
    }

    /// <summary>Runs a few times a second under the gate, with the time stamp of now on the settings' clock.</summary>
    protected virtual void OnSweep(long now)
    {
    }

    /// <summary>Takes a client sequence number; false (and logged) for a repeated one, which must be ignored.</summary>
    protected bool Accept(ServerConnection connection, PacketHead head)
    {
        if (!connection.Numbering.Accept(head._seq))
        {
            LogConnection($"{connection.Remote}: repeated packet id {head._id} seq {head._seq} ignored");
            return false;
        }
        PacketAccepted?.Invoke(head);
        return true;
    }

    /// <summary>Reports an accepted packet that does not advance the numbering (the re-verifying token login).</summary>
    protected void NotifyAccepted(PacketHead head) => PacketAccepted?.Invoke(head);

    /// <summary>Time stamps of the settings' clock in a span of time.</summary>
    protected long ClockTicks(TimeSpan span) => (long)(span.TotalSeconds * Settings.Clock.TimestampFrequency);

    /// <summary>Often enough to close quiet connections and free sessions within a quarter of their time.</summary>
    private static TimeSpan SweepPeriod(ServerSettings settings)
    {
        var quarter = TimeSpan.FromTicks(Math.Min(settings.IdleTimeout.Ticks, settings.SessionGrace.Ticks) / 4);
        return TimeSpan.FromTicks(Math.Clamp(quarter.Ticks, TimeSpan.FromMilliseconds(10).Ticks, TimeSpan.FromSeconds(1).Ticks));
    }

    /// <summary>Closes every open connection outside the gate; returns how many there were.</summary>
    private int CloseAll()
    {
        var open = _connections.All();
        foreach (var connection in open) connection.Close();
        return open.Length;
    }

    private async Task AcceptLoopAsync(TcpListener listener)
    {
        var failing = false;
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException && _listener == listener)
            {
                // The connection waits in the backlog until descriptors are free again.
                if (!failing) Log($"accepting failed, retrying: {e.Message}");
                failing = true;
                await Task.Delay(s_acceptRetryDelay).ConfigureAwait(false);
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            failing = false;
            Admit(socket);
        }
    }

    private void Admit(Socket socket)
    {
        ServerConnection connection;
        try
        {
            connection = new ServerConnection(socket, Settings.CipherKey, Settings.Clock, LogConnection);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            socket.Dispose();
            return;
        }
        if (!_connections.TryAdd(connection))
        {
            _refusals.Refused(RefusalLog.ConnectionLimitReached(_connections.Count, Settings.MaxConnections));
            if (Interlocked.Increment(ref _refusalsAnswering) > MaxRefusalsAnswered)
            {
                Interlocked.Decrement(ref _refusalsAnswering);
                connection.Close();
            }
            else _ = Task.Run(() => RefuseAsync(connection));
            return;
        }
        if (_listener is null)
        {
            // Stopped while this one was being accepted.
            connection.Close();
            _connections.Remove(connection);
            return;
        }
        _refusals.Admitted();
        LogConnection($"{connection.Remote} connected");
        _ = Task.Run(() => ServeAsync(connection));
    }

    private async Task ServeAsync(ServerConnection connection)
    {
        await connection.ReceiveAsync(HandlePacket).ConfigureAwait(false);
        // The close is handled (a session marked dropped) before the connection stops counting, so a count of none
        // means every close has been seen.
        lock (Gate) OnClosed(connection);
        _connections.Remove(connection);
        LogConnection($"{connection.Remote} closed");
    }

    /// <summary>Waits a moment for the refused connection's first packet, answers it with the refusal and closes.</summary>
    private async Task RefuseAsync(ServerConnection connection)
    {
        try
        {
            using var wait = new Timer(_ => connection.Close(), null, s_refusalWait, Timeout.InfiniteTimeSpan);
            var answered = false;
            await connection.ReceiveAsync((c, packet) =>
            {
                if (answered) return;
                answered = true;
                c.Numbering.Accept(packet._head._seq);
                OnRefused(c, packet);
                c.CloseAfterSending(Settings.CloseDrainTimeout);
            }).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _refusalsAnswering);
        }
    }

    private void HandlePacket(ServerConnection connection, PacketData packet)
    {
        lock (Gate)
        {
            if (connection.IsClosed) return;
            try
            {
                OnPacket(connection, packet);
            }
            catch (InvalidProtocolBufferException e)
            {
                LogConnection($"{connection.Remote}: body of message {packet._head._id} does not decode: {e.Message}");
            }
        }
    }

    /// <summary>Closes the connections that have gone quiet, then lets the server look at its own time-outs.</summary>
    private void Sweep()
    {
        try
        {
            var now = Settings.Clock.GetTimestamp();
            var quiet = _connections.QuietSince(now - ClockTicks(Settings.IdleTimeout));
            foreach (var connection in quiet) connection.Close();
            if (quiet.Count > 0)
                Log(FormattableString.Invariant($"closed {quiet.Count} connection(s) that sent nothing for {Settings.IdleTimeout.TotalSeconds:0.###} s"));
            lock (Gate) OnSweep(now);
        }
        catch (Exception e)
        {
            Log($"sweep failed: {e}");
        }
    }
}
