using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Kobalen.Protocol;

namespace Kobalen.Servers;

/// <summary>
/// A local server speaking the frame protocol on 127.0.0.1. Packets of all connections are handled one at a time
/// under <see cref="Gate"/>, which also guards every test command.
/// </summary>
public abstract class FramedServer : IDisposable
{
    private readonly List<ServerConnection> _connections = new();
    private readonly string _name;
    private TcpListener? _listener;

    protected FramedServer(string name, ServerSettings settings)
    {
        _name = name;
        Settings = settings;
    }

    protected object Gate { get; } = new();

    protected ServerSettings Settings { get; }

    /// <summary>The bound port; 0 before <see cref="Start"/>.</summary>
    public int Port { get; private set; }

    /// <summary>Raised under the gate for every packet the server has accepted, before it acts on it.</summary>
    public event Action<PacketHead>? PacketAccepted;

    /// <summary>Binds to 127.0.0.1 (port 0 picks a free port) and starts accepting.</summary>
    public void Start(int port = 0)
    {
        if (_listener is not null) throw new InvalidOperationException($"{_name} server already started");
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        new Thread(() => AcceptLoop(listener)) { IsBackground = true, Name = _name + " accept" }.Start();
        Log($"listening on 127.0.0.1:{Port}");
    }

    /// <summary>Stops accepting and closes every connection.</summary>
    public void Stop()
    {
        var listener = Interlocked.Exchange(ref _listener, null);
        if (listener is null) return;
        listener.Stop();
        CloseAll();
        Log("stopped");
    }

    public void Dispose() => Stop();

    /// <summary>Closes every connection abruptly, as a network failure would; what the server keeps survives.</summary>
    public void DropConnections() => Log($"dropped {CloseAll()} connection(s)");

    protected void Log(string text) => Settings.Log($"[{_name}] {text}");

    /// <summary>Acts on one packet, under the gate.</summary>
    protected abstract void OnPacket(ServerConnection connection, PacketData packet);

    /// <summary>A connection has ended, under the gate.</summary>
    protected virtual void OnClosed(ServerConnection connection)
    {
    }

    /// <summary>Takes a client sequence number; false (and logged) for a repeated one, which must be ignored.</summary>
    protected bool Accept(ServerConnection connection, PacketHead head)
    {
        if (!connection.Numbering.Accept(head._seq))
        {
            Log($"{connection.Remote}: repeated packet id {head._id} seq {head._seq} ignored");
            return false;
        }
        PacketAccepted?.Invoke(head);
        return true;
    }

    /// <summary>Reports an accepted packet that does not advance the numbering (the re-verifying token login).</summary>
    protected void NotifyAccepted(PacketHead head) => PacketAccepted?.Invoke(head);

    /// <summary>Closes every open connection outside the gate; returns how many there were.</summary>
    private int CloseAll()
    {
        ServerConnection[] open;
        lock (Gate) open = _connections.ToArray();
        foreach (var connection in open) connection.Close();
        return open.Length;
    }

    private void AcceptLoop(TcpListener listener)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var connection = new ServerConnection(socket, Settings, HandlePacket, HandleClosed);
            lock (Gate) _connections.Add(connection);
            Log($"{connection.Remote} connected");
            connection.Start();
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
                Log($"{connection.Remote}: body of message {packet._head._id} does not decode: {e.Message}");
            }
        }
    }

    private void HandleClosed(ServerConnection connection)
    {
        lock (Gate)
        {
            _connections.Remove(connection);
            OnClosed(connection);
        }
        Log($"{connection.Remote} closed");
    }
}
